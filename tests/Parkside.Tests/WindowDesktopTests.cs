using System.Diagnostics;
using System.Globalization;
using Parkside.Desktop;
using Parkside.Desktop.Files;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Store;
using Raylib_cs;
using static Parkside.Tests.WindowComfortTests;
using static Parkside.Tests.WindowInputTests;

namespace Parkside.Tests;

/// <summary>
/// The window among other windows, as a desktop player meets it: another window over it, the focus elsewhere,
/// a close with progress unsaved, a screen of double density, a second start, no X at all.
/// </summary>
public sealed class WindowDesktopTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(60);
    private static readonly (float X, float Y) NewGame = (360, 928);
    // A place on the title where nothing takes the tap: the tap is seen, and nothing happens.
    private static readonly (float X, float Y) Empty = (66, 757);

    /// <summary>
    /// An xlogo over "New game": a click on it starts nothing. With the focus on the xlogo the game stands still;
    /// a click on the game then counts, the game having the focus from it (given by the window manager, or taken
    /// where there is none), and the game goes on. Minimised, it stands still again.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_clicks_on_the_games_own_window_count_and_the_game_stands_still_behind_others(bool windowManager)
    {
        Skip.If(!Xdotool.Available, "xdotool is not installed");
        Skip.If(!File.Exists("/usr/bin/xlogo"), "xlogo is not installed (x11-apps)");
        Skip.If(windowManager && !TestDisplay.HasWindowManager, "openbox is not installed");
        using var display = TestDisplay.Start(windowManager: windowManager);
        Skip.If(display is null, "Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-desk-").FullName;
        Process? logo = null;
        try
        {
            using var game = Launch(display.Name, work, Path.Combine(work, "data"), out var window);
            // Where "New game" is on the screen, found by putting the pointer on it.
            Xdotool.Run(display.Name, "mousemove", "--window", window, At(NewGame.X), At(NewGame.Y));
            var (x, y) = PointerAt(display.Name);
            logo = StartLogo(display.Name, work, $"200x120+{x - 100}+{y - 60}");
            var logoWindow = Xdotool.Run(display.Name, "search", "--sync", "--onlyvisible", "--class", "xlogo").Split('\n')[0];
            if (!windowManager)
            {
                // Nothing focuses a new window without a manager; the player's other program does.
                Xdotool.Run(display.Name, "windowfocus", "--sync", logoWindow);
            }
            Assert.Equal(["paused"], Next(game, 1));

            Xdotool.Run(display.Name, "mousemove", I(x), I(y), "click", "1");
            Xdotool.Run(display.Name, "mousemove", "--window", window, At(Empty.X), At(Empty.Y), "click", "1");
            // Had the click on the xlogo counted, a new game would have come first.
            Assert.Equal(["tap -", "resumed"], Next(game, 2));

            if (windowManager)
            {
                Xdotool.Run(display.Name, "windowminimize", "--sync", window);
                Assert.Equal(["paused"], Next(game, 1));
                Xdotool.Run(display.Name, "windowactivate", "--sync", window);
                Assert.Equal(["resumed"], Next(game, 1));
            }
        }
        finally
        {
            if (logo is { HasExited: false })
            {
                logo.Kill();
            }
            logo?.Dispose();
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Closed with progress the last save did not write, the window asks; "save and quit" saves exactly as the save
    /// button does. Where the button cannot be pressed, the question says the progress will be lost, and "quit"
    /// leaves the last save as it was. With nothing unsaved, the window closes at once.
    /// </summary>
    [SkippableFact]
    public void Closing_with_unsaved_progress_asks_and_saving_on_the_way_out_is_the_save_buttons_save()
    {
        Skip.If(!Xdotool.Available, "xdotool is not installed");
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-close-").FullName;
        try
        {
            var lines = File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent));
            var upToSave = Path.Combine(work, "can-save.scn");
            File.WriteAllLines(upToSave, lines.Take(UnsavedProgressTests.FirstLineWhere(canSave: true) - 1));
            var saved = Path.Combine(work, "saved");
            using (var game = Launch(display.Name, work, saved, out var window, "--prepare", upToSave))
            {
                // Held where the file left it, however long the close takes to arrive.
                game.Wait("frames 0", Soon);
                X11Close.Send(display.Name, ulong.Parse(window, CultureInfo.InvariantCulture));
                Assert.Equal(["question save"], Next(game, 1));
                WindowWalkthroughTests.Window.Of(game, display.Name, window).Click(360, 680, "save and quit");
                Assert.Equal(0, game.WaitForExit(Soon));
            }
            // The same file with a press of the save button at its end, played headless: the same progress file.
            var byButton = Path.Combine(work, "by-button.scn");
            // The last line only lets the store be read after the press.
            File.WriteAllLines(byButton, [.. File.ReadAllLines(upToSave), "click savebotan", "expect screen gamegamen"]);
            Assert.Equal(SavedByButton(byButton), new PrefsStore(saved, new RecordingLog(), SystemFiles.Store).Values.OrderBy(p => p.Key).ToList());

            var upToEvent = Path.Combine(work, "cannot-save.scn");
            File.WriteAllLines(upToEvent, lines.Take(UnsavedProgressTests.FirstLineWhere(canSave: false) - 1));
            var lost = Path.Combine(work, "lost");
            using (var game = Launch(display.Name, work, lost, out var window, "--prepare", upToEvent))
            {
                game.Wait("frames 0", Soon);
                var before = File.Exists(Path.Combine(lost, PrefsStore.FileName)) ? File.ReadAllText(Path.Combine(lost, PrefsStore.FileName)) : null;
                X11Close.Send(display.Name, ulong.Parse(window, CultureInfo.InvariantCulture));
                Assert.Equal(["question lose"], Next(game, 1));
                // Escape goes back to the game; the next close asks again, and "quit" (the first button now) quits.
                Xdotool.Run(display.Name, "key", "Escape");
                Assert.Equal(["key Escape", "answer Back"], Next(game, 2));
                X11Close.Send(display.Name, ulong.Parse(window, CultureInfo.InvariantCulture));
                Assert.Equal(["question lose"], Next(game, 1));
                WindowWalkthroughTests.Window.Of(game, display.Name, window).Click(360, 784, "quit");
                Assert.Equal(0, game.WaitForExit(Soon));
                var after = File.Exists(Path.Combine(lost, PrefsStore.FileName)) ? File.ReadAllText(Path.Combine(lost, PrefsStore.FileName)) : null;
                Assert.Equal(before, after);
            }

            using (var title = Launch(display.Name, work, Path.Combine(work, "nothing"), out var window))
            {
                X11Close.Send(display.Name, ulong.Parse(window, CultureInfo.InvariantCulture));
                Assert.Equal(0, title.WaitForExit(Soon));
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The progress file a headless play of the scenario leaves behind.</summary>
    private static List<KeyValuePair<string, int>> SavedByButton(string scenario)
    {
        List<KeyValuePair<string, int>>? values = null;
        var result = new Play.Scenario.ScenarioRunner(TestWorld.RealContent).Run(scenario, (session, _, _) =>
            values = session.Host?.Services.Store.Values.OrderBy(p => p.Key).ToList());
        Assert.True(result.Passed, result.ToString());
        return values!;
    }

    /// <summary>
    /// On a screen of double density the window has twice the pixels, and the game is drawn at that size: the very
    /// picture a window of twice the size shows on an ordinary screen, not the small one scaled up.
    /// </summary>
    [SkippableFact]
    public void On_a_double_density_screen_the_game_is_drawn_at_the_screens_own_scale()
    {
        var work = Directory.CreateTempSubdirectory("parkside-dpi-").FullName;
        try
        {
            string Picture(int? dpi, string name, params string[] window)
            {
                using var display = TestDisplay.Start(screen: "2560x2048x24", dpi: dpi);
                Skip.If(display is null, "Xvfb is not installed");
                var file = Path.Combine(work, name);
                var (code, text) = GameProcess.Run(display.Name, work, ["--frames", "30", "--screenshot", file, "--data-dir", Path.Combine(work, name + "-data"), .. window]);
                Assert.True(code == 0, text);
                return file;
            }
            var dense = Picture(192, "dense.png");
            var large = Picture(null, "large.png", "--window", "1080x1920");
            var (a, b) = (Raylib.LoadImage(dense), Raylib.LoadImage(large));
            try
            {
                Assert.Equal((1080, 1920), (a.Width, a.Height));
                Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
                var differ = 0;
                for (var y = 0; y < a.Height; y += 2)
                {
                    for (var x = 0; x < a.Width; x += 2)
                    {
                        var (p, q) = (Raylib.GetImageColor(a, x, y), Raylib.GetImageColor(b, x, y));
                        differ += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24 ? 1 : 0;
                    }
                }
                Assert.True(differ < a.Width * a.Height / 4 / 200, $"{differ} pixels differ from the large window's picture");
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>A second start on the same saves says so in a small window of its own, which a click closes.</summary>
    [SkippableFact]
    public void A_second_start_on_the_same_saves_shows_its_refusal_in_a_window()
    {
        Skip.If(!Xdotool.Available, "xdotool is not installed");
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-twice-").FullName;
        var data = Path.Combine(work, "data");
        try
        {
            using var first = Launch(display.Name, work, data, out _);
            using var second = GameProcess.Start(display.Name, work, "--trace-taps", "--data-dir", data);
            Assert.True(second.WaitFor("ready", Soon), "the refusal did not show");
            var refusal = Xdotool.Run(display.Name, "search", "--sync", "--onlyvisible", "--pid", second.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
            Assert.Contains("Geometry: 600x250", Xdotool.Run(display.Name, "getwindowgeometry", refusal));
            Assert.Null(second.WaitForExit(TimeSpan.Zero));
            Xdotool.Run(display.Name, "mousemove", "--window", refusal, "300", "190", "click", "1");
            Assert.Equal(1, second.WaitForExit(Soon));
            Assert.Contains($"parkside: the game is already running with the data folder {data}", second.Errors());
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Without X, where a Wayland session would have it started, or with an X display that is not there, a line
    /// says why instead of the window library's crash.
    /// </summary>
    [Theory]
    [InlineData(null, "wayland-0", "Wayland")]
    [InlineData(":4093", null, "cannot connect to the X display :4093")]
    public void Without_an_x_display_to_use_the_game_says_so_in_a_line(string? x, string? wayland, string says)
    {
        var work = Directory.CreateTempSubdirectory("parkside-wayland-").FullName;
        try
        {
            var start = GameProcess.StartInfo(x ?? "", work, ["--data-dir", Path.Combine(work, "data")]);
            if (x is null)
            {
                start.Environment.Remove("DISPLAY");
            }
            if (wayland is not null)
            {
                start.Environment["WAYLAND_DISPLAY"] = wayland;
            }
            using var game = Process.Start(start)!;
            game.StandardInput.Close();
            // A line or two at most: neither pipe fills while the other is read.
            var output = game.StandardOutput.ReadToEnd() + game.StandardError.ReadToEnd();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)));
            // The X library may add a line of its own about the refused connection.
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("parkside:", StringComparison.Ordinal)).ToList();
            Assert.True(game.ExitCode == 1 && lines.Count == 1 && lines[0].Contains(says, StringComparison.Ordinal), $"exit {game.ExitCode}:\n{output}");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>A prepared state that does not hold is no state to look at: one line, exit 1, no picture.</summary>
    [SkippableFact]
    public void A_prepare_line_that_does_not_hold_stops_with_no_picture()
    {
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-prepare-").FullName;
        try
        {
            var scenario = Path.Combine(work, "wrong.scn");
            File.WriteAllLines(scenario, ["title", "expect screen gamegamen"]);
            var picture = Path.Combine(work, "shot.png");
            var (code, output) = GameProcess.Run(display.Name, work, "--hidden", "--frames", "5", "--prepare", scenario, "--screenshot", picture);
            Assert.True(code == 1, output);
            Assert.Contains($"parkside: --prepare {scenario}:2: ", output);
            Assert.False(File.Exists(picture));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// A tap on a backdrop that does nothing is answered by a ring where it landed; a tap on an item slot also
    /// sinks the slot for a moment. The answer goes again after a few frames, and nothing else changes. The mute
    /// key puts up its mark.
    /// </summary>
    [SkippableFact]
    public void Every_tap_is_answered_where_it_landed_and_the_mute_shows_its_mark()
    {
        Skip.If(!Xdotool.Available, "xdotool is not installed");
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-answer-").FullName;
        try
        {
            var scenario = Path.Combine(work, "close-up.scn");
            File.WriteAllLines(scenario, ["title", "click newgamebotan", "wait 2.2", "click titioyagawamigiyajirusi", "click suidouhakozone"]);
            using var game = Launch(display.Name, work, Path.Combine(work, "data"), out var window, "--prepare", scenario);
            var played = WindowWalkthroughTests.Window.Of(game, display.Name, window);
            game.Wait("frames 1", Soon);

            // The close-up's backdrop takes the tap and runs nothing.
            var (backdrop, slot) = ((X: 600f, Y: 900f), (X: 94f, Y: 1088f));
            var answered = Shot(game, played, backdrop, "tap suidougawahakohukinup", work, "backdrop");
            var after = Settled(game, work, "backdrop-after");
            AssertChangedOnlyNear(answered, after, backdrop, 40, "the ring");

            var sunk = Shot(game, played, slot, "tap medaru0aikon", work, "slot");
            var selected = Settled(game, work, "slot-after");
            AssertChangedOnlyNear(sunk, selected, slot, 56, "the pressed slot");

            Xdotool.Run(display.Name, "key", "m");
            Assert.Equal(["key M", "sound off"], Next(game, 2));
            var muted = Settled(game, work, "muted");
            AssertChangedOnlyNear(selected, muted, (214, 40), 40, "the mute mark");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>A canvas picture's size and pixels (red, green, blue, alpha).</summary>
    private sealed record Canvas(int Width, int Height, Color[] Pixels)
    {
        public static Canvas Read(string file)
        {
            var image = Raylib.LoadImage(file);
            try
            {
                var pixels = new Color[image.Width * image.Height];
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        pixels[(y * image.Width) + x] = Raylib.GetImageColor(image, x, y);
                    }
                }
                return new Canvas(image.Width, image.Height, pixels);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>The canvas as the frame that took the click showed it.</summary>
    private static Canvas Shot(GameProcess game, WindowWalkthroughTests.Window window, (float X, float Y) at, string tap, string work, string name)
    {
        var file = Path.Combine(work, name + ".png");
        game.Send($"tapshot {file}");
        Assert.Equal(tap, window.Click(at.X, at.Y, name));
        Assert.True(game.WaitFor($"shot {file}", Soon), $"no picture of {name}");
        return Canvas.Read(file);
    }

    /// <summary>The canvas once a tap's answer is over.</summary>
    private static Canvas Settled(GameProcess game, string work, string name)
    {
        var file = Path.Combine(work, name + ".png");
        game.Wait($"frames {TapAnswer.Frames + 1}", Soon);
        game.Send($"shot {file}");
        Assert.True(game.WaitFor($"shot {file}", Soon), $"no picture of {name}");
        return Canvas.Read(file);
    }

    /// <summary>The two canvases differ near the point, in canvas units, and nowhere else.</summary>
    private static void AssertChangedOnlyNear(Canvas a, Canvas b, (float X, float Y) at, float reach, string what)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var scale = a.Width / (float)Parkside.Scene.Screen.CanvasWidth;
        int near = 0, far = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            var (p, q) = (a.Pixels[i], b.Pixels[i]);
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) <= 24)
            {
                continue;
            }
            var (x, y) = (i % a.Width, i / a.Width);
            var close = Math.Abs((x / scale) - at.X) <= reach && Math.Abs((y / scale) - at.Y) <= reach;
            _ = close ? near++ : far++;
        }
        Assert.True(near > 50, $"{what}: only {near} pixels changed where the tap landed");
        Assert.True(far == 0, $"{what}: {far} pixels changed away from it");
    }

    private static Process StartLogo(string display, string work, string geometry)
    {
        var start = new ProcessStartInfo("/usr/bin/xlogo") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = work };
        start.ArgumentList.Add("-geometry");
        start.ArgumentList.Add(geometry);
        start.Environment["DISPLAY"] = display;
        var logo = Process.Start(start)!;
        _ = logo.StandardError.ReadToEndAsync();
        _ = logo.StandardOutput.ReadToEndAsync();
        return logo;
    }

    private static (int X, int Y) PointerAt(string display)
    {
        var shell = Xdotool.Run(display, "getmouselocation", "--shell").Split('\n').Select(l => l.Split('=')).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => p[1]);
        return (int.Parse(shell["X"], CultureInfo.InvariantCulture), int.Parse(shell["Y"], CultureInfo.InvariantCulture));
    }

    // The default 540 x 960 window shows the canvas at three quarters.
    private static string At(float canvasUnits) => I((int)(canvasUnits * 0.75f));

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);
}
