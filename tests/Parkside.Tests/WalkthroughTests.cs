/*
 * Plays the real content's walkthrough file from start to finish and checks the tools that read
 * it. One test plays it headless and compares the state before a restart with the state after a
 * continue; others check how its lines are split into steps, what the command prints and returns,
 * and a run at uneven frame times. The tests share the lines of the file, read once and only read
 * afterwards. Those that need a changed copy or a data folder work in a temporary directory and
 * delete it in a finally block.
 */
using System.Text.RegularExpressions;
using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;

namespace Parkside.Tests;

/// <summary>The whole game, played by taps from a new game to the title that offers the review.</summary>
public sealed partial class WalkthroughTests
{
    private static readonly string[] Lines = File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent));

    [Fact]
    public void The_walkthrough_clears_the_game_and_a_continue_brings_back_what_was_saved()
    {
        // Stays null until a restart is met, so a click on loadbotan before any restart does not
        // start the comparison.
        Dictionary<string, bool>? beforeRestart = null;
        var compared = false;
        var continued = false;
        var run = Walkthrough.Play(TestWorld.RealContent, (session, _, line) =>
        {
            var command = ScenarioSession.Command(line);
            if (command == "restart")
            {
                beforeRestart = SavedState(session.Host!);
            }
            else if (command == "click loadbotan")
            {
                continued = beforeRestart is not null;
            }
            else if (continued && !compared && !command.StartsWith("wait", StringComparison.Ordinal) && command.Length > 0)
            {
                // Compared at the first command after loadbotan that is neither a wait nor empty,
                // and only once; waits are passed over to give the continued game time to come up.
                Assert.Equal(beforeRestart!, SavedState(session.Host!));
                compared = true;
            }
        });
        Assert.True(run.Result.Passed, run.Result.ToString());
        Assert.True(compared, "the walkthrough never saved, restarted and continued");
    }

    /// <summary>What a save keeps: each item slot's elements and the progress flags.</summary>
    private static Dictionary<string, bool> SavedState(GameHost host)
    {
        var state = new Dictionary<string, bool>(StringComparer.Ordinal);
        // An icon's element and its siyougo element are both kept, because together they tell an
        // item held from an item used.
        foreach (var e in host.Screen!.DrawOrder.Where(e => e.Name.EndsWith("aikon", StringComparison.Ordinal) || e.Name.StartsWith("siyougo", StringComparison.Ordinal)))
        {
            state[e.Name] = e.IsOn;
        }
        foreach (var flag in new[]
                 {
                     "jyangurujimusuujimita", "kaimonohintmita", "burankohintmita", "kaimonomedarutotta", "burankomedarutotta", "hukidasihintmita",
                     "siryokukensahintmita", "hutonhintmita", "kimawarihappamita", "kaerujyanpumita", "kinouenobotta", "kinouehuusenorosita",
                     "kikyuuhintmita", "kuronekomedarutotta", "sironekositasuujimita",
                 })
        {
            // A null from Flag throws here, so a name the controller gives no value for stops the
            // test instead of dropping out of both dictionaries.
            state[flag] = host.Controller!.Flag(flag)!.Value;
        }
        return state;
    }

    [Fact]
    public void Every_line_of_the_walkthrough_is_in_a_named_step_and_the_steps_are_the_milestones()
    {
        var steps = Walkthrough.Steps(Lines);
        Assert.True(steps.Count >= 30, $"only {steps.Count} steps");
        Assert.Equal("title", steps[0].Commands[0].Command);
        Assert.All(steps, s => Assert.NotEmpty(s.Commands));
        // Counts the commands straight from the lines and again through the steps; a line lost or
        // doubled by the split makes the two differ.
        Assert.Equal(Lines.Count(l => ScenarioSession.Command(l).Length > 0), steps.Sum(s => s.Commands.Count));
        Assert.Contains(steps, s => s.Commands.Any(c => c.Command == "restart"));
        // A player's taps only: the operations are reached through what is on screen.
        Assert.DoesNotContain(steps.SelectMany(s => s.Commands), c => c.Command.Split(' ')[0] is "tap" or "store" or "select" or "deselect");
    }

    [Theory]
    [InlineData("title\n# step: a\nclick x", "line 1: 'title' comes before the first step")]
    [InlineData("# step: a\ntitle\n# step: a\nclick x", "line 3: a second step named 'a'")]
    [InlineData("# step: two words\ntitle", "line 1: a step is named by one word, found '# step: two words'")]
    [InlineData("# step:\ntitle", "line 1: a step is named by one word, found '# step:'")]
    [InlineData("# hint: 1\n# step: a\ntitle", "line 1: a hint comes before the first step")]
    [InlineData("# step: a\n# hint: 18\ntitle", "line 2: a hint is named by its number, 1 to 17, found '# hint: 18'")]
    [InlineData("# step: a\n# hint: the pen\ntitle", "line 2: a hint is named by its number, 1 to 17, found '# hint: the pen'")]
    public void A_walkthrough_whose_steps_cannot_be_told_apart_is_refused(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => Walkthrough.Steps(text.Split('\n')));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_walkthrough_command_prints_its_times_and_fails_on_a_walkthrough_that_does_not_clear_the_game()
    {
        var output = new StringWriter();
        Assert.Equal(0, Commands.Walkthrough(TestWorld.RealContent, output));
        Assert.Matches(Cleared(), output.ToString().Trim());

        // Without the key's step the chest stays shut.
        var copy = Directory.CreateTempSubdirectory("parkside-content-").FullName;
        try
        {
            CopyFolder(TestWorld.RealContent.Root, copy);
            var steps = Walkthrough.Steps(Lines);
            // ToList is there for FindIndex. A missing step gives -1, and the indexing below then
            // throws.
            var key = steps.ToList().FindIndex(s => s.Name == "key");
            var keep = Lines.Where((_, i) => i + 1 < steps[key].Line || i + 1 >= steps[key + 1].Line);
            File.WriteAllLines(Path.Combine(copy, Walkthrough.FileName), keep);
            output = new StringWriter();
            Assert.Equal(1, Commands.Walkthrough(new ContentFolder(copy), output));
            Assert.StartsWith("FAIL ", output.ToString(), StringComparison.Ordinal);
            Assert.Contains("cannot click 'kagiaikon'", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void Autoplay_plays_the_walkthrough_frame_by_frame_at_the_games_own_speed()
    {
        var dataDir = Directory.CreateTempSubdirectory("parkside-autoplay-").FullName;
        try
        {
            var services = HeadlessServices.Create(TestWorld.RealContent, TestWorld.RealSounds.Value, dataDir, new RecordingLog());
            var title = new GameHost(services, GameSetup.Game);
            title.LoadScreen(GameSetup.TitleScreen);
            var errors = new StringWriter();
            var autoplay = new Desktop.Autoplay(Lines, errors);
            var host = autoplay.Begin(title, () => new GameHost(services, GameSetup.Game))!;
            var frames = 0;
            // The window's frames, a little uneven.
            for (var now = 0.0; !autoplay.Done && frames < 30 * 600; frames++)
            {
                // Frame may hand back another host than it was given, so the returned one has to
                // be used from here on.
                host = autoplay.Frame(host);
                // Three frames take 1.2 + 0.9 + 0.9 = 3 thirtieths of a second, so the pace is
                // uneven but averages 30 a second.
                now += (frames % 3 == 0 ? 1.2 : 0.9) / 30;
                // The larger of the two times is passed, so a host whose clock is already ahead is
                // not sent backwards.
                host.Frame(Math.Max(host.Now, now));
            }
            Assert.True(autoplay.Done, "the autoplay did not finish in ten minutes of game time");
            Assert.Equal("", errors.ToString());
            Assert.Equal(GameSetup.TitleScreen, host.Screen!.Name);
            Assert.True(host.Screen.Find("rebyubotan")!.IsVisible);
            // Each tap waits for a watcher to see the state before it, so it runs longer than the headless play.
            var taps = Lines.Count(l => ScenarioSession.Command(l).StartsWith("click ", StringComparison.Ordinal));
            Assert.InRange(frames / 30.0, Walkthrough.Play(TestWorld.RealContent).GameSeconds + (taps * Desktop.Autoplay.PauseBeforeTap), 600);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    internal static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The target folder itself must
        // exist already and hold none of the files, since the copy does not overwrite.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>
    /// Wants one decimal for game time and two for wall time, as in "cleared in 412.5 s of game
    /// time, 1.23 s wall", with nothing before or after.
    /// </summary>
    [GeneratedRegex(@"^cleared in \d+\.\d s of game time, \d+\.\d\d s wall$")]
    private static partial Regex Cleared();
}
