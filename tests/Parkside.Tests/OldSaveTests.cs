/*
 * Replays stored saves and checks the game they continue to. Each fixture is a pair in one folder:
 * a .json save and an .expect file of scenario lines. An_old_save_continues_to_its_picture copies
 * the save into a temporary data folder, continues it through Continue and executes the .expect
 * lines on that session. Write_the_fixtures makes the pairs by playing the walkthrough, and runs
 * only when an environment variable asks for it. Both go through the same Continue, so the
 * expectations are written at the same moment of the game at which they are checked.
 */
using Parkside.Desktop.Files;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>
/// Progress files saved at each milestone of the walkthrough, kept as an earlier build wrote them: every build
/// must continue each of them to the same picture. A fixture's <c>.expect</c> file holds scenario lines checked
/// after the continue: each element whose own flag differs from a new game's, and every progress flag.
/// </summary>
public sealed class OldSaveTests
{
    /// <summary>
    /// Only the value "1" turns the writing on; with anything else, or unset, the writing test is
    /// skipped.
    /// </summary>
    private const string WriteVariable = "PARKSIDE_WRITE_SAVE_FIXTURES";

    private static readonly string Folder = Path.Combine(TestWorld.RepoRoot, "tests", "fixtures", "saves");

    /// <summary>
    /// Used twice: the writer puts out one line for each name, and the reader takes the length as
    /// the least an .expect file must exceed. A name added here raises that minimum for the files
    /// already stored.
    /// </summary>
    private static readonly string[] ProgressFlags =
    [
        "jyangurujimusuujimita", "kaimonohintmita", "burankohintmita", "kaimonomedarutotta", "burankomedarutotta", "hukidasihintmita",
        "siryokukensahintmita", "hutonhintmita", "kimawarihappamita", "kaerujyanpumita", "kinouenobotta", "kinouehuusenorosita",
        "kikyuuhintmita", "kuronekomedarutotta", "sironekositasuujimita",
    ];

    /// <summary>
    /// Has to keep step with the lines in NewGamePicture, which differ only in the button. The
    /// equal wait means both pictures are taken equally long after the click.
    /// </summary>
    private static readonly string[] ContinueLines = ["title", "click loadbotan", "wait 1.7"];

    /// <summary>
    /// The names start with a two-digit count, so ordinal order is also the order of the
    /// walkthrough.
    /// </summary>
    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void An_old_save_continues_to_its_picture(string fixture)
    {
        var dataDir = Directory.CreateTempSubdirectory("parkside-oldsave-").FullName;
        try
        {
            // The save is copied under the name the store looks for, and into a folder of its own,
            // so that playing on cannot change the fixture.
            File.Copy(Path.Combine(Folder, fixture + ".json"), Path.Combine(dataDir, PrefsStore.FileName));
            var log = new RecordingLog();
            var session = Continue(dataDir, log);
            var lines = File.ReadAllLines(Path.Combine(Folder, fixture + ".expect"));
            // A written file has a heading and a line for each flag, 16 lines for 15 flags, even
            // when no element differs. A file cut short would otherwise pass with few checks or
            // none.
            Assert.True(lines.Length > ProgressFlags.Length, $"{fixture}.expect has too few checks");
            for (var i = 0; i < lines.Length; i++)
            {
                try
                {
                    session.Execute(lines[i]);
                }
                catch (ScenarioFailure f)
                {
                    // Turns the failure into a place in the .expect file. The index counts from 0
                    // and lines from 1.
                    Assert.Fail($"{fixture}.expect:{i + 1}: {f.Message}");
                }
            }
            Assert.DoesNotContain(log.Lines, l => l.Contains("unreadable", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void There_is_a_save_for_every_milestone_of_the_walkthrough_that_can_be_saved()
    {
        var steps = Walkthrough.Steps(File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent)));
        // Cuts the count and its dash off the name, so "07-abc" becomes "abc". This holds while
        // the count has two digits.
        var names = Directory.GetFiles(Folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)[3..]).ToHashSet(StringComparer.Ordinal);
        // After the chest the game is over.
        var missing = steps.SkipLast(2).Select(s => s.Name).Where(n => !names.Contains(n)).ToList();
        Assert.True(missing.Count == 0, $"no saved progress for {string.Join(", ", missing)}; set {WriteVariable}=1 to write them");
    }

    /// <summary>Writes a fixture for each milestone: the walkthrough saved at the end of each step.</summary>
    [SkippableFact]
    public void Write_the_fixtures()
    {
        Skip.If(Environment.GetEnvironmentVariable(WriteVariable) != "1", $"set {WriteVariable}=1 to write the save fixtures");
        Directory.CreateDirectory(Folder);
        var newGame = NewGamePicture();
        var steps = Walkthrough.Steps(File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent)));
        var ends = steps.Skip(1).Select((s, i) => (Line: s.Line, Done: steps[i])).ToDictionary(p => p.Line, p => p.Done);
        var count = 0;
        var run = Walkthrough.Play(TestWorld.RealContent, (session, number, _) =>
        {
            var host = session.Host;
            // Saves only where a player could: on the game screen, with the save button visible
            // and nothing lying over its centre. A milestone that fails this is passed over
            // without using up a number.
            if (!ends.TryGetValue(number, out var done) || host?.Screen is not { Name: GameSetup.GameScreen } screen
                || screen.Find("savebotan") is not { IsVisible: true } save || screen.HitTest(save.DrawRect.CentreX, save.DrawRect.CentreY) != save)
            {
                return;
            }
            session.Execute("click savebotan");
            session.Execute("click uwagaki");
            count++;
            var name = $"{count:00}-{done.Name}";
            File.Copy(host.Services.Store.FilePath, Path.Combine(Folder, name + ".json"), overwrite: true);

            // The copy is continued in a second folder, so the walkthrough still being played
            // keeps its own store. The expectations come from this continued game and not from the
            // running one.
            var dataDir = Directory.CreateTempSubdirectory("parkside-fixture-").FullName;
            try
            {
                File.Copy(host.Services.Store.FilePath, Path.Combine(dataDir, PrefsStore.FileName));
                var continued = Continue(dataDir, new RecordingLog()).Host!;
                var expect = new List<string> { $"# Continued from {name}.json: what differs from a new game, and the progress flags." };
                // Compares each element's own flag, whatever its parents' are. An element whose
                // name is missing from the new game's picture stops the writing with an exception.
                foreach (var e in continued.Screen!.DrawOrder.Where(e => newGame[e.Name] != e.IsOn))
                {
                    expect.Add($"expect {(e.IsOn ? "on" : "off")} {e.Name}");
                }
                foreach (var flag in ProgressFlags)
                {
                    // A flag the controller does not know gives null and fails here, so no .expect
                    // file is written without it.
                    var value = continued.Controller!.Flag(flag)!.Value;
                    expect.Add($"expect flag {flag} {(value ? "true" : "false")}");
                }
                File.WriteAllLines(Path.Combine(Folder, name + ".expect"), expect);
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        });
        // Fails the writing run if the walkthrough itself did not pass, though fixtures written up
        // to then stay in the folder.
        Assert.True(run.Result.Passed, run.Result.ToString());
    }

    /// <summary>
    /// Each element's own on flag by name, shortly after a new game starts. Names must be unique,
    /// or building the dictionary throws.
    /// </summary>
    private static Dictionary<string, bool> NewGamePicture()
    {
        var dataDir = Directory.CreateTempSubdirectory("parkside-fixture-").FullName;
        try
        {
            var session = Session(dataDir, new RecordingLog());
            foreach (var line in new[] { "title", "click newgamebotan", "wait 1.7" })
            {
                session.Execute(line);
            }
            return session.Host!.Screen!.DrawOrder.ToDictionary(e => e.Name, e => e.IsOn, StringComparer.Ordinal);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>A game started on the data folder and continued from its save, as a player does it.</summary>
    private static ScenarioSession Continue(string dataDir, RecordingLog log)
    {
        var session = Session(dataDir, log);
        foreach (var line in ContinueLines)
        {
            session.Execute(line);
        }
        return session;
    }

    /// <summary>
    /// The host and the store get the same folder, so a save copied there beforehand is the one the
    /// game finds. The session is handed a way to make a host, not a finished one.
    /// </summary>
    private static ScenarioSession Session(string dataDir, RecordingLog log) =>
        new(() => new GameHost(HeadlessServices.Create(TestWorld.RealContent, TestWorld.RealSounds.Value, dataDir, log), GameSetup.Game),
            new PrefsStore(dataDir, log, SystemFiles.Store));
}
