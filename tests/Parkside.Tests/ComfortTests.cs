/*
 * Checks which targets a tap can reach, how Tab and Escape choose among them, and what the
 * settings file keeps between launches. The tests of targets start from NewGame, which gets past
 * the start fade, and compare element names with the fixed order in FathersSide. The music test
 * launches the game several times over one data folder, so whatever a later launch remembers must
 * have come from disk. The settings tests each work in a temporary folder and count log lines to
 * tell a quiet load from a complaint. The last test places saved windows on two made-up monitors.
 */
using System.Text;
using Parkside.Desktop.Files;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Scene;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>Outlines and keyboard play choose from the targets a tap can reach; the music choice outlives the game without touching its save.</summary>
public sealed class ComfortTests
{
    /// <summary>
    /// The order matters as much as the names, since the tests compare whole sequences. The first
    /// five entries are the top bar and the last three the item bar, and the close-up check slices
    /// the list by those counts, so a button added to either bar means changing the slices too.
    /// </summary>
    private static readonly string[] FathersSide =
    [
        "hintbotan", "savebotan", "outlinebotan", "gototitlebotan", "bgmbotan",
        "titioyagawahuusenkitaparea", "titioyataparea",
        "titioyagawahidariyajirusi", "titioyagawamigiyajirusi",
        "titioyagawabentitaparea", "titioyagawahimawaritaparea",
        "itempage1botan", "medaru0aikon", "itempage2botan",
    ];

    /// <summary>
    /// Runs the frames that clear the start fade. Without them the overlay uwagaki would be the one
    /// reachable target and the lists below would not match. The caller owns the world and must
    /// dispose it.
    /// </summary>
    private static TestWorld NewGame()
    {
        var world = new TestWorld();
        world.Host.LoadScreen(GameSetup.GameScreen);
        world.Frame(60);
        return world;
    }

    /// <summary>
    /// Keeps the order of the elements, so comparing the result with a list checks the order as
    /// well as the membership.
    /// </summary>
    private static List<string> Names(IEnumerable<SceneElement> elements) => elements.Select(e => e.Name).ToList();

    [Fact]
    public void Targets_run_in_reading_order_and_leave_out_what_a_tap_cannot_reach()
    {
        using var world = NewGame();
        Assert.Equal(FathersSide, Names(TapTargets.Visible(world.Host.Screen)));

        // The start fade's overlay covers everything: it alone can be reached.
        using var starting = new TestWorld();
        starting.Host.LoadScreen(GameSetup.GameScreen);
        Assert.Equal(["uwagaki"], Names(TapTargets.Visible(starting.Host.Screen)));

        // A close-up hides the side behind it, but not the top bar or the item bar.
        world.Host.RunOperation("titioyagawabentihukintap");
        // Visible is asked again after the operation, because its answer follows what the screen
        // shows at that moment.
        var closeUp = Names(TapTargets.Visible(world.Host.Screen));
        Assert.DoesNotContain("titioyagawamigiyajirusi", closeUp);
        Assert.DoesNotContain("titioyataparea", closeUp);
        // The slices pick hintbotan to bgmbotan at the front and the two page buttons with the
        // medaru0aikon slot at the end. The targets in between belong to the side or the close-up
        // and may differ.
        Assert.Equal(FathersSide[..5], closeUp[..5]);
        Assert.Equal(FathersSide[^3..], closeUp[^3..]);
        // The way back is looked for by the operation it runs, so the test does not depend on the
        // name of the button.
        Assert.Contains(closeUp, n => world.E(n).TapOperation == "titioyagawanimodoru");
    }

    [Fact]
    public void Tab_and_shift_tab_go_round_the_targets_and_lose_a_target_that_went_away()
    {
        using var world = NewGame();
        var comforts = world.Host.Comforts;
        var screen = world.Host.Screen;
        Assert.Null(comforts.Focus(screen));

        // The father has nothing to say to a player holding nothing out, and the first page is the one shown: Tab passes them by.
        string[] answering = [.. FathersSide.Where(n => n is not ("titioyataparea" or "itempage1botan"))];
        // There are 12 answering targets and 13 moves, so the last move has to wrap round to the
        // first target. The two moves back then wrap from the first target to the last and step on
        // to the one before it.
        var forward = Enumerable.Range(0, answering.Length + 1).Select(_ => comforts.MoveFocus(screen, backwards: false)!.Name).ToList();
        Assert.Equal([.. answering, answering[0]], forward);
        Assert.Equal(answering[^1], comforts.MoveFocus(screen, backwards: true)!.Name);
        Assert.Equal(answering[^2], comforts.MoveFocus(screen, backwards: true)!.Name);

        // Shift+Tab with nothing focused starts from the end.
        comforts.ClearFocus();
        Assert.Equal(answering[^1], comforts.MoveFocus(screen, backwards: true)!.Name);

        // The right arrow is focused, then a close-up covers it: the focus goes, and Tab starts afresh among what shows.
        while (comforts.MoveFocus(screen, backwards: false)!.Name != "titioyagawamigiyajirusi")
        {
        }
        // The loop above ends because the arrow is among the answering targets, as the forward
        // round has just shown. Focus is then asked without another key press, so it must notice
        // by itself that its target is covered.
        world.Host.RunOperation("titioyagawabentihukintap");
        Assert.Null(comforts.Focus(screen));
        // Focus restarts at the first target in reading order, not at the neighbour of the one
        // that was lost.
        Assert.Equal("hintbotan", comforts.MoveFocus(screen, backwards: false)!.Name);

        // The overlay with nothing on it to close answers nothing; with the save message on it, Tab stays on it.
        world.E("uwagaki").Show();
        Assert.Null(comforts.MoveFocus(screen, backwards: false));
        world.E("saveendtext").Show();
        Assert.Equal("uwagaki", comforts.MoveFocus(screen, backwards: false)!.Name);
        // With a single answering target both directions wrap onto it, so the focus stays put.
        Assert.Equal("uwagaki", comforts.MoveFocus(screen, backwards: true)!.Name);
    }

    [Fact]
    public void Escape_taps_the_topmost_way_out()
    {
        using var world = NewGame();
        // Looks up the target afresh at each call and gives null when nothing on the screen is a
        // way out. It only names the operation; the test must run it to move on.
        string? Escape() => TapTargets.EscapeTarget(world.Host.Screen, world.Host.Game.IsWayOut)?.TapOperation;

        Assert.Null(Escape());

        world.Host.RunOperation("titioyagawabentihukintap");
        Assert.Equal("titioyagawanimodoru", Escape());

        // The save message over the close-up closes first, then the close-up.
        world.Host.RunOperation("save");
        // Two ways out exist here, the overlay's and the close-up's, and the one lying on top must
        // win. Running each answer in turn peels the layers off until the bare side is left and
        // the answer is null.
        Assert.Equal("uwagakitap", Escape());
        world.Host.RunOperation(Escape()!);
        Assert.Equal("titioyagawanimodoru", Escape());
        world.Host.RunOperation(Escape()!);
        Assert.Null(Escape());
        Assert.True(world.E("titioyagawa").IsVisible);

        // The hint's question offers yes and no: Escape says no.
        world.Host.RunOperation("hintbotantap");
        Assert.Equal("hintno", Escape());

        // The enlarged item view has its own back button over the side.
        world.Host.RunOperation("hintno");
        // The place of the slot is read once, before the taps, and the same point is tapped twice,
        // since it takes both taps to reach the enlarged view.
        var slot = world.E("medaru0aikon").DrawRect;
        world.Host.Tap(slot.CentreX, slot.CentreY);
        world.Host.Tap(slot.CentreX, slot.CentreY);
        Assert.Equal("itemkakudaimodoru", Escape());
    }

    [Fact]
    public void Every_load_of_the_game_screen_starts_the_music_and_the_mute_lasts_in_its_own_file_beside_an_untouched_save()
    {
        using var world = new TestWorld();
        var log = new RecordingLog();
        // Each call stands for a fresh start of the game: new services and a new host over the
        // same data folder. The services are copied from the headless set one by one so that
        // Settings can be the real file in that folder.
        GameHost Launch()
        {
            var headless = HeadlessServices.Create(TestWorld.RealContent, TestWorld.RealSounds.Value, world.DataDir, log);
            var services = new GameServices
            {
                Content = headless.Content, Sounds = headless.Sounds, Store = headless.Store, Audio = headless.Audio, Log = log,
                Ads = headless.Ads, Browser = headless.Browser, Display = headless.Display,
                Settings = ComfortSettings.Load(world.DataDir, log, SystemFiles.Store),
            };
            var host = new GameHost(services, GameSetup.Game);
            host.LoadScreen(GameSetup.GameScreen);
            host.Frame(1 / 30.0);
            return host;
        }

        var first = Launch();
        Assert.True(first.Audio!.MusicPlaying);
        Assert.False(first.Comforts.Muted);
        // The button acts on the running music, and its effect is checked after one more frame.
        // ToggleMute is a separate choice, and since the test calls no Save, the toggle itself has
        // to write the file.
        first.RunOperation("bgmbotantap");
        first.Frame(2 / 30.0);
        Assert.False(first.Audio.MusicPlaying);
        first.Comforts.ToggleMute();

        // The music button is not remembered; the mute key is.
        var second = Launch();
        // Music plays although the mute is on: the mute is a state of its own and does not stop
        // the track or flip bgmon and bgmoff.
        Assert.True(second.Audio!.MusicPlaying);
        Assert.True(second.Screen!.Find("bgmon")!.IsOn);
        Assert.False(second.Screen.Find("bgmoff")!.IsOn);
        Assert.True(second.Comforts.Muted);
        second.Comforts.ToggleMute();
        // A third launch shows that switching the mute off is stored as well, not just switching
        // it on.
        Assert.False(Launch().Comforts.Muted);

        // Neither choice may leak into the game's save: its file is never created and the first
        // launch's store holds no values.
        Assert.False(File.Exists(Path.Combine(world.DataDir, PrefsStore.FileName)));
        Assert.Empty(first.Services.Store.Values);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Settings", StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_round_trip()
    {
        var dir = Directory.CreateTempSubdirectory("parkside-settings-").FullName;
        try
        {
            var log = new RecordingLog();
            var fresh = ComfortSettings.Load(dir, log, SystemFiles.Store);
            // With no file yet, the switches are false and no window is known. The empty log
            // checked at the end shows that a missing file is not a complaint.
            Assert.Equal((false, false, false, null), (fresh.Muted, fresh.KeepPlayingInBackground, fresh.Fullscreen, fresh.Window));
            fresh.Muted = fresh.Fullscreen = true;
            // The negative x stands for a window left of the main monitor's origin, and it has to
            // survive the trip unchanged.
            fresh.Window = new WindowPlace(-1200, 40, 720, 1280);
            Assert.True(fresh.Save());

            var again = ComfortSettings.Load(dir, log, SystemFiles.Store);
            Assert.Equal((true, false, true, new WindowPlace(-1200, 40, 720, 1280)), (again.Muted, again.KeepPlayingInBackground, again.Fullscreen, again.Window));
            // Changes one value each way, so the second save must replace the first and not merely
            // add to it.
            again.KeepPlayingInBackground = true;
            again.Muted = false;
            Assert.True(again.Save());
            var third = ComfortSettings.Load(dir, log, SystemFiles.Store);
            Assert.Equal((false, true), (third.Muted, third.KeepPlayingInBackground));
            Assert.Empty(log.Lines);
            // The settings file must be the one file left, so a save may leave no temporary file
            // behind.
            Assert.Equal([ComfortSettings.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
            if (!OperatingSystem.IsWindows())
            {
                // Only the owner may read or write the file. Unix modes do not exist on Windows,
                // where asking for them throws, hence the check around this line.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(again.FilePath));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The unknown key musicOff is skipped without a log line and does not count as a mute, while
    /// the window beside it is still taken.
    /// </summary>
    [Fact]
    public void An_older_file_with_the_music_buttons_choice_is_read_without_complaint()
    {
        var dir = Directory.CreateTempSubdirectory("parkside-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, ComfortSettings.FileName), """{"musicOff": true, "window": {"x": 5, "y": 6, "width": 540, "height": 960}}""");
            var log = new RecordingLog();
            var settings = ComfortSettings.Load(dir, log, SystemFiles.Store);
            Assert.Equal((false, new WindowPlace(5, 6, 540, 960)), (settings.Muted, settings.Window));
            Assert.Empty(log.Lines);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each row must cost exactly one log line and leave the defaults. The row cut short has
    /// already said muted is true before it breaks off, so nothing read before the damage may be
    /// kept. The last row is well-formed JSON of 10,015 bytes and is refused for its size alone.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "empty", [] },
        { "garbage", "not json at all"u8.ToArray() },
        { "cut short", """{"muted": true, "wind"""u8.ToArray() },
        { "a list", "[true]"u8.ToArray() },
        { "mute not a truth value", """{"muted": 1}"""u8.ToArray() },
        { "full screen not a truth value", """{"fullscreen": "yes"}"""u8.ToArray() },
        { "window without its height", """{"window": {"x": 1, "y": 2, "width": 300}}"""u8.ToArray() },
        { "window of no size", """{"window": {"x": 1, "y": 2, "width": 0, "height": 400}}"""u8.ToArray() },
        { "window beyond 32 bits", """{"window": {"x": 1e12, "y": 2, "width": 300, "height": 400}}"""u8.ToArray() },
        { "not UTF-8", [(byte)'{', 0xC3, 0x28, (byte)'}'] },
        { "far too large", Encoding.UTF8.GetBytes("{\"muted\": true" + new string(' ', 10_000) + "}") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_settings_file_is_ignored_and_replaced_by_the_next_save(string what, byte[] bytes)
    {
        var dir = Directory.CreateTempSubdirectory("parkside-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, ComfortSettings.FileName);
            File.WriteAllBytes(path, bytes);
            var log = new RecordingLog();
            var settings = ComfortSettings.Load(dir, log, SystemFiles.Store);
            Assert.False(settings.Muted, what);
            Assert.Null(settings.Window);
            Assert.Single(log.Lines);

            settings.Window = new WindowPlace(10, 20, 540, 960);
            Assert.True(settings.Save());
            Assert.Equal(new WindowPlace(10, 20, 540, 960), ComfortSettings.Load(dir, log, SystemFiles.Store).Window);
            // The log is shared by both loads, so a count still at one means the replaced file was
            // read without a new complaint.
            Assert.Single(log.Lines);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_folder_in_the_settings_place_is_ignored_and_a_save_says_it_failed()
    {
        var dir = Directory.CreateTempSubdirectory("parkside-settings-").FullName;
        try
        {
            // A folder of that name can be neither read as a file nor replaced by one, on any
            // platform.
            Directory.CreateDirectory(Path.Combine(dir, ComfortSettings.FileName));
            var log = new RecordingLog();
            var settings = ComfortSettings.Load(dir, log, SystemFiles.Store);
            Assert.Null(settings.Window);
            settings.Muted = true;
            Assert.False(settings.Save());
            // One line comes from the load and one from the failed save. The search below it makes
            // sure the failed save took its temporary file away.
            Assert.Equal(2, log.Lines.Count);
            Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The two monitors touch at x 1920. The right one ends at x 3200 and is 56 lower in height,
    /// which is what the row about a window too tall relies on.
    /// </summary>
    private static readonly WindowPlace Left = new(0, 0, 1920, 1080);
    private static readonly WindowPlace Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Each row holds a saved place and where it should open. A window at 1500 and 540 wide would
    /// end at 2040, so it moves back to 1920 - 540 = 1380. One at 1800 has 120 on the left monitor
    /// and 420 on the right, so it goes to 1920. One on no monitor is centred on the first: (1920 -
    /// 540) / 2 = 690 and (1080 - 960) / 2 = 60.
    /// </summary>
    public static TheoryData<string, WindowPlace, WindowPlace?> Places => new()
    {
        { "inside the left monitor", new(100, 50, 540, 960), new(100, 50, 540, 960) },
        { "half off the right edge", new(1500, 50, 540, 960), new(1380, 50, 540, 960) },
        { "above the top", new(100, -300, 540, 960), new(100, 0, 540, 960) },
        { "taller than the monitor it is on", new(2000, 0, 720, 1280), new(2000, 0, 720, 1024) },
        { "mostly on the right monitor", new(1800, 100, 540, 800), new(1920, 100, 540, 800) },
        { "on a monitor since unplugged", new(4000, 100, 540, 960), new(690, 60, 540, 960) },
        { "far too small", new(10, 10, 20, 20), new(10, 10, 180, 320) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_window_opens_on_a_monitor(string what, WindowPlace saved, WindowPlace? expected)
    {
        // 180 and 320 are the least width and height, to which the far too small window grows.
        // With no monitors at all there is no place to give, so the answer is null.
        Assert.True(expected == saved.OnMonitor([Left, Right], 180, 320), $"{what}: {saved.OnMonitor([Left, Right], 180, 320)}");
        Assert.Null(saved.OnMonitor([], 180, 320));
    }
}
