using System.Text.RegularExpressions;
using Parkside.Content;
using Parkside.Game;
using Parkside.Host;
using Parkside.Play.Authoring;
using Parkside.Play.Headless;
using Parkside.Play.Scenario;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>Content changed while the game runs: the screen rebuilt where the player is, or the problem told and the old screen kept.</summary>
public sealed class ReloadTests : IDisposable
{
    private const string SideFile = "screens/gamegamen/suidougawa.yaml";
    private readonly string _root = Directory.CreateTempSubdirectory("parkside-reload-").FullName;
    private readonly ScenarioSession _game;

    public ReloadTests()
    {
        foreach (var file in Directory.EnumerateFiles(TestWorld.RealContent.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_root, Path.GetRelativePath(TestWorld.RealContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Content = new ContentFolder(_root);
        var log = new RecordingLog();
        var store = new PrefsStore(Path.Combine(_root, "data"), log, new MemoryStoreFiles());
        _game = new ScenarioSession(() => new GameHost(HeadlessServices.Create(Content, TestWorld.RealSounds.Value, store.DataDir, log, store: store), GameSetup.Game), store);
        // On the water-tap side, a second into the chatter's bubbles, with one press into box 4's lock.
        Play("title", "click newgamebotan", "wait 1.7", "click titioyagawamigiyajirusi", "click osyaberizone", "wait 1");
        Controller.sirokuro1kaime = true;
    }

    private ContentFolder Content { get; }
    private GameHost Host => _game.Host!;
    private tavrinhomescript Controller => (tavrinhomescript)Host.Controller!;

    private void Play(params string[] lines)
    {
        foreach (var line in lines)
        {
            _game.Execute(line);
        }
    }

    private void Change(string file, string from, string to)
    {
        var path = Path.Combine(_root, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    [Fact]
    public void A_moved_place_is_rebuilt_where_the_player_stands_with_every_flag_kept_and_the_running_sequence_started_again()
    {
        var (screen, controller, overlay) = (Host.Screen, Controller, Host.Screen!.Find("uwagaki")!.Tint);
        Change(SideFile, "rect: [474, 556, 170, 290]", "rect: [400, 556, 170, 290]");

        var read = ContentRead.Of(Content);
        Assert.Empty(read.Problems);
        Assert.True(read.ApplyTo(Host));

        Assert.NotSame(screen, Host.Screen);
        Assert.Same(controller, Host.Controller);
        Assert.Equal(400, Host.Screen!.Find("osyaberizone")!.CanvasRect.X);
        Assert.Equal(overlay, Host.Screen.Find("uwagaki")!.Tint);
        Assert.True(Controller.sirokuro1kaime);
        Play("expect visible suidougawa", "expect visible osyaberiup", "expect hidden titioyagawa");

        // The bubbles began again at the reload: their hint is seen six seconds on, not five.
        Play("wait 5.5", "expect flag hukidasihintmita false", "wait 0.6", "expect flag hukidasihintmita true", "expect visible hukidasi3");

        // The controller's lists and choices of elements, made before the reload, are the new screen's: walking round hides
        // the new sides and shows the father's bubble of the new screen.
        Play("click osyaberiupback", "click suidougawahidariyajirusi", "expect visible titioyagawa", "expect visible titioyahukidasi1", "expect hidden suidougawa",
            "click titioyagawamigiyajirusi", "expect hidden titioyagawa", "expect visible suidougawa");
    }

    public static TheoryData<string, string, string> Breakages => new()
    {
        // The line is wherever the parser gives up, below the changed one.
        { "rect: [474, 556, 170, 290]", "rect: [474, 556, 170", $@"content/{Regex.Escape(SideFile)}:\d+: syntax error" },
        { "- name: osyaberiup\n", "- name: osyaberiupp\n", Regex.Escape("tavrinhomescript field 'osyaberiup' has no element") },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_change_is_told_by_file_and_line_and_the_last_good_screen_plays_on(string from, string to, string told)
    {
        var screen = Host.Screen;
        Change(SideFile, from, to);

        var read = ContentRead.Of(Content);
        Assert.Matches(told, read.Summary);
        Assert.False(read.ApplyTo(Host));
        Assert.Same(screen, Host.Screen);
        Play("expect visible osyaberiup", "click osyaberiupback", "expect visible suidougawa");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
