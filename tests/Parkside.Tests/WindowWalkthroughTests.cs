using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Parkside.Desktop;
using Parkside.Desktop.Files;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Scene;
using Parkside.Store;
using Xunit.Abstractions;

namespace Parkside.Tests;

/// <summary>
/// The walkthrough played in the window by the X server's own clicks: each click of the file sent by xdotool at
/// the place the <c>elements</c> command gives for its element, the waits slept out, a restart as a new program.
/// The clear screen and the title's review button are then compared with what the same lines show when played
/// fast-forward, and the store is read.
/// </summary>
public sealed class WindowWalkthroughTests(ITestOutputHelper output)
{
    // Time enough for the step that comes due at the end of a wait to be drawn and to take the next click.
    private const double WaitMargin = 0.15;
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(10);

    [SkippableFact]
    public void The_walkthrough_played_by_real_clicks_clears_the_game_and_the_title_offers_the_review()
    {
        Skip.If(!WindowInputTests.Xdotool.Available, "xdotool is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-xwalk-").FullName;
        var frames = Directory.CreateDirectory(Path.Combine(work, "fb")).FullName;
        try
        {
            using var display = TestDisplay.WithFrameBuffer(frames);
            Skip.If(display is null, "Xvfb is not installed");
            var clock = Stopwatch.StartNew();
            var lines = File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent));
            var steps = Walkthrough.Steps(lines);
            var lastStep = steps[^1];
            var layout = new Dictionary<string, Dictionary<string, RectF>>
            {
                [GameSetup.TitleScreen] = Layout(display.Name, work, GameSetup.TitleScreen),
                [GameSetup.GameScreen] = Layout(display.Name, work, GameSetup.GameScreen),
            };

            var data = Path.Combine(work, "data");
            var game = Window.Start(display.Name, work, "--data-dir", data);
            byte[]? clearScreen = null;
            Thread.Sleep(700);
            var firstTitle = game.Picture(frames);
            try
            {
                var screen = GameSetup.TitleScreen;
                var started = false;
                foreach (var step in steps)
                {
                    if (step == lastStep)
                    {
                        clearScreen = game.Picture(frames);
                    }
                    foreach (var (number, command) in step.Commands)
                    {
                        var w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        var where = $"{Walkthrough.FileName}:{number} ({command})";
                        switch (w[0])
                        {
                            case "title" when !started:
                                started = true;
                                break;
                            case "restart":
                                game.Dispose();
                                game = Window.Start(display.Name, work, "--data-dir", data);
                                screen = GameSetup.TitleScreen;
                                break;
                            case "click":
                                Assert.True(layout[screen].TryGetValue(w[1], out var rect), $"{where}: '{w[1]}' is not on {screen}");
                                Assert.Equal($"tap {w[1]}", game.Click(rect.CentreX, rect.CentreY, where));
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
                                Assert.Equal("tap -", game.Click(close.CentreX, close.CentreY, where));
                                break;
                            case "wait":
                                Thread.Sleep(TimeSpan.FromSeconds(double.Parse(w[1], CultureInfo.InvariantCulture) + WaitMargin));
                                break;
                            case "frames":
                                Thread.Sleep(TimeSpan.FromSeconds((int.Parse(w[1], CultureInfo.InvariantCulture) / 30.0) + WaitMargin));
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
                Thread.Sleep(500);
                var title = game.Picture(frames);
                var played = clock.Elapsed;

                Assert.Equal(Parkside.Game.tavrinhomescript.Marked, new PrefsStore(data, new RecordingLog(), SystemFiles.Store).Get("saved01"));
                game.Dispose();

                // The same lines played fast-forward before the window shows: the pictures must be the same.
                var upToClear = Path.Combine(work, "up-to-clear.scn");
                File.WriteAllLines(upToClear, lines.Take(lastStep.Line - 1));
                AssertSamePicture("the clear screen", clearScreen!, Reference(display.Name, work, frames, upToClear));
                AssertSamePicture("the title with the review", title, Reference(display.Name, work, frames, Walkthrough.PathIn(TestWorld.RealContent)));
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

    /// <summary>The window after the given scenario was played fast-forward in it.</summary>
    private static byte[] Reference(string display, string work, string frames, string scenario)
    {
        using var game = Window.Start(display, work, "--data-dir", Path.Combine(work, "reference-" + Path.GetFileNameWithoutExtension(scenario)), "--prepare", scenario);
        Thread.Sleep(1000);
        return game.Picture(frames);
    }

    private void AssertSamePicture(string what, byte[] played, byte[] expected)
    {
        Assert.Equal(expected.Length, played.Length);
        var differ = 0;
        for (var i = 0; i < played.Length; i += 4)
        {
            if (Math.Abs(played[i] - expected[i]) + Math.Abs(played[i + 1] - expected[i + 1]) + Math.Abs(played[i + 2] - expected[i + 2]) > 24)
            {
                differ++;
            }
        }
        var share = differ / (played.Length / 4.0);
        output.WriteLine($"{what}: {share:P2} of the pixels differ");
        // The pointer is drawn into the picture; nothing else may differ.
        Assert.True(share < 0.005, $"{what}: {share:P2} of the window's pixels differ from the same state played fast-forward");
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

        public static Window Start(string display, string work, params string[] args)
        {
            var game = GameProcess.Start(display, work, ["--trace-taps", .. args]);
            if (!game.WaitFor("ready", TimeSpan.FromSeconds(60)))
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
        public string Click(float canvasX, float canvasY, string where)
        {
            var box = Letterbox.Fit(Geometry.W, Geometry.H);
            var x = (int)(box.X + (canvasX * box.Scale));
            var y = (int)(box.Y + (canvasY * box.Scale));
            WindowInputTests.Xdotool.Run(_display, "mousemove", "--window", _id, I(x), I(y), "click", "1");
            while (_game.NextLine(Soon) is { } line)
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
