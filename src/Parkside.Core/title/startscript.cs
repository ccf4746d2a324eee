using Parkside.Game;
using Parkside.Platform;

namespace Parkside.Title;

/// <summary>The title screen: a new game always, continue once saved, review once cleared.</summary>
public sealed class startscript : ScreenController
{
    /// <summary>True when the player chose to continue; lives for the whole process.</summary>
    public static bool tudukikarahajimeru;

    public string tavrinsavedatearuka = tavrinhomescript.tavrinsavedatearuka;
    public int tavrinsave1;
    public string tavrinkuriasitaka = tavrinhomescript.tavrinkuriasitaka;
    public int tavrinsave2;
    public SceneElement uwagaki = null!;
    public SceneElement loadbotan = null!;
    public SceneElement rebyubotan = null!;
    public SoundClip botanoto = null!;

    public static bool gettudukikara() => tudukikarahajimeru;

    /// <summary>Puts the process-wide flag back to its value at process start.</summary>
    internal static void ResetProcessState() => tudukikarahajimeru = false;

    public override void Awake()
    {
        Display.SetVSyncCount(0);
        Display.SetTargetFrameRate(30);
    }

    public override void Start()
    {
        tavrinsave1 = PlayerPrefs.Get(tavrinsavedatearuka);
        if (tavrinsave1 == 2)
        {
            loadbotan.Show();
        }
        tavrinsave2 = PlayerPrefs.Get(tavrinkuriasitaka);
        if (tavrinsave2 == 2)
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
        tudukikarahajimeru = continuing;
        StartSequence(gameniikou);
    }

    private IEnumerable<float> gameniikou()
    {
        yield return 0.2f;
        LoadScreen("gamegamen");
    }
}
