using System.Diagnostics;

namespace Parkside.Tests;

/// <summary>
/// The player's clicks as the X server delivers them: xdotool sends press and release back to back with no
/// hold, as touchpad taps do, and every one of them must count.
/// </summary>
public sealed class WindowInputTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(60);
    // The default 540 x 960 window shows the canvas at three quarters.
    private const float Scale = 0.75f;
    private static readonly (float X, float Y) NewGame = (360, 928);
    private static readonly (float X, float Y) RightArrow = (664, 628);
    private static readonly string[] Ring = ["titioyagawa", "suidougawa", "tetubougawa", "jyangurujimugawa"];

    [SkippableFact]
    public void Every_plain_click_is_one_tap_and_every_quick_key_press_one_press()
    {
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        Skip.If(!Xdotool.Available, "xdotool is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-input-").FullName;
        try
        {
            for (var launch = 1; launch <= 20; launch++)
            {
                using var game = GameProcess.Start(display.Name, work, "--trace-taps", "--data-dir", Path.Combine(work, $"data{launch}"));
                if (!game.WaitFor("ready", TimeSpan.FromSeconds(60)))
                {
                    Assert.Fail($"launch {launch}: the game did not start:\n{game.Errors()}");
                }
                var window = Xdotool.Run(display.Name, "search", "--sync", "--onlyvisible", "--name", "^Parkside$").Split('\n')[0];
                Xdotool.Run(display.Name, "mousemove", "--window", window, At(NewGame.X), At(NewGame.Y), "click", "1");
                Assert.Equal("tap newgamebotan", NextPress(game, $"launch {launch}"));
                if (launch < 20)
                {
                    continue;
                }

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
