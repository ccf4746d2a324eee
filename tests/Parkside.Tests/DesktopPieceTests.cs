/*
 * Tests parts of the desktop program that run without a window. Time, window size and focus are
 * passed in as plain values, so the ad cards, the letterbox and the background pause are driven
 * step by step. The triangulator is judged by triangle count and total area, not by which
 * triangles it picks. The link tests that start a program use small Unix programs in place of a
 * browser and are skipped on Windows.
 */
using Parkside.Ads;
using Parkside.Desktop;

namespace Parkside.Tests;

/// <summary>The desktop program's pieces that need no window: ad cards, polygon fill, the letterbox, the opener.</summary>
public sealed class DesktopPieceTests
{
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
        // Pumping completes the load, which runs the callback above and shows the card at second
        // 10. Its countdown of 5 seconds therefore ends at second 15.
        service.Pump(10.0);
        var close = (AdCards.CloseButton.CentreX, AdCards.CloseButton.CentreY);

        cards.Update(10.0);
        Assert.Equal((5, false), (cards.Current.SecondsLeft, cards.Current.Closable));
        // The card takes the tap although its close button does not work yet; the closed count of
        // 0 below shows that nothing happened.
        Assert.True(cards.Tap(close.CentreX, close.CentreY), "a tap on a card must not reach the game");
        Assert.True(cards.Tap(360, 640));
        cards.Update(14.9);
        // The seconds left are rounded up: with 0.1 s to go the card still shows 1, and no reward
        // has been granted.
        Assert.Equal((1, 0, 0), (cards.Current.SecondsLeft, rewards, closed));

        cards.Update(15.0);
        // The reward comes from the countdown running out, before the card is closed.
        Assert.Equal((1, true), (rewards, cards.Current.Closable));
        // A tap beside the close button is still taken by the card but does not close it.
        Assert.True(cards.Tap(360, 640));
        Assert.Equal(0, closed);
        Assert.True(cards.Tap(close.CentreX, close.CentreY));
        Assert.Equal(1, closed);
        // A further update after closing must not grant the reward again.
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
        // A simple polygon of n points gives n − 2 triangles of three indices each. The arrow has
        // 7 points, so 5 triangles and 15 indices. The L has 7 as well, which means its collinear
        // point must be kept.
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
        // At scale 1 the canvas is 720 wide, which leaves (1000 − 720) / 2 = 140 for each side
        // bar. The picture ends at 860, so 861 already lies on the right bar.
        var box = Letterbox.Fit(1000, 1280);
        Assert.Equal(1f, box.Scale);
        Assert.Equal(140f, box.X);
        Assert.Null(box.ToCanvas(100, 640));
        Assert.Null(box.ToCanvas(861, 640));
        Assert.Equal((0f, 0f), box.ToCanvas(140, 0));

        // The width limits the scale to 360 / 720 = 0.5. The picture is 640 high with a bar of 30
        // above it, so the click maps to 350 / 0.5 = 700 and (530 − 30) / 0.5 = 1000.
        var half = Letterbox.Fit(360, 700);
        Assert.Equal(0.5f, half.Scale);
        Assert.Equal((700f, 1000f), half.ToCanvas(350, 530));

        // The picture covers whole pixels, so no column or row at its edge is left half painted.
        foreach (var (w, h) in new[] { (800, 600), (540, 960), (1920, 1080), (333, 777) })
        {
            // At 800 × 600 the height gives a scale of 0.46875 and a width of 337.5, so the size
            // has to be brought to whole pixels without outgrowing the window.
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
        // A null result means the address is refused and no program is started for it.
        var start = BrowserOpener.StartInfo(address);
        Assert.Equal(opened, start is not null);
        if (start is not null && !OperatingSystem.IsWindows())
        {
            // No shell takes part and the address is a single list entry, so a space or semicolon
            // in it stays part of that one argument.
            Assert.False(start.UseShellExecute);
            Assert.Equal("", start.Arguments);
            Assert.Single(start.ArgumentList);
        }
    }

    /// <summary>No opener, or one that gives up at once: the player is told in one line, once, and so is the log.</summary>
    [SkippableTheory]
    [InlineData("/nonexistent/xdg-open", "リンクを開けません — Cannot open the link: no xdg-open")]
    [InlineData("/bin/false", "リンクを開けません — Cannot open the link: false failed")]
    public void A_link_that_cannot_be_opened_is_said_in_one_line(string opener, string said)
    {
        Skip.If(OperatingSystem.IsWindows(), "the openers are Unix programs");
        var log = new Parkside.Play.Headless.RecordingLog();
        // The line may arrive from another thread, so the test waits for it instead of reading a
        // plain list.
        var lines = new System.Collections.Concurrent.BlockingCollection<string>();
        new BrowserOpener(log, lines.Add) { Opener = opener }.Open("https://example.org/");
        Assert.True(lines.TryTake(out var line, TimeSpan.FromSeconds(10)), "nothing was said");
        Assert.Equal(said, line);
        // A short second wait shows that the message is not repeated.
        Assert.False(lines.TryTake(out _, TimeSpan.FromMilliseconds(200)));
        Assert.Single(log.Lines);
    }

    [SkippableFact]
    public void A_link_that_opens_says_nothing()
    {
        Skip.If(OperatingSystem.IsWindows(), "the openers are Unix programs");
        var log = new Parkside.Play.Headless.RecordingLog();
        var said = new List<string>();
        var opener = new BrowserOpener(log, said.Add) { Opener = "/bin/true" };
        opener.Open("https://example.org/");
        // The opener's end has to be awaited first; empty lists would prove nothing while it is
        // still running.
        Assert.True(opener.Watching!.Wait(TimeSpan.FromSeconds(10)), "the opener did not end");
        Assert.Empty(said);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The game stands still once its window is left (focus lost or minimised) and goes on when it is back; a window
    /// never focused plays on; with the settings' choice to keep playing, nothing stops it.
    /// </summary>
    [Theory]
    [InlineData(false, "unfocused", "")]
    [InlineData(false, "focused unfocused focused", "paused resumed")]
    [InlineData(false, "focused minimised focused", "paused resumed")]
    [InlineData(false, "minimised", "paused")]
    [InlineData(true, "focused unfocused minimised focused", "")]
    public void The_game_stands_still_while_its_window_is_left_unless_the_player_keeps_it_playing(bool keepPlaying, string states, string traced)
    {
        var dir = Directory.CreateTempSubdirectory("parkside-pause-").FullName;
        try
        {
            var settings = Parkside.Store.ComfortSettings.Load(dir, new Parkside.Play.Headless.RecordingLog(), Desktop.Files.SystemFiles.Store);
            settings.KeepPlayingInBackground = keepPlaying;
            var trace = new StringWriter();
            var pause = new BackgroundPause(settings, trace);
            foreach (var state in states.Split(' '))
            {
                var still = pause.Update(focused: state == "focused", minimized: state == "minimised");
                // Minimising always counts as leaving the window, but losing focus counts only
                // once the window has had it. In these rows that is the same as the sequence
                // starting with "focused", which "unfocused" alone does not.
                Assert.Equal(!keepPlaying && state != "focused" && (state == "minimised" || states.StartsWith("focused", StringComparison.Ordinal)), still);
            }
            // The trace gets a line when the state changes, not on each update, and is joined into
            // one string for the comparison.
            Assert.Equal(traced, string.Join(' ', trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Shoelace formula: j trails i by one and starts at the last point, so the closing edge is
    /// included. The sign follows the winding: the 10 × 10 square gives 100 one way round and −100
    /// the other, which is why callers take the absolute value.
    /// </summary>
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
}
