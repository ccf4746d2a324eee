using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Parkside.Desktop;
using Parkside.Desktop.Files;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;
using Parkside.Scene;
using Parkside.Store;
using Xunit.Abstractions;

namespace Parkside.Tests;

/// <summary>
/// The walkthrough played in the window by the X server's own clicks: each click of the file sent by xdotool at
/// the place the <c>elements</c> command gives for its element as soon as the game has run the waits before it,
/// a restart as a new program. The clear screen and the title's review button are then compared with what the
/// same lines show when played fast-forward in a hidden window, and the store is read. Nothing sleeps: every
/// step waits for the game to say it is there, with one time limit over the whole.
/// </summary>
[StartsFirst]
public sealed class WindowWalkthroughTests(ITestOutputHelper output)
{
    /// <summary>The one time limit: the whole play, however slow the machine, takes less.</summary>
    private static readonly TimeSpan Whole = TimeSpan.FromMinutes(12);

    [SkippableFact]
    public void The_walkthrough_played_by_real_clicks_clears_the_game_and_the_title_offers_the_review()
    {
        Skip.If(!WindowInputTests.Xdotool.Available, "xdotool is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-xwalk-").FullName;
        var frames = Directory.CreateDirectory(Path.Combine(work, "fb")).FullName;
        try
        {
            using var display = TestDisplay.Start(frames);
            Skip.If(display is null, "Xvfb is not installed");
            var clock = Stopwatch.StartNew();
            TimeSpan Left() => Whole - clock.Elapsed;
            var lines = File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent));
            var steps = Walkthrough.Steps(lines);
            var lastStep = steps[^1];
            // What the window must show, made beside the play: hidden windows cover nothing it clicks on.
            var upToClear = Path.Combine(work, "up-to-clear.scn");
            File.WriteAllLines(upToClear, lines.Take(lastStep.Line - 1));
            var clearReference = Task.Run(() => Reference(display.Name, work, upToClear));
            var titleReference = Task.Run(() => Reference(display.Name, work, Walkthrough.PathIn(TestWorld.RealContent)));
            var titleLayout = Task.Run(() => Layout(display.Name, work, GameSetup.TitleScreen));
            var layout = new Dictionary<string, Dictionary<string, RectF>>
            {
                [GameSetup.GameScreen] = Layout(display.Name, work, GameSetup.GameScreen),
                [GameSetup.TitleScreen] = titleLayout.GetAwaiter().GetResult(),
            };

            var data = Path.Combine(work, "data");
            // Recorded, the window runs the scenario's own fixed frames, so that its waits are the headless run's
            // however slowly the machine draws them.
            string[] Options(string part) => ["--data-dir", data, "--record", Path.Combine(work, $"{part}.scn")];
            var game = Window.Start(display.Name, work, Options("first"));
            byte[]? clearScreen = null;
            var firstTitle = game.PictureOnceDrawn(frames, Left());
            try
            {
                var screen = GameSetup.TitleScreen;
                var started = false;
                // The walkthrough's lines for each start of the window, to hold its recordings against.
                var parts = new List<List<string>> { new() };
                foreach (var step in steps)
                {
                    if (step == lastStep)
                    {
                        clearScreen = game.PictureWhen(frames, clearReference.GetAwaiter().GetResult(), Left());
                    }
                    foreach (var (number, command) in step.Commands)
                    {
                        Assert.True(Left() > TimeSpan.Zero, $"the walkthrough took longer than {Whole.TotalMinutes} minutes");
                        var w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        var where = $"{Walkthrough.FileName}:{number} ({command})";
                        if (w[0] == "restart")
                        {
                            parts.Add([]);
                        }
                        else
                        {
                            parts[^1].Add(command);
                        }
                        switch (w[0])
                        {
                            case "title" when !started:
                                started = true;
                                break;
                            case "restart":
                                game.Dispose();
                                game = Window.Start(display.Name, work, Options("after-restart"));
                                screen = GameSetup.TitleScreen;
                                break;
                            case "click":
                                Assert.True(layout[screen].TryGetValue(w[1], out var rect), $"{where}: '{w[1]}' is not on {screen}");
                                Assert.Equal($"tap {w[1]}", game.Click(rect.CentreX, rect.CentreY, where, Left()));
                                screen = w[1] switch
                                {
                                    "newgamebotan" or "loadbotan" => GameSetup.GameScreen,
                                    "kuriakaratitlehebotan" => GameSetup.TitleScreen,
                                    _ => screen,
                                };
                                break;
                            case "ad" when w[1] == "close":
                                // The full-screen card takes the tap; no element gets it.
                                var close = AdCards.CloseButton;
                                Assert.Equal("tap -", game.Click(close.CentreX, close.CentreY, where, Left()));
                                break;
                            case "wait" or "frames":
                                game.Process.Wait(command, Left(), where);
                                break;
                            case "expect":
                                // What the game decided is checked below, by its picture and its store.
                                break;
                            default:
                                Assert.Fail($"{where}: the window cannot play this command");
                                break;
                        }
                    }
                }
                var title = game.PictureWhen(frames, titleReference.GetAwaiter().GetResult(), Left());
                var played = clock.Elapsed;

                Assert.Equal(Parkside.Game.tavrinhomescript.Marked, new PrefsStore(data, new RecordingLog(), SystemFiles.Store).Get("saved01"));
                game.Dispose();

                // The window ran the walkthrough's own frames: after each tap, its wait exactly (one frame where it
                // has none), however soon or late the frames came.
                foreach (var (part, file) in parts.Zip(new[] { "first", "after-restart" }))
                {
                    var expected = FramesAfterTaps(part).Select(t => t.Frames).ToList();
                    var recorded = FramesAfterTaps(File.ReadLines(Path.Combine(work, $"{file}.scn"))).Select(t => t.Frames).ToList();
                    Assert.Equal(expected.Count, recorded.Count);
                    // The frames after the last tap run on until the window is closed.
                    Assert.Equal(expected.SkipLast(1).Select(f => Math.Max(1, f)), recorded.SkipLast(1));
                }

                AssertSamePicture("the clear screen", clearScreen!, clearReference.Result);
                AssertSamePicture("the title with the review", title, titleReference.Result);
                // Where the first title showed the park, the last one shows the review button.
                var review = Differs(firstTitle, title, game.Geometry, layout[GameSetup.TitleScreen]["rebyubotan"]);
                Assert.True(review > 0.3, $"the title shows no review button where the layout has it ({review:P0} of its place changed)");
                output.WriteLine($"walkthrough by X clicks: {played.TotalSeconds:0.0} s wall; with the checks {clock.Elapsed.TotalSeconds:0.0} s");
            }
            finally
            {
                game.Dispose();
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Each tap of a scenario (a click, an advertisement's button) with the frames its waits run before the next.</summary>
    private static List<(string Tap, long Frames)> FramesAfterTaps(IEnumerable<string> lines)
    {
        var taps = new List<(string Tap, long Frames)>();
        foreach (var line in lines)
        {
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var frames = w switch
            {
                ["wait", var seconds] => ScenarioSession.FramesOf(ScenarioSession.Seconds(seconds) ?? throw new FormatException(line)),
                ["frames", var count] => long.Parse(count, CultureInfo.InvariantCulture),
                _ => 0,
            };
            if (w is ["click" or "ad", ..])
            {
                taps.Add((line, 0));
            }
            else if (frames > 0 && taps.Count > 0)
            {
                taps[^1] = (taps[^1].Tap, taps[^1].Frames + frames);
            }
        }
        return taps;
    }

    /// <summary>Where each element of a screen is on the canvas, as the <c>elements</c> command prints it.</summary>
    private static Dictionary<string, RectF> Layout(string display, string work, string screen)
    {
        var (code, text) = GameProcess.Run(display, work, "elements", screen, "--data-dir", Path.Combine(work, "layout"));
        Assert.True(code == 0, text);
        var rects = new Dictionary<string, RectF>(StringComparer.Ordinal);
        foreach (var row in text.Split('\n').Skip(1).Select(l => l.Split('\t')).Where(r => r.Length == 9))
        {
            rects[row[0]] = new RectF(F(row[4]), F(row[5]), F(row[6]), F(row[7]));
        }
        return rects;
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// The window's picture after the given scenario was played fast-forward in a hidden window, as the X server
    /// holds pixels (blue, green, red, unused), so that it compares with what the player's window shows.
    /// </summary>
    private static byte[] Reference(string display, string work, string scenario)
    {
        var name = Path.GetFileNameWithoutExtension(scenario);
        var picture = Path.Combine(work, $"reference-{name}.png");
        var (code, text) = GameProcess.Run(display, work, "--hidden", "--frames", "30", "--screenshot", picture,
            "--data-dir", Path.Combine(work, "reference-" + name), "--prepare", scenario);
        Assert.True(code == 0, text);
        var image = Raylib_cs.Raylib.LoadImage(picture);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var pixels = new byte[image.Width * image.Height * 4];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    var i = ((y * image.Width) + x) * 4;
                    (pixels[i], pixels[i + 1], pixels[i + 2]) = (c.B, c.G, c.R);
                }
            }
            return pixels;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>The share of pixels that differ clearly between two pictures of the same size.</summary>
    internal static double Share(byte[] a, byte[] b)
    {
        if (a.Length != b.Length)
        {
            return 1;
        }
        var differ = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 24)
            {
                differ++;
            }
        }
        return differ / (a.Length / 4.0);
    }

    /// <summary>The pointer is drawn into the player's picture; nothing else may differ.</summary>
    internal const double SameShare = 0.005;

    private void AssertSamePicture(string what, byte[] played, byte[] expected)
    {
        Assert.Equal(expected.Length, played.Length);
        var share = Share(played, expected);
        output.WriteLine($"{what}: {share:P2} of the pixels differ");
        Assert.True(share < SameShare, $"{what}: {share:P2} of the window's pixels differ from the same state played fast-forward");
    }

    /// <summary>The share of the element's place in which two pictures of the window differ.</summary>
    private static double Differs(byte[] a, byte[] b, (int X, int Y, int W, int H) window, RectF rect)
    {
        var box = Letterbox.Fit(window.W, window.H);
        int inside = 0, differ = 0;
        for (var y = (int)(box.Y + (rect.Y * box.Scale)); y < box.Y + ((rect.Y + rect.H) * box.Scale); y++)
        {
            for (var x = (int)(box.X + (rect.X * box.Scale)); x < box.X + ((rect.X + rect.W) * box.Scale); x++)
            {
                var i = ((y * window.W) + x) * 4;
                inside++;
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 24)
                {
                    differ++;
                }
            }
        }
        return differ / (double)inside;
    }

    /// <summary>The game in its window on the test display, with its taps traced.</summary>
    internal sealed class Window : IDisposable
    {
        private readonly GameProcess _game;
        private readonly string _display;
        private readonly string _id;
        private bool _disposed;

        private Window(GameProcess game, string display, string id, (int, int, int, int) geometry)
        {
            _game = game;
            _display = display;
            _id = id;
            Geometry = geometry;
        }

        public (int X, int Y, int W, int H) Geometry { get; }

        public GameProcess Process => _game;

        /// <summary>The window's pixels once the game has presented a frame and the X server holds it.</summary>
        public byte[] PictureOnceDrawn(string frameBufferDir, TimeSpan within)
        {
            _game.Wait("frames 1", within, "the first frame");
            var black = new byte[Geometry.W * Geometry.H * 4];
            return PictureWhen(frameBufferDir, black, within, same: false);
        }

        /// <summary>
        /// The window's pixels once they show the expected picture (or, with <paramref name="same"/> false, once they
        /// differ from it); the last read when the time is up, for the caller's check to say how far off it is.
        /// </summary>
        public byte[] PictureWhen(string frameBufferDir, byte[] expected, TimeSpan within, bool same = true)
        {
            var until = DateTime.UtcNow + within;
            while (true)
            {
                var picture = Picture(frameBufferDir);
                var share = Share(picture, expected);
                if ((same ? share < SameShare : share > 0.5) || DateTime.UtcNow > until)
                {
                    return picture;
                }
                // The server takes the game's pictures in its own time; look again shortly.
                Thread.Sleep(50);
            }
        }

        /// <summary>A game already started and shown, with its taps traced.</summary>
        public static Window Of(GameProcess game, string display, string id) => new(game, display, id, GeometryOf(display, id));

        private static (int, int, int, int) GeometryOf(string display, string id)
        {
            var shell = WindowInputTests.Xdotool.Run(display, "getwindowgeometry", "--shell", id).Split('\n')
                .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
            return (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
        }

        public static Window Start(string display, string work, params string[] args)
        {
            var game = GameProcess.Start(display, work, ["--trace-taps", .. args]);
            if (!game.WaitFor("ready", TimeSpan.FromSeconds(90)))
            {
                Assert.Fail($"the game did not start:\n{game.Errors()}");
            }
            var id = WindowInputTests.Xdotool.Run(display, "search", "--sync", "--onlyvisible", "--name", "^Parkside$").Split('\n')[0];
            var shell = WindowInputTests.Xdotool.Run(display, "getwindowgeometry", "--shell", id).Split('\n')
                .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
            var geometry = (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
            Assert.Equal((540, 960), (geometry.Item3, geometry.Item4));
            return new Window(game, display, id, geometry);
        }

        /// <summary>A plain click at a canvas point; gives the tap line the game printed for it.</summary>
        public string Click(float canvasX, float canvasY, string where) => Click(canvasX, canvasY, where, TimeSpan.FromSeconds(60));

        public string Click(float canvasX, float canvasY, string where, TimeSpan within)
        {
            var box = Letterbox.Fit(Geometry.W, Geometry.H);
            var x = (int)(box.X + (canvasX * box.Scale));
            var y = (int)(box.Y + (canvasY * box.Scale));
            // xdotool waits a tenth of a second after a click unless told not to; the click itself is the same.
            WindowInputTests.Xdotool.Run(_display, "mousemove", "--window", _id, I(x), I(y), "click", "--delay", "0", "1");
            var until = DateTime.UtcNow + within;
            while (_game.NextLine(until - DateTime.UtcNow) is { } line)
            {
                if (line.StartsWith("tap ", StringComparison.Ordinal))
                {
                    return line;
                }
            }
            return $"{where}: no tap was seen\n{_game.Errors()}";
        }

        /// <summary>Closes the window as its close button does, and gives the exit code, or null when the game did not end in time.</summary>
        public int? Close(TimeSpan within)
        {
            X11Close.Send(_display, ulong.Parse(_id, CultureInfo.InvariantCulture));
            return _game.WaitForExit(within);
        }

        /// <summary>The window's pixels (blue, green, red, unused) as the X server holds them now.</summary>
        public byte[] Picture(string frameBufferDir)
        {
            var file = File.ReadAllBytes(Path.Combine(frameBufferDir, "Xvfb_screen0"));
            int Field(int index) => BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(index * 4));
            var (headerSize, width, bitsPerPixel, bytesPerLine, colours) = (Field(0), Field(4), Field(11), Field(12), Field(19));
            Assert.Equal(32, bitsPerPixel);
            var pixels = headerSize + (colours * 12);
            var (wx, wy, ww, wh) = Geometry;
            Assert.True(wx >= 0 && wy >= 0 && wx + ww <= width, "the window is not wholly on the screen");
            var picture = new byte[ww * wh * 4];
            for (var row = 0; row < wh; row++)
            {
                file.AsSpan(pixels + ((wy + row) * bytesPerLine) + (wx * 4), ww * 4).CopyTo(picture.AsSpan(row * ww * 4));
            }
            return picture;
        }

        private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                _game.Dispose();
            }
        }
    }
}
