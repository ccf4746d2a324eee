using static Parkside.Tests.WindowInputTests;

namespace Parkside.Tests;

/// <summary>Keyboard play and the remembered window in the real program, keys sent as plain X key presses.</summary>
public sealed class WindowComfortTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(10);

    [SkippableFact]
    public void Tab_and_enter_start_a_game_m_mutes_and_the_window_comes_back_where_it_was_left()
    {
        using var display = TestDisplay.Find(forSeveralRuns: true);
        Skip.If(display is null, "no X display: DISPLAY is not set and Xvfb is not installed");
        Skip.If(!Xdotool.Available, "xdotool is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-comfort-").FullName;
        var data = Path.Combine(work, "data");
        try
        {
            using (var game = Launch(display.Name, work, data, out var window))
            {
                Assert.Contains("Geometry: 540x960", Xdotool.Run(display.Name, "getwindowgeometry", window));
                Xdotool.Run(display.Name, "key", "Tab");
                Assert.Equal(["key Tab", "focus newgamebotan"], Next(game, 2));
                Xdotool.Run(display.Name, "key", "Return");
                Assert.Equal(["key Enter", "tap newgamebotan"], Next(game, 2));

                // Once the start fade is over, the game screen's first target is the hint button.
                Thread.Sleep(2500);
                Xdotool.Run(display.Name, "key", "Tab");
                Assert.Equal(["key Tab", "focus hintbotan"], Next(game, 2));
                Xdotool.Run(display.Name, "key", "m");
                Assert.Equal(["key M", "sound off"], Next(game, 2));

                Xdotool.Run(display.Name, "windowsize", window, "600", "900");
                Xdotool.Run(display.Name, "windowmove", window, "40", "30");
                var settings = Path.Combine(data, Store.ComfortSettings.FileName);
                var until = DateTime.UtcNow + Soon;
                while (!(File.Exists(settings) && File.ReadAllText(settings).Contains("\"width\": 600", StringComparison.Ordinal)) && DateTime.UtcNow < until)
                {
                    Thread.Sleep(100);
                }
            }

            using (var again = Launch(display.Name, work, data, out var window))
            {
                var geometry = Xdotool.Run(display.Name, "getwindowgeometry", window);
                Assert.Contains("Position: 40,30", geometry);
                Assert.Contains("Geometry: 600x900", geometry);
            }

            using (var given = Launch(display.Name, work, data, out var window, "--window", "540x960"))
            {
                Assert.Contains("Geometry: 540x960", Xdotool.Run(display.Name, "getwindowgeometry", window));
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static GameProcess Launch(string display, string work, string data, out string window, params string[] more)
    {
        var game = GameProcess.Start(display, work, ["--trace-taps", "--data-dir", data, .. more]);
        if (!game.WaitFor("ready", TimeSpan.FromSeconds(60)))
        {
            Assert.Fail($"the game did not start:\n{game.Errors()}");
        }
        window = Xdotool.Run(display, "search", "--sync", "--onlyvisible", "--name", "^Parkside$").Split('\n')[0];
        // Without a window manager the keyboard focus follows the pointer.
        Xdotool.Run(display, "mousemove", "--window", window, "20", "300");
        return game;
    }

    /// <summary>The next lines about keys, focus, taps and sound; Raylib's own lines are passed over.</summary>
    private static List<string> Next(GameProcess game, int count)
    {
        var lines = new List<string>();
        while (lines.Count < count && game.NextLine(Soon) is { } line)
        {
            if (line.Split(' ')[0] is "key" or "tap" or "focus" or "sound")
            {
                lines.Add(line);
            }
        }
        return lines;
    }
}
