using System.Diagnostics;
using Parkside.Ads;
using Parkside.Desktop;
using Raylib_cs;
using Xunit;

namespace Parkside.Tests;

public sealed class WindowTests
{
    private const int WindowWidth = 600;
    private const int WindowHeight = 900;

    /// <summary>
    /// The real program in a hidden window draws the title screen: a window of another shape than the canvas
    /// shows it letterboxed, with the content's colours where the content puts them and its text drawn.
    /// </summary>
    [SkippableFact]
    public void Title_screen_is_drawn_letterboxed_with_the_contents_colours()
    {
        using var display = TestDisplay.Find();
        Skip.If(display is null, "no X display: DISPLAY is not set and Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-window-").FullName;
        try
        {
            var picture = Path.Combine(work, "title.png");
            var run = RunGame(display.Name, work, "--hidden", "--window", $"{WindowWidth}x{WindowHeight}", "--frames", "45",
                "--screenshot", picture, "--data-dir", Path.Combine(work, "data"));
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Errors}");
            Assert.True(File.Exists(picture), $"no picture was saved:\n{run.Errors}");

            var image = Raylib.LoadImage(picture);
            try
            {
                Assert.Equal((WindowWidth, WindowHeight), (image.Width, image.Height));
                var box = Letterbox.Fit(WindowWidth, WindowHeight);
                Assert.True(box.X > 0, "a 600x900 window is wider than the canvas, so bars are expected left and right");
                var checks = new (string What, float X, float Y, uint Rgb)[]
                {
                    ("sky at the top", 40, 40, 0xBFE6FF),
                    ("sun", 600, 160, 0xF2D04B),
                    ("new-game button", 220, 950, 0xF4B860),
                    ("grass", 40, 1060, 0x9BD17A),
                    ("path (a polygon)", 360, 1150, 0xE8D9B5),
                    ("banner strip", 500, 1250, 0xFFF8EC),
                    ("bench", 595, 769, 0xB07A4A),
                };
                foreach (var (what, x, y, rgb) in checks)
                {
                    AssertColour(image, (int)(box.X + (x * box.Scale)), (int)(box.Y + (y * box.Scale)), rgb, what);
                }
                AssertColour(image, 3, WindowHeight / 2, 0x2E2B27, "left bar");
                AssertColour(image, WindowWidth - 3, WindowHeight / 2, 0x2E2B27, "right bar");
                Assert.True(HasTextInk(image, box, 200, 250, 320, 96), "the title text 'Parkside' was not drawn");
                Assert.True(HasTextInk(image, box, 190, 370, 340, 48), "the Japanese subtitle was not drawn");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Fact]
    public void Rewarded_card_grants_after_its_countdown_and_only_then_can_be_closed()
    {
        var service = new OfflineAdService(0.5);
        var cards = new AdCards(service);
        new adaptivebaner(service).Start();
        var rewards = 0;
        var closed = 0;
        service.LoadRewarded(AdUnits.Rewarded, new AdRequest(), (ad, _) =>
        {
            ad!.OnAdFullScreenContentClosed += () => closed++;
            ad.Show(_ => rewards++);
        });
        service.Pump(10.0);
        var close = (AdCards.CloseButton.CentreX, AdCards.CloseButton.CentreY);

        cards.Update(10.0);
        Assert.Equal((5, false), (cards.Current.SecondsLeft, cards.Current.Closable));
        Assert.True(cards.Tap(close.CentreX, close.CentreY), "a tap on a card must not reach the game");
        Assert.True(cards.Tap(360, 640));
        cards.Update(14.9);
        Assert.Equal((1, 0, 0), (cards.Current.SecondsLeft, rewards, closed));

        cards.Update(15.0);
        Assert.Equal((1, true), (rewards, cards.Current.Closable));
        Assert.True(cards.Tap(360, 640));
        Assert.Equal(0, closed);
        Assert.True(cards.Tap(close.CentreX, close.CentreY));
        Assert.Equal(1, closed);
        cards.Update(15.1);
        Assert.Equal(1, rewards);

        // With the card gone, only the banner strip keeps taps from the game.
        Assert.False(cards.Tap(360, 640));
        Assert.True(cards.Tap(360, AdCards.BannerTop + 10));
    }

    [Theory]
    [InlineData("convex square", new float[] { 0, 0, 10, 0, 10, 10, 0, 10 })]
    [InlineData("square wound the other way", new float[] { 0, 0, 0, 10, 10, 10, 10, 0 })]
    [InlineData("concave arrow", new float[] { 0, 4, 6, 4, 6, 0, 12, 6, 6, 12, 6, 8, 0, 8 })]
    [InlineData("concave L with a collinear point", new float[] { 0, 0, 4, 0, 4, 6, 10, 6, 10, 10, 4, 10, 0, 10 })]
    [InlineData("star", new float[] { 50, 0, 61, 35, 98, 35, 68, 57, 79, 91, 50, 70, 21, 91, 32, 57, 2, 35, 39, 35 })]
    public void Polygons_are_triangulated_without_gaps_or_spill(string name, float[] xy)
    {
        var tris = Triangulator.Triangulate(xy);
        Assert.True(tris.Length == (xy.Length / 2 - 2) * 3, $"{name}: {tris.Length / 3} triangles");
        var covered = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            covered += MathF.Abs(Area([xy[2 * tris[i]], xy[2 * tris[i] + 1], xy[2 * tris[i + 1]], xy[2 * tris[i + 1] + 1], xy[2 * tris[i + 2]], xy[2 * tris[i + 2] + 1]]));
        }
        // Triangles that spill outside a concave outline overlap others, so their areas add up to more.
        Assert.Equal(MathF.Abs(Area(xy)), covered, 3);
    }

    [Fact]
    public void Clicks_on_the_bars_miss_the_canvas_and_clicks_inside_map_to_canvas_units()
    {
        var box = Letterbox.Fit(1000, 1280);
        Assert.Equal(1f, box.Scale);
        Assert.Equal(140f, box.X);
        Assert.Null(box.ToCanvas(100, 640));
        Assert.Null(box.ToCanvas(861, 640));
        Assert.Equal((0f, 0f), box.ToCanvas(140, 0));

        var half = Letterbox.Fit(360, 700);
        Assert.Equal(0.5f, half.Scale);
        Assert.Equal((700f, 1000f), half.ToCanvas(350, 530));
    }

    [Theory]
    [InlineData("https://example.org/parkside?a=1&b=2", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("https://example.org/;touch /tmp/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    public void Only_web_addresses_reach_the_opener_and_each_as_one_argument(string address, bool opened)
    {
        var start = BrowserOpener.StartInfo(address);
        Assert.Equal(opened, start is not null);
        if (start is not null && !OperatingSystem.IsWindows())
        {
            Assert.False(start.UseShellExecute);
            Assert.Equal("", start.Arguments);
            Assert.Single(start.ArgumentList);
        }
    }

    private static float Area(float[] xy)
    {
        var sum = 0f;
        var n = xy.Length / 2;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            sum += (xy[2 * j] * xy[2 * i + 1]) - (xy[2 * i] * xy[2 * j + 1]);
        }
        return sum / 2f;
    }

    private static void AssertColour(Image image, int x, int y, uint rgb, string what)
    {
        var c = Raylib.GetImageColor(image, x, y);
        var (r, g, b) = ((int)(rgb >> 16) & 0xFF, (int)(rgb >> 8) & 0xFF, (int)rgb & 0xFF);
        Assert.True(Math.Abs(c.R - r) <= 6 && Math.Abs(c.G - g) <= 6 && Math.Abs(c.B - b) <= 6,
            $"{what} at ({x}, {y}): expected #{rgb:X6}, found #{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    /// <summary>Some pixel of the canvas area is near the text colour #2E2B27.</summary>
    private static bool HasTextInk(Image image, Letterbox box, float x, float y, float w, float h)
    {
        for (var cy = y; cy < y + h; cy += 1f / box.Scale)
        {
            for (var cx = x; cx < x + w; cx += 1f / box.Scale)
            {
                var c = Raylib.GetImageColor(image, (int)(box.X + (cx * box.Scale)), (int)(box.Y + (cy * box.Scale)));
                if (c.R < 0x50 && c.G < 0x50 && c.B < 0x50)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static (int ExitCode, string Errors) RunGame(string display, string work, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Parkside.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(work, "mesa");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(work, "cache");
        // Empty stand-ins for the sound libraries make the audio layer fall back to its silent null device.
        var silent = Directory.CreateDirectory(Path.Combine(work, "no-sound-libs")).FullName;
        foreach (var lib in new[] { "libasound.so.2", "libasound.so", "libpulse.so.0", "libpulse.so", "libjack.so.0", "libjack.so" })
        {
            File.WriteAllBytes(Path.Combine(silent, lib), []);
        }
        start.Environment["LD_LIBRARY_PATH"] = silent;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out after 90 s\n" + errors.Result);
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>The display of DISPLAY, or an Xvfb of our own on a display number it picks, stopped at the end.</summary>
    private sealed class TestDisplay : IDisposable
    {
        private readonly Process? _server;

        private TestDisplay(string name, Process? server)
        {
            Name = name;
            _server = server;
        }

        public string Name { get; }

        public static TestDisplay? Find()
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
            {
                return new TestDisplay(existing, null);
            }
            if (!OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not { } xvfb)
            {
                return null;
            }
            // -displayfd: the server takes the first free display number and writes it to its standard output.
            var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(a);
            }
            var server = Process.Start(start)!;
            _ = server.StandardError.ReadToEndAsync();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
            {
                server.Kill();
                server.Dispose();
                throw new InvalidOperationException($"{xvfb} did not report a display number");
            }
            return new TestDisplay($":{number}", server);
        }

        private static string? FindOnPath(string name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                .Select(dir => Path.Combine(dir, name))
                .FirstOrDefault(File.Exists);

        public void Dispose()
        {
            // Started with -terminate, the server ends by itself, cleanly, once the game has disconnected.
            if (_server is { } server && !server.WaitForExit(10_000))
            {
                server.Kill();
                server.WaitForExit(5000);
                // A killed server leaves its socket and lock file behind.
                File.Delete($"/tmp/.X11-unix/X{Name[1..]}");
                File.Delete($"/tmp/.X{Name[1..]}-lock");
            }
            _server?.Dispose();
        }
    }
}
