using System.Diagnostics;

namespace Parkside.Tests;

/// <summary>
/// The player's clicks as the X server delivers them: xdotool sends press and release back to back with no
/// hold, as touchpad taps do, and every one of them must count.
/// </summary>
[StartsFirst]
public sealed class WindowInputTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(60);
    // The default 540 x 960 window shows the canvas at three quarters.
    private const float Scale = 0.75f;
    private static readonly (float X, float Y) NewGame = (360, 928);
    private static readonly (float X, float Y) RightArrow = (664, 628);
    private static readonly string[] Ring = ["titioyagawa", "suidougawa", "tetubougawa", "jyangurujimugawa"];

    /// <summary>Fresh starts whose first click must count, each on a display of its own, so that they run side by side.</summary>
    private const int Launches = 20, Displays = 4;

    [SkippableFact]
    public void Every_plain_click_is_one_tap_and_every_quick_key_press_one_press()
    {
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        Skip.If(!Xdotool.Available, "xdotool is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-input-").FullName;
        try
        {
            // The first launches on displays of their own, the last one here, where the clicks and keys go on.
            var missed = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var others = Enumerable.Range(0, Displays - 1).Select(d => new Thread(() =>
            {
                try
                {
                    using var own = TestDisplay.Start()!;
                    for (var launch = d + 1; launch < Launches; launch += Displays - 1)
                    {
                        using var game = FirstClick(own.Name, work, launch, out _, out var tap);
                        if (tap != "tap newgamebotan")
                        {
                            missed.Enqueue($"launch {launch}: {tap}");
                        }
                    }
                }
                catch (Exception e)
                {
                    // A failure on this thread is the test's, not the runner's.
                    missed.Enqueue(e.Message);
                }
            })).ToList();
            others.ForEach(t => t.Start());
            others.ForEach(t => t.Join());
            Assert.Empty(missed);

            using (var game = FirstClick(display.Name, work, Launches, out var window, out var tap))
            {
                Assert.Equal("tap newgamebotan", tap);

                // Once the game shows, ten quick clicks on the side arrow walk ten sides, a double click two more.
                game.Wait("wait 2.5", Soon);
                Xdotool.Run(display.Name, "mousemove", "--window", window, At(RightArrow.X), At(RightArrow.Y));
                Xdotool.Run(display.Name, "click", "--repeat", "10", "--delay", "150", "1");
                Xdotool.Run(display.Name, "click", "--repeat", "2", "--delay", "40", "1");
                for (var i = 0; i < 12; i++)
                {
                    Assert.Equal($"tap {Ring[i % 4]}migiyajirusi", NextPress(game, $"click {i + 1} on the arrow"));
                }
                Xdotool.Run(display.Name, "key", "F11");
                Assert.Equal("key F11", NextPress(game, "F11 to full screen"));
                Xdotool.Run(display.Name, "key", "F11");
                Assert.Equal("key F11", NextPress(game, "F11 back to the window"));
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>A fresh start, clicked on its new game button as soon as it says it is ready; gives the press it printed.</summary>
    private static GameProcess FirstClick(string display, string work, int launch, out string window, out string tap)
    {
        var game = GameProcess.Start(display, work, "--trace-taps", "--data-dir", Path.Combine(work, $"data{launch}"));
        if (!game.WaitFor("ready", TimeSpan.FromSeconds(60)))
        {
            var errors = game.Errors();
            game.Dispose();
            Assert.Fail($"launch {launch}: the game did not start:\n{errors}");
        }
        window = Xdotool.Run(display, "search", "--sync", "--onlyvisible", "--name", "^Parkside$").Split('\n')[0];
        Xdotool.Run(display, "mousemove", "--window", window, At(NewGame.X), At(NewGame.Y), "click", "1");
        tap = NextPress(game, $"launch {launch}");
        return game;
    }

    private static string At(float canvasUnits) => ((int)(canvasUnits * Scale)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The next tap or key line the game printed; Raylib's own lines are passed over.</summary>
    private static string NextPress(GameProcess game, string what)
    {
        while (game.NextLine(Soon) is { } line)
        {
            if (line.StartsWith("tap ", StringComparison.Ordinal) || line.StartsWith("key ", StringComparison.Ordinal))
            {
                return line;
            }
        }
        return $"{what}: no press was seen\n{game.Errors()}";
    }

    internal static class Xdotool
    {
        public static bool Available => File.Exists("/usr/bin/xdotool");

        public static string Run(string display, params string[] args)
        {
            var start = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }
            start.Environment["DISPLAY"] = display;
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {errors}");
            return output.Trim();
        }
    }
}
