using Parkside.Desktop.Files;
using Parkside.Game;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Scenario;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>Continuing rebuilds the bar and the father's side from the store; each side is worked out on arrival.</summary>
public class SaveAndSidesTests
{
    private static TestWorld Continue(string store) => TestWorld.Continue(store);

    private static string[] OnAmong(TestWorld world, params string[] names) => names.Where(n => world.E(n).IsOn).ToArray();

    private static readonly string[] FathersOverlays =
    [
        "titioyagawahidariaki", "titioyagawahidarimannakaaki", "titioyagawahidarimigiaki", "titioyagawamannakaaki",
        "titioyagawamannakamigiaki", "titioyagawamigiaki", "titioyagawazenbuaki", "titioyagawahasigosiyougo",
        "titioyagawahuusenorosigo", "titioyahukidasi1", "titioyahukidasi2", "titioyahukidasi3",
    ];

    [Theory]
    // store → what the father's side shows on continue
    [InlineData("", "titioyahukidasi1")]
    [InlineData("saved0=2", "titioyahukidasi1")]
    [InlineData("saved3=2 saved10=2 saved12=1", "")]
    [InlineData("saved3=2 saved10=1", "titioyahukidasi3")]
    [InlineData("saved3=0 saved10=2 saved12=1", "titioyahukidasi1")]
    [InlineData("saved3=2 saved4=3", "titioyagawamannakaaki titioyahukidasi2")]
    [InlineData("saved3=2 saved8=2 saved24=0", "titioyagawahasigosiyougo titioyahukidasi2")]
    [InlineData("saved3=2 saved8=2 saved24=1", "titioyagawahuusenorosigo titioyahukidasi2")]
    [InlineData("saved3=2 saved8=1 saved24=1", "titioyahukidasi2")]
    [InlineData("saved16=1 saved17=1", "titioyagawahidarimigiaki titioyahukidasi1")]
    [InlineData("saved16=1 saved17=1 saved4=1", "titioyagawazenbuaki titioyahukidasi1")]
    [InlineData("saved16=2 saved17=-1 saved4=9", "titioyahukidasi1")]
    public void Continuing_rebuilds_the_fathers_side(string store, string shown)
    {
        using var world = Continue(store);
        Assert.Equal(shown, string.Join(' ', OnAmong(world, FathersOverlays)));
    }

    [Theory]
    [InlineData("", "medaru0aikon")]
    [InlineData("saved1=3", "medaru3aikon")]
    [InlineData("saved1=6", "siyougomedaru5")]
    [InlineData("saved1=7", "")]
    [InlineData("saved1=-1 saved4=3 saved7=2", "siyougokuriaseetkakikomi jyouromizuiriaikon")]
    [InlineData("saved4=4 saved12=2 saved9=2", "medaru0aikon siyougosougankyou")]
    public void Continuing_restores_each_slot_and_ignores_values_outside_its_encoding(string store, string shown)
    {
        using var world = Continue(store);
        var slots = world.Host.Screen!.DrawOrder.Where(e => e.Parent?.Name is "item1page" or "item2page" && e.IsOn
            && (e.Name.EndsWith("aikon", StringComparison.Ordinal) || e.Name.StartsWith("siyougo", StringComparison.Ordinal))).Select(e => e.Name);
        Assert.Equal(shown, string.Join(' ', slots));
    }

    [Fact]
    public void Saving_writes_the_marker_and_every_key_first_element_on_winning()
    {
        using var world = Continue("saved1=3 saved14=1 saved27=5");
        world.E("siyougomedaru5").Show();
        world.E("siyougokuriaseetkakikomi").Show();
        world.Host.RunOperation("save");
        var store = new PrefsStore(world.DataDir, world.Log, SystemFiles.Store);
        Assert.Equal(2, store.Get("saved0"));
        Assert.Equal(3, store.Get("saved1"));
        Assert.Equal(3, store.Get("saved4"));
        Assert.Equal(1, store.Get("saved14"));
        Assert.Equal(0, store.Get("saved27"));
        Assert.Equal(28, store.Values.Count);
        Assert.True(world.E("saveendtext").IsVisible);
        Assert.True(world.E("uwagaki").IsVisible);
        var game = world.Controller<tavrinhomescript>();
        Assert.Equal(3, game.medaruaikon1);
        Assert.Equal(2, game.tavrinsave1);
    }

    [Fact]
    public void A_save_that_does_not_reach_the_disk_says_so_once_and_the_next_save_tries_again()
    {
        using var world = Continue("saved3=1");
        // The data folder turns into a file: nothing can be written there.
        Directory.Delete(world.DataDir, recursive: true);
        File.WriteAllText(world.DataDir, "");
        world.Log.Lines.Clear();
        world.Host.RunOperation("save");
        Assert.True(world.E("savefailtext").IsVisible);
        Assert.False(world.E("saveendtext").IsVisible);
        Assert.Contains("could not be written", Assert.Single(world.Log.Lines), StringComparison.Ordinal);
        world.Host.RunOperation("uwagakitap");
        Assert.False(world.E("savefailtext").IsVisible);
        Assert.False(world.E("uwagaki").IsVisible);

        File.Delete(world.DataDir);
        world.Host.RunOperation("save");
        Assert.True(world.E("saveendtext").IsVisible);
        Assert.False(world.E("savefailtext").IsVisible);
        var store = new PrefsStore(world.DataDir, world.Log, SystemFiles.Store);
        Assert.Equal((2, 1, 28), (store.Get("saved0"), store.Get("saved3"), store.Values.Count));
    }

    /// <summary>
    /// The store's calls fail as the system fails them; the log is a real one that cannot write either: on a
    /// full disk its file is the device that is always full, and with the data folder a file it has no folder.
    /// </summary>
    [SkippableTheory]
    [InlineData("a full disk", "No space left on device")]
    [InlineData("a read-only folder", "Access to the path")]
    [InlineData("the data folder a file", "already exists")]
    public void A_disk_fault_refuses_the_save_keeps_the_old_file_and_the_game_goes_on(string fault, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "a device that is always full");
        var dir = Path.GetFullPath("/home/player/.local/share/parkside");
        var path = Path.Combine(dir, PrefsStore.FileName);
        var disk = new FakeDisk().WithFolder(fault == "the data folder a file" ? Path.GetDirectoryName(dir)! : dir);
        var old = fault == "the data folder a file" ? dir : path;
        disk[old] = "{\"saved0\": 2, \"saved3\": 1}"u8.ToArray();
        disk.Fault = (call, _) => (fault, call) switch
        {
            ("a full disk", "write" or "flush") => new IOException("No space left on device", 28),
            ("a read-only folder", "create" or "rename" or "delete") => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            _ => null,
        };
        var logDir = Directory.CreateTempSubdirectory("parkside-log-").FullName;
        try
        {
            var logFolder = Path.Combine(logDir, "parkside");
            if (fault == "the data folder a file")
            {
                File.WriteAllText(logFolder, "");
            }
            else
            {
                Directory.CreateDirectory(logFolder);
                File.CreateSymbolicLink(Path.Combine(logFolder, FileLog.FileName), "/dev/full");
            }
            using var fileLog = new FileLog(logFolder, SystemFiles.Native, TextWriter.Null);
            var log = new RecordingLog(fileLog);
            var store = new PrefsStore(dir, log, disk);
            var host = new GameHost(HeadlessServices.Create(TestWorld.RealContent, TestWorld.RealSounds.Value, dir, log, store: store), GameSetup.Game);
            host.Process.tudukikarahajimeru = true;
            host.LoadScreen(GameSetup.GameScreen);
            var oldBytes = disk[old];

            host.RunOperation("save");
            Assert.True(host.Screen!.Find("savefailtext")!.IsVisible);
            Assert.False(host.Screen.Find("saveendtext")!.IsVisible);
            Assert.Contains(message, Assert.Single(log.Lines, l => l.Contains("could not be written", StringComparison.Ordinal)), StringComparison.Ordinal);
            Assert.Equal(oldBytes, disk[old]);
            Assert.DoesNotContain(disk.Files(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));

            // The game goes on, and once the fault is gone the next save goes through.
            host.RunOperation("uwagakitap");
            host.RunOperation("suidougawahe");
            for (var frame = 1; frame <= 60; frame++)
            {
                host.Frame(frame / 30.0);
            }
            disk.Fault = null;
            if (fault == "the data folder a file")
            {
                disk.Delete(dir);
            }
            host.RunOperation("save");
            Assert.True(host.Screen.Find("saveendtext")!.IsVisible);
            // The continue read the old file where there was one, and the save keeps what it read.
            var saved = new PrefsStore(dir, log, disk);
            Assert.Equal((2, old == path ? 1 : 0), (saved.Get("saved0"), saved.Get("saved3")));
        }
        finally
        {
            Directory.Delete(logDir, recursive: true);
        }
    }

    [Fact]
    public void A_new_game_reads_the_mirrors_but_restores_nothing()
    {
        using var world = new TestWorld();
        world.Host.Services.Store.Set("saved3", 2);
        world.Host.Services.Store.Set("saved16", 1);
        world.Host.LoadScreen(GameSetup.GameScreen);
        var game = world.Controller<tavrinhomescript>();
        Assert.Equal(2, game.akapenaikon1);
        Assert.False(game.kaimonomedarutotta);
        Assert.False(world.E("siyougoakapen").IsOn);
        Assert.True(world.E("titioyahukidasi1").IsOn);
    }

    [Theory]
    // store, the go-to-side operations in turn, the side pictures on afterwards
    [InlineData("saved5=1", "suidougawahe", "suidougawa")]
    [InlineData("saved5=1 saved2=1", "suidougawahe", "suidougawa suidougawamannakaaki")]
    [InlineData("saved3=1 saved2=2 saved5=2", "suidougawahe", "suidougawa suidougawazenbuaki")]
    [InlineData("saved3=2 saved5=1", "suidougawahe", "suidougawa suidougawahidarimigiaki")]
    [InlineData("saved6=1", "suidougawahe tetubougawahe", "tetubougawa")]
    [InlineData("saved6=2", "suidougawahe tetubougawahe", "tetubougawahappaari")]
    [InlineData("saved5=1", "jyangurujimugawahe", "jyangurujimugawa")]
    [InlineData("saved5=2", "jyangurujimugawahe", "jyangurujimugawayogoreotosigo")]
    [InlineData("saved5=2 saved6=1 saved9=1", "jyangurujimugawahe", "jyangurujimugawahidariaki")]
    [InlineData("saved5=2 saved6=2 saved9=2 saved11=1", "jyangurujimugawahe", "jyangurujimugawamannakaaki")]
    [InlineData("saved5=2 saved6=2", "jyangurujimugawahe", "jyangurujimugawamigiaki")]
    public void Each_side_shows_the_variant_its_state_asks_for(string store, string walk, string shown)
    {
        using var world = Continue(store);
        foreach (var operation in walk.Split(' '))
        {
            world.Host.RunOperation(operation);
        }
        var sides = new[] { "titioyagawa", "suidougawa", "tetubougawa", "jyangurujimugawa" };
        // The jungle-gym side's stage pictures sit in the side's base, which is on whenever one of them is.
        var on = world.Host.Screen!.DrawOrder
            .Where(e => e.Name != "jyangurujimugawabase" && (e.Parent is null || e.Parent.Name == "jyangurujimugawabase"))
            .Where(e => e.IsOn && !e.CatchesTaps && sides.Any(s => e.Name.StartsWith(s, StringComparison.Ordinal)))
            .Select(e => e.Name);
        Assert.Equal(shown, string.Join(' ', on));
    }

    [Theory]
    // store (left, middle and right box open) → the father's box overlay
    [InlineData("saved16=1", "titioyagawahidariaki")]
    [InlineData("saved4=1", "titioyagawamannakaaki")]
    [InlineData("saved17=1", "titioyagawamigiaki")]
    [InlineData("saved16=1 saved4=1", "titioyagawahidarimannakaaki")]
    [InlineData("saved16=1 saved17=1", "titioyagawahidarimigiaki")]
    [InlineData("saved4=1 saved17=1", "titioyagawamannakamigiaki")]
    [InlineData("saved16=1 saved4=1 saved17=1", "titioyagawazenbuaki")]
    public void The_fathers_overlays_leave_with_the_side_either_way_round_and_come_back_with_it(string store, string overlay)
    {
        using var world = Continue(store);
        foreach (var (away, back) in new[] { ("suidougawahe", "titioyagawahe"), ("jyangurujimugawahe", "titioyagawahe") })
        {
            world.Host.RunOperation(away);
            Assert.Equal("", string.Join(' ', FathersOverlays.Where(n => world.E(n).IsVisible)));
            world.Host.RunOperation(back);
            Assert.Equal($"{overlay} titioyahukidasi1", string.Join(' ', FathersOverlays.Where(n => world.E(n).IsVisible)));
        }
    }

    [Fact]
    public void Arriving_hides_the_sets_of_the_two_neighbours_only()
    {
        using var world = Continue("");
        world.Host.RunOperation("tetubougawahe");
        // The father's side is opposite the iron-bar side: its pictures are left as they were.
        Assert.True(world.E("titioyagawa").IsOn);
        world.E("tetubougawatengunasi").Show();
        world.Host.RunOperation("jyangurujimugawahe");
        Assert.False(world.E("tetubougawatengunasi").IsOn);
        Assert.False(world.E("titioyagawa").IsOn);
    }

    [Fact]
    public void The_fathers_return_puts_every_dial_back_to_A()
    {
        using var world = Continue("");
        world.E("a1").Hide();
        world.E("q1").Show();
        world.E("z3").Show();
        world.Host.RunOperation("titioyagawanimodoru");
        foreach (var dial in new[] { "1", "2", "3" })
        {
            var on = "abcdefghijklmnopqrstuvwxyz".Select(c => c + dial).Where(n => world.E(n).IsOn);
            Assert.Equal([ "a" + dial ], on);
        }
    }

    /// <summary>
    /// The cleared marker on a disk that fails every flush while the chest opens: the clear screen says it was not
    /// kept, and the title screen writes it again (failing again, the log says so). After a restart the review
    /// button offers only what reached the disk.
    /// </summary>
    [Theory]
    // no fault, or the disk mends before the title starts (true) or not (false) → the review button after a restart
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_cleared_marker_that_did_not_reach_the_disk_is_shown_and_written_again_at_the_title(bool? mends, bool reviewAfterRestart)
    {
        var dir = Path.GetFullPath("/home/player/.local/share/parkside");
        var disk = new FakeDisk().WithFolder(dir);
        var log = new RecordingLog();
        var session = new ScenarioSession(
            () => new GameHost(HeadlessServices.Create(TestWorld.RealContent, TestWorld.RealSounds.Value, dir, log, store: new PrefsStore(dir, log, disk)), GameSetup.Game),
            new PrefsStore(dir, log, disk));
        void Play(params string[] lines) => Assert.Equal("PASS marker", ScenarioRunner.Play("marker", lines, session).ToString());

        Play("store saved1 6", "store saved3 2", "store saved10 2", "store saved12 1", "store saved0 2",
            "title", "tap loadgametap", "wait 1.7", "tap suidougawahe", "tap tetubougawahe", "tap itempage2he", "select kagitoggle");
        disk.Fault = (call, _) => mends is null || call != "flush" ? null : new IOException("Input/output error", 5);
        Play("click takarabako", "wait 16", "expect visible rebyubotan", $"expect {(mends is null ? "hidden" : "visible")} kuriakirokusippai");
        if (mends == true)
        {
            disk.Fault = null;
        }
        log.Lines.Clear();
        Play("click kuriakaratitlehebotan", "wait 1", "expect screen taitlegamen", "expect visible rebyubotan");
        Assert.Equal(mends == false, log.Lines.Any(l => l.Contains("could not be written: Input/output error", StringComparison.Ordinal)));
        disk.Fault = null;
        Play("restart", $"expect {(reviewAfterRestart ? "visible" : "hidden")} rebyubotan");
    }
}
