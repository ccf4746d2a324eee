using Parkside.Game;
using Parkside.Host;
using Parkside.Play.Authoring;
using Parkside.Play.Headless;
using Parkside.Play.Scenario;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>The authors' panel: the state it shows, a flag switched for trying, and the player's progress never written after.</summary>
public sealed class StatePanelTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("parkside-panel-").FullName;
    private readonly TriedStateFiles _files = new(StoreFiles.Managed);
    private readonly ScenarioSession _game;

    public StatePanelTests()
    {
        var log = new RecordingLog();
        var store = new PrefsStore(_dataDir, log, _files);
        _game = new ScenarioSession(() => new GameHost(HeadlessServices.Create(TestWorld.RealContent, TestWorld.RealSounds.Value, _dataDir, log, store: store), GameSetup.Game), store);
    }

    private string ProgressFile => Path.Combine(_dataDir, PrefsStore.FileName);

    private void Play(params string[] lines)
    {
        foreach (var line in lines)
        {
            _game.Execute(line);
        }
    }

    [Fact]
    public void A_switched_flag_changes_the_hint_the_panel_shows_and_no_save_after_it_reaches_the_disk()
    {
        var panel = new StatePanel(_files);
        // Every item had and used, the balloon down: what is left is the medals, the black cat's first.
        Play("store saved0 2", "store saved2 2", "store saved3 2", "store saved4 3", "store saved5 2", "store saved6 2", "store saved7 3",
            "store saved8 2", "store saved9 2", "store saved10 2", "store saved11 2", "store saved24 1", "title");
        Assert.Equal("the title screen: no flags", Assert.Single(panel.Lines(_game.Host!)).Text);
        Play("click loadbotan", "wait 1.7");
        // A save before anything is tried is the player's own and is written.
        Play("click savebotan", "expect visible saveendtext", "click uwagaki");
        var saved = File.ReadAllBytes(ProgressFile);
        var lines = panel.Lines(_game.Host!);
        Assert.Equal("hint now: 14", lines[0].Text);
        Assert.Contains(lines, l => l.Text == " 1 medaru0aikon");
        Assert.Contains(lines, l => l.Text == " 4 siyougokuriaseetkakikomi");
        Assert.Contains(lines, l => l is { Flag: "kuronekomedarutotta", On: false, Text: "[ ] kuronekomedarutotta" });

        // The black cat's medal as if taken: the panel says so, and the game's hint moves on to box 3.
        Assert.True(panel.Toggle(_game.Host!, "kuronekomedarutotta"));
        Assert.True(((tavrinhomescript)_game.Host!.Controller!).kuronekomedarutotta);
        lines = panel.Lines(_game.Host!);
        Assert.Equal("hint now: 15", lines[0].Text);
        Assert.Contains(lines, l => l is { Flag: "kuronekomedarutotta", On: true, Text: "[x] kuronekomedarutotta" });
        Assert.Equal("a state was tried: saving is off", lines[^1].Text);
        Assert.False(panel.Toggle(_game.Host!, "sirokuro1kaime"));

        Play("click savebotan", "expect visible savefailtext", "expect hidden saveendtext", "expect log " + TriedStateFiles.Refusal);
        Assert.Equal(saved, File.ReadAllBytes(ProgressFile));
        Assert.Equal(0, new PrefsStore(_dataDir, new RecordingLog(), StoreFiles.Managed).Get("saved26"));
    }

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);
}
