/*
 * Two tests of the --record option, run against the real program. The first plays a few clicks
 * through WindowWalkthroughTests.Window, closes the window so that the game exits, then reads the
 * scenario file and hands it to the program's scenario command. The file can only be read after
 * that exit, so the play sits in a using block of its own. The second gives the option paths or
 * company it must refuse, and checks the exit code and the single line printed.
 */
namespace Parkside.Tests;

/// <summary>A play recorded in the window with plain X clicks, closed by its close button, replays headless.</summary>
[StartsFirst]
public sealed class WindowRecordTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void A_play_recorded_in_the_window_replays_headless_to_where_it_ended()
    {
        Skip.If(!WindowInputTests.Xdotool.Available, "xdotool is not installed");
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-xrecord-").FullName;
        try
        {
            // The plays folder is not created here, so the recorder has to make it; otherwise
            // reading the file below fails.
            var file = Path.Combine(work, "plays", "play.scn");
            using (var game = WindowWalkthroughTests.Window.Start(display.Name, work, "--data-dir", Path.Combine(work, "data"), "--record", file))
            {
                // Click takes canvas units and maps them to the window, so (360, 928) lands near
                // pixel (270, 696) at three-quarter scale. It returns the traced line, which shows
                // which element took the tap.
                Assert.Equal("tap newgamebotan", game.Click(360, 928, "new game"));
                // The park fades in before it takes taps.
                game.Process.Wait("wait 2.2", Soon);
                Assert.Equal("tap titioyagawamigiyajirusi", game.Click(664, 628, "the arrow to the water-tap side"));
                Assert.Equal("tap suidouhakozone", game.Click(370, 800, "the boxes' close-up"));
                // The close-up's backdrop takes the tap and runs nothing: no line.
                Assert.Equal("tap suidougawahakohukinup", game.Click(600, 900, "an empty place of the close-up"));
                Assert.Equal("tap medaru0aikon", game.Click(94, 1088, "the medal's slot"));
                game.Process.Wait("wait 0.3", Soon);
                // Close gives null when the game is still running at the time limit, so this fails
                // on a hang as well as on a bad exit code.
                Assert.Equal(0, game.Close(Soon));
            }

            var lines = File.ReadAllLines(file);
            var clicks = lines.Where(l => l.StartsWith("click ", StringComparison.Ordinal)).ToList();
            // Five taps were made but four clicks are expected, in order: the tap on the backdrop
            // must leave no line.
            Assert.Equal(["click newgamebotan", "click titioyagawamigiyajirusi", "click suidouhakozone", "click medaru0aikon"], clicks);
            Assert.True(lines.Count(l => l.StartsWith("wait ", StringComparison.Ordinal)) >= clicks.Count, string.Join('\n', lines));
            // These lines pin the state the play ended in: second side showing, close-up still
            // open, medal selected. The replay has to meet them to pass.
            foreach (var where in new[] { "expect screen gamegamen", "expect hidden titioyagawa", "expect visible suidougawa", "expect visible suidougawahakohukinup", "expect selected medaru0toggle" })
            {
                Assert.True(lines.Contains(where), $"the file does not say '{where}':\n{string.Join('\n', lines)}");
            }

            var (code, output) = GameProcess.Run(display.Name, work, "scenario", file);
            Assert.True(code == 0, output);
            Assert.StartsWith($"PASS {file}", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>A recording that cannot be written is said in one line before any window opens.</summary>
    [Theory]
    [InlineData("folder", "that is a folder")]
    [InlineData("under-a-file", "cannot write there")]
    [InlineData("with-autoplay", "does not go with --autoplay")]
    public void A_recording_that_cannot_be_made_is_one_line_and_no_window(string what, string says)
    {
        var work = Directory.CreateTempSubdirectory("parkside-record-option-").FullName;
        try
        {
            // An ordinary file used as a parent folder, so that no path below it can be created.
            var blocker = Path.Combine(work, "a-file");
            File.WriteAllText(blocker, "");
            string[] args = what switch
            {
                "folder" => ["--record", work],
                "under-a-file" => ["--record", Path.Combine(blocker, "play.scn")],
                _ => ["--record", Path.Combine(work, "play.scn"), "--autoplay"],
            };
            // No display at all: a window that opened would say so instead.
            var (code, output) = GameProcess.Run("", work, [.. args, "--data-dir", Path.Combine(work, "data")]);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // One condition for all three demands, so that any failure shows the exit code with
            // the whole output.
            Assert.True(code == 2 && lines.Length == 1 && lines[0].Contains(says, StringComparison.Ordinal), $"exit {code}:\n{output}");
            Assert.False(File.Exists(Path.Combine(work, "play.scn")));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
