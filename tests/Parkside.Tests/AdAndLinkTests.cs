/*
 * Checks the game's advertising and links headless, against an offline ad service and a browser
 * that records the addresses it is asked to open. The two log tests build a second host through
 * Game, give it a log of their own, step it with Frames and compare the complete log, so a
 * missing, extra or reordered line fails them. The banner and link tests use the host of TestWorld
 * instead. The last test runs the real BrowserOpener with a PATH on which no program can be found.
 */
using System.Reflection;
using Parkside.Ads;
using Parkside.Desktop;
using Parkside.Game;
using Parkside.Host;
using Parkside.Links;
using Parkside.Log;
using Parkside.Play.Headless;

namespace Parkside.Tests;

public class AdAndLinkTests
{
    [Fact]
    public void A_filled_run_logs_every_advertising_event_in_order()
    {
        using var world = new TestWorld();
        var log = new LevelLog();
        var (host, ads) = Game(world, log, fill: true);
        var game = (tavrinhomescript)host.Controller!;
        // The screen's first rewarded ad arrives during these frames and gives the first expected
        // line; without them the hint below would have no ad to show.
        Frames(host, 2);

        host.RunOperation("hintbotantap");
        host.RunOperation("hintyes");
        // The reward comes while the ad is still on screen, and closing is a separate step. The
        // expected lines show a new rewarded ad loaded after each of the two.
        ads.GrantReward();
        Frames(host, 2);
        ads.CloseOnScreen();
        Frames(host, 2);

        LoadAd(game);
        Frames(host, 2);
        game.ShowInterstitialAd();
        ads.ClickOnScreen();
        ads.CloseOnScreen();
        // The interstitial was used up by the first showing and is not loaded again by itself, so
        // this second call must log "cannot be shown". That is also why LoadAd is called again
        // below.
        game.ShowInterstitialAd();

        LoadAd(game);
        Frames(host, 2);
        // Both ads are loaded at this point, so the errors come from opening and not from a
        // missing ad. Afterwards only the rewarded ad is loaded again, which gives the last
        // expected line.
        ads.FailToOpen = true;
        game.ShowInterstitialAd();
        game.ShowRewardedAd();
        ads.FailToOpen = false;
        Frames(host, 2);

        Assert.Equal(
        [
            "info: Rewarded ad loaded.",
            "info: Rewarded ad granted a reward: 1",
            "info: Rewarded ad loaded.",
            "info: Rewarded Ad full screen content closed.",
            "info: Rewarded ad loaded.",
            "info: Interstitial ad loaded.",
            "info: Interstitial ad full screen content opened.",
            "info: Interstitial ad recorded an impression.",
            "info: Interstitial ad paid 0 USD.",
            "info: Interstitial ad was clicked.",
            "info: Interstitial ad full screen content closed.",
            "info: Interstitial ad cannot be shown.",
            "info: Interstitial ad loaded.",
            "error: Interstitial ad failed to open full screen content with error : The ad could not be opened.",
            "error: Rewarded ad failed to open full screen content with error : The ad could not be opened.",
            "info: Rewarded ad loaded.",
        ], log.Lines);
        Assert.True(ads.BannerShown);
    }

    [Fact]
    public void An_unfilled_run_logs_each_failure_and_shows_nothing()
    {
        using var world = new TestWorld();
        var log = new LevelLog();
        var (host, ads) = Game(world, log, fill: false);
        var game = (tavrinhomescript)host.Controller!;
        Frames(host, 2);

        host.RunOperation("hintbotantap");
        host.RunOperation("hintyes");
        LoadAd(game);
        Frames(host, 2);
        game.ShowInterstitialAd();

        // The failed rewarded load is logged once although more frames follow, so this also pins
        // that it is not retried during them.
        Assert.Equal(
        [
            "info: Rewarded ad failed to load with error: No fill.",
            "info: Rewarded ad cannot be shown.",
            "info: Interstitial ad failed to load with error: No fill.",
            "info: Interstitial ad cannot be shown.",
        ], log.Lines);
        Assert.Null(ads.OnScreen);
        Assert.False(ads.BannerShown);
        // With no ad to watch there is no reward, and accepting the hint must leave hint1 off.
        Assert.False(host.Screen!.Find("hint1")!.IsOn);
    }

    [Fact]
    public void Both_screens_request_the_bottom_banner_when_they_start()
    {
        using var world = new TestWorld();
        var ads = (OfflineAdService)world.Host.Services.Ads;
        world.Host.LoadScreen(GameSetup.TitleScreen);
        // Loading the screen alone does not request the banner; it takes the first frame, in which
        // the screen starts.
        Assert.False(ads.BannerShown);
        world.Frame();
        Assert.True(ads.BannerShown);
        world.Host.LoadScreen(GameSetup.GameScreen);
        world.Frame();
        Assert.True(ads.BannerShown);
    }

    [Fact]
    public void Each_screen_load_destroys_the_old_screens_banner_so_one_stays_alive()
    {
        using var world = new TestWorld();
        var ads = (OfflineAdService)world.Host.Services.Ads;
        // The order covers title to game, game to title and, at the end, the game screen loaded
        // over itself.
        foreach (var screen in new[] { GameSetup.TitleScreen, GameSetup.GameScreen, GameSetup.TitleScreen, GameSetup.GameScreen, GameSetup.GameScreen })
        {
            world.Host.LoadScreen(screen);
            world.Frame(30);
            var bannerElements = world.Host.Screen!.DrawOrder.Count(e => e.IsVisible && e.Behaviours.Any(b => b.Name == nameof(adaptivebaner)));
            Assert.Equal(1, bannerElements);
            // Compares what is drawn with what the service holds: a banner left over from the
            // previous screen would make BannersAlive 2 while one element is visible.
            Assert.Equal(bannerElements, ads.BannersAlive);
            Assert.True(ads.BannerShown);
        }
    }

    [Theory]
    [InlineData("rebyubButton", "/store/apps/details", "id")]
    [InlineData("othergamesbutton", "/store/apps/developer", "id")]
    [InlineData("privacybutton", "/search", "updated-max max-results")]
    public void Each_link_opens_its_secure_address(string operation, string path, string keys)
    {
        using var world = new TestWorld();
        world.Host.LoadScreen(GameSetup.TitleScreen);
        Assert.True(world.Host.RunOperation(operation));
        var opened = Assert.Single(((RecordingBrowser)world.Host.Services.Browser).Opened);
        var uri = new Uri(opened);
        Assert.Equal((Uri.UriSchemeHttps, path), (uri.Scheme, uri.AbsolutePath));
        var query = uri.Query.TrimStart('?').Split('&');
        // Compares the names of the query keys in their order, not their values: "updated-max
        // max-results" demands exactly these two, in this order.
        Assert.Equal(keys.Split(' '), query.Select(q => q.Split('=')[0]));
        if (operation == "privacybutton")
        {
            // A plus sign in the first value must stay escaped as %2B, because a bare + in a query
            // is commonly read as a space.
            Assert.Contains("%2B", query[0], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_title_buttons_open_the_review_and_privacy_pages()
    {
        using var world = new TestWorld();
        world.Host.Services.Store.Set("saved01", 2);
        world.Host.LoadScreen(GameSetup.TitleScreen);
        foreach (var name in new[] { "rebyubotan", "privacybotan" })
        {
            // Taps the middle of each button as drawn, so the path from touch to operation is
            // tested too, where the theory above calls the operation by name.
            var r = world.E(name).DrawRect;
            world.Host.Tap(r.CentreX, r.CentreY);
        }
        Assert.Equal([linkScript.ReviewAddress, linkScript.PrivacyAddress], ((RecordingBrowser)world.Host.Services.Browser).Opened);
    }

    [SkippableFact]
    public void A_missing_opener_logs_one_line_and_opens_nothing()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows opens addresses through its shell");
        var path = Environment.GetEnvironmentVariable("PATH");
        var empty = Directory.CreateTempSubdirectory("parkside-nopath-").FullName;
        var log = new LevelLog();
        try
        {
            // PATH belongs to the whole process, so the finally block must put it back even when
            // the opener throws. The folder is still empty by then, which the non-recursive delete
            // relies on.
            Environment.SetEnvironmentVariable("PATH", empty);
            new BrowserOpener(log).Open(linkScript.ReviewAddress);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(empty);
        }
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("error: cannot open " + linkScript.ReviewAddress, line, StringComparison.Ordinal);
    }

    /// <summary>A game screen over its own log, with the start fade over and the first loads delivered.</summary>
    private static (GameHost Host, OfflineAdService Ads) Game(TestWorld world, IGameLog log, bool fill)
    {
        // Reuses the content and sounds the world has already loaded, but creates new services
        // around the given log.
        var services = HeadlessServices.Create(world.Content, world.Host.Services.Sounds, world.DataDir, log);
        var ads = (OfflineAdService)services.Ads;
        // Must be set before LoadScreen, so that the screen's first ad requests already meet the
        // chosen outcome.
        ads.Fill = fill;
        var host = new GameHost(services, GameSetup.Game);
        // No frame is run here; both callers run two before they act, and the first loads arrive
        // in those.
        host.LoadScreen(GameSetup.GameScreen);
        return (host, ads);
    }

    private static void Frames(GameHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Frame takes a point in time, not a duration, so each step is added to the host's own
            // clock: two frames move it on by 2/30 of a second.
            host.Frame(host.Now + (1.0 / 30));
        }
    }

    /// <summary>The interstitial is loaded by the to-title button and the ending; here it is asked for directly.</summary>
    private static void LoadAd(tavrinhomescript game) =>
        typeof(tavrinhomescript).GetMethod("LoadAd", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(game, null);

    /// <summary>
    /// Puts the level before each line, so that the expected lists check the level together with
    /// the text and an unexpected warning fails them as well.
    /// </summary>
    private sealed class LevelLog : IGameLog
    {
        public List<string> Lines { get; } = [];

        public void Info(string line) => Lines.Add("info: " + line);

        public void Warning(string line) => Lines.Add("warning: " + line);

        public void Error(string line) => Lines.Add("error: " + line);
    }
}
