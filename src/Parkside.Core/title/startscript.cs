using Parkside.Game;
using Parkside.Host;
using Parkside.Scene;
using Parkside.Sound;

namespace Parkside.Title;

/// <summary>The title screen: a new game always, continue once saved, review once cleared.</summary>
public sealed partial class startscript : ScreenController
{
    public string tavrinsavedatearuka = tavrinhomescript.tavrinsavedatearuka;
    public int tavrinsave1;
    public string tavrinkuriasitaka = tavrinhomescript.tavrinkuriasitaka;
    public int tavrinsave2;
    public SceneElement uwagaki = null!;
    public SceneElement loadbotan = null!;
    public SceneElement rebyubotan = null!;
    public SoundClip botanoto = null!;

    /// <summary>The review and privacy buttons open their addresses.</summary>
    public override IEnumerable<OperationSource> OperationSources(IBrowser browser) => [new Links.linkScript(browser)];

    public override void Awake()
    {
        Display.SetVSyncCount(0);
        Display.SetTargetFrameRate(30);
    }

    public override void Start()
    {
        // A write that failed earlier in this run (the cleared marker, a refused save) is made again, since the
        // buttons below offer what the store holds. The player was told when it failed; failing again, it is in
        // the log and waits for the next start of this screen.
        if (PlayerPrefs.Unsaved)
        {
            _ = PlayerPrefs.Flush();
        }
        tavrinsave1 = PlayerPrefs.Get(tavrinsavedatearuka);
        if (tavrinsave1 == tavrinhomescript.Marked)
        {
            loadbotan.Show();
        }
        tavrinsave2 = PlayerPrefs.Get(tavrinkuriasitaka);
        if (tavrinsave2 == tavrinhomescript.Marked)
        {
            rebyubotan.Show();
        }
    }

    [Operation]
    public void newgametap() => Choose(continuing: false);

    [Operation]
    public void loadgametap() => Choose(continuing: true);

    private void Choose(bool continuing)
    {
        Play(botanoto);
        uwagaki.Show();
        Process.tudukikarahajimeru = continuing;
        StartSequence(gameniikou);
    }

    private IEnumerable<float> gameniikou()
    {
        yield return 0.2f;
        LoadScreen(GameSetup.GameScreen);
    }
}
