using Parkside.Host;
using Parkside.Scene;
using Parkside.Sound;

namespace Parkside.Game;

/// <summary>
/// The game screen's controller. Its state is the elements' own flags, the item toggles and the flags below;
/// one partial file per area of the park holds that area's elements and operations.
/// </summary>
public sealed partial class tavrinhomescript : ScreenController
{
    public const float FadeStep = 0.025f;
    public const float EndingFadePeak = 2f;

    /// <summary>Key of the has-save marker.</summary>
    public const string tavrinsavedatearuka = "saved0";

    /// <summary>Key of the cleared marker.</summary>
    public const string tavrinkuriasitaka = "saved01";

    /// <summary>The clear screen's buttons open the review and other-games addresses.</summary>
    public override IEnumerable<OperationSource> OperationSources(IBrowser browser) => [new Links.linkScript(browser)];

    // The blocking overlay and its fade.
    public SceneElement uwagaki = null!;
    public float uwagakialfa;
    public bool uwagakikaisiji;
    public bool uwagakiend;
    public bool uwagakiendorikaesi;

    // Clips, in the order of the game's sound list.
    public SoundClip itemgetnado = null!;
    public SoundClip selecton = null!;
    public SoundClip ketteikuriaon = null!;
    public SoundClip hasigookuoto = null!;
    public SoundClip hakoakeruoto = null!;
    public SoundClip takarabakoakeruoto = null!;
    public SoundClip kirakirakaidan = null!;
    public SoundClip kagiakeruoto = null!;
    public SoundClip kati = null!;
    public SoundClip pendekakuoto = null!;
    public SoundClip tenguhabatakioto = null!;
    public SoundClip kazehukuoto = null!;
    public SoundClip gasagasa = null!;
    public SoundClip mizusosoguoto = null!;
    public SoundClip monookiakeruoto = null!;
    public SoundClip kaerunakigoe = null!;
    public SoundClip jyanpuoto = null!;
    public SoundClip anahoruoto = null!;
    public SoundClip isitobirahirakuoto = null!;
    public SoundClip seikaioto = null!;
    public SoundClip huseikaioto = null!;
    public SoundClip nekononakigoe = null!;
    public SoundClip jyourooto = null!;

    // Shown by the ending fade; the rest of the clear screen lives with the ending.
    public SceneElement kuriagamen = null!;
    public SceneElement sepiamae = null!;

    public bool hinthyouji;

    public override void Awake()
    {
        Display.SetVSyncCount(0);
        Display.SetTargetFrameRate(30);
    }

    public override void Start()
    {
        AdSdk.SetEventsOnFrameThread(true);
        LoadRewardedAd();
        var continuing = Process.tudukikarahajimeru;
        uwagakialfa = uwagaki.Tint.A;
        ReadSavedValues();
        if (continuing)
        {
            RebuildFromSave();
        }
        else
        {
            titioyahukidasi1.Show();
            medaru0aikon.Show();
        }
        SavedAsOfNow();
    }

    public override void Update()
    {
        if (!uwagakikaisiji)
        {
            uwagakialfa -= FadeStep;
            SetOverlayAlpha();
            if (uwagakialfa <= 0f)
            {
                uwagakikaisiji = true;
                uwagaki.Hide();
            }
        }
        else if (uwagakiend && uwagakiendorikaesi)
        {
            uwagakialfa -= FadeStep;
            SetOverlayAlpha();
            if (uwagakialfa <= 0f)
            {
                uwagakiend = false;
                uwagakiendorikaesi = false;
                uwagaki.Hide();
                StartEndingSequence();
            }
        }
        else if (uwagakiend && !uwagakiendorikaesi && uwagakialfa < EndingFadePeak)
        {
            uwagakialfa += FadeStep;
            SetOverlayAlpha();
            if (uwagakialfa >= EndingFadePeak)
            {
                uwagakiendorikaesi = true;
                kuriagamen.Show();
                sepiamae.Show();
            }
        }
        if (hinthyouji)
        {
            ShowPaidHint();
        }
    }

    /// <summary>The overlay fades in or out frame by frame, and a paid hint shows on the frame after its reward.</summary>
    public override bool UpdateHasWork => !uwagakikaisiji || uwagakiend || hinthyouji;

    /// <summary>The choice the content puts the element in: its group of siblings of which at most one is on.</summary>
    private static ChoiceGroup ChoiceOf(SceneElement member) =>
        member.Choice ?? throw new InvalidOperationException($"the content puts '{member.Name}' in no choice");

    /// <summary>Makes the element the one of its choice that is on.</summary>
    private static void Choose(SceneElement member) => ChoiceOf(member).Choose(member);

    /// <summary>The state of a press-order lock: Sn of a run of counters of which at most one is set; S0 when none is.</summary>
    private static int RunState(params ReadOnlySpan<bool> counters)
    {
        for (var i = 0; i < counters.Length; i++)
        {
            if (counters[i])
            {
                return i + 1;
            }
        }
        return 0;
    }

    private void SetOverlayAlpha() => uwagaki.Tint = new Rgba(1f, 1f, 1f, uwagakialfa);
}
