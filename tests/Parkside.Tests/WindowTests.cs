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
            var run = GameProcess.Run(display.Name, work, "--hidden", "--window", $"{WindowWidth}x{WindowHeight}", "--frames", "45",
                "--screenshot", picture, "--data-dir", Path.Combine(work, "data"));
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(picture), $"no picture was saved:\n{run.Output}");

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

        // The picture covers whole pixels, so no column or row at its edge is left half painted.
        foreach (var (w, h) in new[] { (800, 600), (540, 960), (1920, 1080), (333, 777) })
        {
            var b = Letterbox.Fit(w, h);
            Assert.True(b.Width == MathF.Round(b.Width) && b.Height == MathF.Round(b.Height) && b.Width <= w && b.Height <= h,
                $"{w}x{h}: the canvas is {b.Width} x {b.Height} pixels");
        }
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

    /// <summary>
    /// With the real sound libraries and no sound card, the player sees one line about it at warning level, not
    /// libasound's own thirty. Where there is a card there is no such line, and still none of libasound's.
    /// </summary>
    [SkippableFact]
    public void A_missing_sound_card_is_one_warning_line()
    {
        using var display = TestDisplay.Find();
        Skip.If(display is null, "no X display: DISPLAY is not set and Xvfb is not installed");
        Skip.IfNot(System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _), "no libasound");
        var work = Directory.CreateTempSubdirectory("parkside-window-").FullName;
        try
        {
            var run = GameProcess.Run(display.Name, work, soundLibraries: true, "--hidden", "--frames", "3", "--data-dir", Path.Combine(work, "data"));
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
            var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var audio = lines.Where(l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal) || l.Contains("audio", StringComparison.Ordinal)).ToList();
            Assert.True(audio.Count <= 1 && audio.All(l => l == "warning: no audio device; the game runs silent"), string.Join('\n', lines));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
