using System.Globalization;
using static Parkside.Tests.WindowInputTests;

namespace Parkside.Tests;

/// <summary>Keyboard play, the lasting mute and the remembered window in the real program, keys sent as plain X key presses.</summary>
public sealed class WindowComfortTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void Tab_and_enter_start_a_game_m_mutes_for_good_and_the_window_comes_back_as_it_was_closed()
    {
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        Skip.If(!Xdotool.Available, "xdotool is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-comfort-").FullName;
        var data = Path.Combine(work, "data");
        var settings = Path.Combine(data, Store.ComfortSettings.FileName);
        try
        {
            using (var game = Launch(display.Name, work, data, out var window))
            {
                AssertGeometry(display.Name, window, "Geometry: 540x960");
                Xdotool.Run(display.Name, "key", "Tab");
                Assert.Equal(["key Tab", "focus newgamebotan"], Next(game, 2));
                Xdotool.Run(display.Name, "key", "Return");
                Assert.Equal(["key Enter", "tap newgamebotan"], Next(game, 2));

                // Once the start fade is over, the game screen's first target is the hint button.
                game.Wait("wait 2.5", Soon);
                Xdotool.Run(display.Name, "key", "Tab");
                Assert.Equal(["key Tab", "focus hintbotan"], Next(game, 2));
                Xdotool.Run(display.Name, "key", "m");
                Assert.Equal(["key M", "sound off"], Next(game, 2));
                WaitForFile(settings, "\"muted\": true");

                Xdotool.Run(display.Name, "windowsize", window, "600", "900");
                Xdotool.Run(display.Name, "windowmove", window, "40", "30");
                WaitForFile(settings, "\"width\": 600");
            }

            // The mute holds in the next game, the music button's choice would not; the window is where it was left.
            using (var again = Launch(display.Name, work, data, out var window))
            {
                AssertGeometry(display.Name, window, "Position: 40,30", "Geometry: 600x900");
                Xdotool.Run(display.Name, "key", "m");
                Assert.Equal(["key M", "sound on"], Next(again, 2));
                // Closed in full screen, it opens in full screen.
                Xdotool.Run(display.Name, "key", "F11");
                Assert.Equal(["key F11"], Next(again, 1));
                WaitForFile(settings, "\"fullscreen\": true");
                Assert.Equal(0, Close(display.Name, again, window));
            }
            using (var full = Launch(display.Name, work, data, out var window))
            {
                AssertGeometry(display.Name, window, "Geometry: 1280x1024");
                Xdotool.Run(display.Name, "key", "F11");
                Assert.Equal(["key F11"], Next(full, 1));
                WaitForFile(settings, "\"fullscreen\": false");
                Assert.Equal(0, Close(display.Name, full, window));
            }
            using (var back = Launch(display.Name, work, data, out var window))
            {
                AssertGeometry(display.Name, window, "Geometry: 600x900");
            }

            // A size asked for overrides the remembered one; one too tall for the screen is shrunk, and says so.
            using (var given = Launch(display.Name, work, data, out var window, "--window", "720x1280"))
            {
                AssertGeometry(display.Name, window, "Geometry: 540x960");
                Assert.Equal(0, Close(display.Name, given, window));
                Assert.Contains("parkside: a 720x1280 window does not fit on this screen of 1280x1024; it opens at 540x960", given.Errors());
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static int? Close(string display, GameProcess game, string window)
    {
        X11Close.Send(display, ulong.Parse(window, CultureInfo.InvariantCulture));
        return game.WaitForExit(Soon);
    }

    /// <summary>The window comes to this place and size: the X server takes the game's requests in its own time.</summary>
    private static void AssertGeometry(string display, string window, params string[] says)
    {
        var until = DateTime.UtcNow + Soon;
        string geometry;
        while (!says.All((geometry = Xdotool.Run(display, "getwindowgeometry", window)).Contains))
        {
            Assert.True(DateTime.UtcNow < until, $"the window stayed at {geometry}, not {string.Join(", ", says)}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The settings file says so: the window's place is written once it has stayed put a moment.</summary>
    private static void WaitForFile(string path, string says)
    {
        var until = DateTime.UtcNow + Soon;
        while (!(File.Exists(path) && File.ReadAllText(path).Contains(says, StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < until, $"{path} never said {says}");
            Thread.Sleep(50);
        }
    }

    internal static GameProcess Launch(string display, string work, string data, out string window, params string[] more)
    {
        var game = GameProcess.Start(display, work, ["--trace-taps", "--data-dir", data, .. more]);
        if (!game.WaitFor("ready", Soon))
        {
            Assert.Fail($"the game did not start:\n{game.Errors()}");
        }
        window = Xdotool.Run(display, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
        return game;
    }

    /// <summary>The next lines about keys, focus, taps and sound; Raylib's own lines are passed over.</summary>
    internal static List<string> Next(GameProcess game, int count)
    {
        var lines = new List<string>();
        while (lines.Count < count && game.NextLine(Soon) is { } line)
        {
            if (line.Split(' ')[0] is "key" or "tap" or "focus" or "sound" or "paused" or "resumed" or "question" or "answer")
            {
                lines.Add(line);
            }
        }
        return lines;
    }
}
