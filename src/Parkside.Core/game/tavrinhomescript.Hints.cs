using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// Hints: which of the seventeen fits the stage, paid for once per visit with a rewarded advertisement,
// and the two switches of the open panel: hint or answer, Japanese or English.
public sealed partial class tavrinhomescript
{
    public const int HintCount = 17;

    /// <summary>The hints that also have a full answer.</summary>
    public static readonly int[] AnswerHints = [1, 2, 3, 5, 6, 7, 9, 10, 11, 12, 15, 16];

    /// <summary>The hints without one, in the order the language switch looks for their text.</summary>
    public static readonly int[] PlainHints = [4, 8, 13, 14, 17];

    public SceneElement hintkakunin = null!;

    public SceneElement hint1 = null!, hint2 = null!, hint3 = null!, hint4 = null!, hint5 = null!, hint6 = null!;
    public SceneElement hint7 = null!, hint8 = null!, hint9 = null!, hint10 = null!, hint11 = null!, hint12 = null!;
    public SceneElement hint13 = null!, hint14 = null!, hint15 = null!, hint16 = null!, hint17 = null!;

    public SceneElement hint1ja = null!, hint2ja = null!, hint3ja = null!, hint4ja = null!, hint5ja = null!, hint6ja = null!;
    public SceneElement hint7ja = null!, hint8ja = null!, hint9ja = null!, hint10ja = null!, hint11ja = null!, hint12ja = null!;
    public SceneElement hint13ja = null!, hint14ja = null!, hint15ja = null!, hint16ja = null!, hint17ja = null!;

    public SceneElement hint1en = null!, hint2en = null!, hint3en = null!, hint4en = null!, hint5en = null!, hint6en = null!;
    public SceneElement hint7en = null!, hint8en = null!, hint9en = null!, hint10en = null!, hint11en = null!, hint12en = null!;
    public SceneElement hint13en = null!, hint14en = null!, hint15en = null!, hint16en = null!, hint17en = null!;

    public SceneElement tip1ja = null!, tip2ja = null!, tip3ja = null!, tip5ja = null!, tip6ja = null!, tip7ja = null!;
    public SceneElement tip9ja = null!, tip10ja = null!, tip11ja = null!, tip12ja = null!, tip15ja = null!, tip16ja = null!;

    public SceneElement tip1en = null!, tip2en = null!, tip3en = null!, tip5en = null!, tip6en = null!, tip7en = null!;
    public SceneElement tip9en = null!, tip10en = null!, tip11en = null!, tip12en = null!, tip15en = null!, tip16en = null!;

    // The hint/answer switch and its four faces, the language switch and its two, and the close button.
    public SceneElement hintkotaekirikaebotan = null!;
    public SceneElement nihongokotaebotan = null!, nihongohintbotan = null!, eigokotaebotan = null!, eigohintbotan = null!;
    public SceneElement gengobotan = null!;
    public SceneElement eigobotan = null!, nihongobotan = null!;
    public SceneElement hintkesubotan = null!;

    // Shown during this visit; never saved.
    public bool hint1mita, hint2mita, hint3mita, hint4mita, hint5mita, hint6mita, hint7mita, hint8mita, hint9mita;
    public bool hint10mita, hint11mita, hint12mita, hint13mita, hint14mita, hint15mita, hint16mita, hint17mita;

    /// <summary>The panel shown, the switch's face and the language button's face: one of each at a time.</summary>
    private ChoiceGroup Panels => field ??= ChoiceOf(hint1);
    private ChoiceGroup SwitchFaces => field ??= ChoiceOf(nihongokotaebotan);
    private ChoiceGroup LanguageFaces => field ??= ChoiceOf(eigobotan);

    // Index N-1 holds hint N's element; the answers have none for the five plain hints.
    private SceneElement[] HintPanels => field ??=
        [hint1, hint2, hint3, hint4, hint5, hint6, hint7, hint8, hint9, hint10, hint11, hint12, hint13, hint14, hint15, hint16, hint17];

    private SceneElement[] JapaneseHints => field ??=
        [hint1ja, hint2ja, hint3ja, hint4ja, hint5ja, hint6ja, hint7ja, hint8ja, hint9ja, hint10ja, hint11ja, hint12ja, hint13ja, hint14ja, hint15ja, hint16ja, hint17ja];

    private SceneElement[] EnglishHints => field ??=
        [hint1en, hint2en, hint3en, hint4en, hint5en, hint6en, hint7en, hint8en, hint9en, hint10en, hint11en, hint12en, hint13en, hint14en, hint15en, hint16en, hint17en];

    private SceneElement?[] JapaneseAnswers => field ??=
        [tip1ja, tip2ja, tip3ja, null, tip5ja, tip6ja, tip7ja, null, tip9ja, tip10ja, tip11ja, tip12ja, null, null, tip15ja, tip16ja, null];

    private SceneElement?[] EnglishAnswers => field ??=
        [tip1en, tip2en, tip3en, null, tip5en, tip6en, tip7en, null, tip9en, tip10en, tip11en, tip12en, null, null, tip15en, tip16en, null];

    /// <summary>
    /// The stage, as the first of these that holds (row N gives hint N; none gives hint 17). Only own flags
    /// are read: an item is obtained when its icon or its after-use marker is on.
    /// </summary>
    private Func<bool>[] HintRows => field ??=
    [
        () => NoneOn(akapenaikon, siyougoakapen),
        () => NoneOn(kuriaseetaikon, kuriaseetkakikomiaikon, siyougokuriaseetkakikomi),
        () => NoneOn(wetthissyuaikon, siyougowetthissyu),
        () => NoneOn(siyougowetthissyu),
        () => NoneOn(sakeaikon, siyougosake),
        () => NoneOn(jyouroaikon, jyouromizuiriaikon, siyougojyouromizuiri),
        () => NoneOn(hasigoaikon, siyougohasigo),
        () => !kinouehuusenorosita,
        () => NoneOn(sougankyouaikon, siyougosougankyou),
        () => NoneOn(nekojyarasiaikon, siyougonekojyarasi),
        () => NoneOn(sukoppuaikon, siyougosukoppu),
        () => NoneOn(medaruarikaaikon, siyougomedaruarika),
        () => NoneOn(siyougosukoppu),
        () => !kuronekomedarutotta,
        () => !burankomedarutotta,
        () => !kaimonomedarutotta,
    ];

    private static bool NoneOn(params SceneElement[] elements) => !elements.Any(e => e.IsOn);

    /// <summary>The number of the hint that fits the stage now.</summary>
    internal int HintForStage()
    {
        var row = Array.FindIndex(HintRows, holds => holds());
        return row < 0 ? HintCount : row + 1;
    }

    internal static bool HasAnswer(int hint) => AnswerHints.Contains(hint);

    private ref bool Seen(int hint)
    {
        switch (hint)
        {
            case 1: return ref hint1mita;
            case 2: return ref hint2mita;
            case 3: return ref hint3mita;
            case 4: return ref hint4mita;
            case 5: return ref hint5mita;
            case 6: return ref hint6mita;
            case 7: return ref hint7mita;
            case 8: return ref hint8mita;
            case 9: return ref hint9mita;
            case 10: return ref hint10mita;
            case 11: return ref hint11mita;
            case 12: return ref hint12mita;
            case 13: return ref hint13mita;
            case 14: return ref hint14mita;
            case 15: return ref hint15mita;
            case 16: return ref hint16mita;
            default: return ref hint17mita;
        }
    }

    [Operation]
    public void hintbotantap()
    {
        Play(ketteikuriaon);
        var n = HintForStage();
        uwagaki.Show();
        if (!Seen(n))
        {
            hintkakunin.Show();
            return;
        }
        // Seen this visit: shown again for free, and the rewarded advertisement is left as it is.
        OpenPanel(n);
    }

    /// <summary>The panel of hint N with its hint text in Japanese, whatever the panel showed when it was last open.</summary>
    private void OpenPanel(int n)
    {
        if (HasAnswer(n))
        {
            hintkotaekirikaebotan.Show();
            SwitchFaces.Choose(nihongokotaebotan);
        }
        gengobotan.Show();
        LanguageFaces.Choose(eigobotan);
        hintkesubotan.Show();
        Panels.Choose(HintPanels[n - 1]);
        Choose(JapaneseHints[n - 1]);
    }

    [Operation]
    public void hintyes()
    {
        Play(ketteikuriaon);
        uwagaki.Hide();
        hintkakunin.Hide();
        ShowRewardedAd();
    }

    [Operation]
    public void hintno()
    {
        Play(ketteikuriaon);
        uwagaki.Hide();
        hintkakunin.Hide();
    }

    /// <summary>The per-frame hint display, run once the reward has set <see cref="hinthyouji"/>.</summary>
    private void ShowPaidHint()
    {
        uwagaki.Show();
        // Decided again now: the stage may have moved on while the advertisement played.
        var n = HintForStage();
        OpenPanel(n);
        Seen(n) = true;
        rewardedAd?.Destroy();
        LoadRewardedAd();
        hinthyouji = false;
    }

    [Operation]
    public void hintkesu()
    {
        uwagaki.Hide();
        Panels.Clear();
        foreach (var texts in JapaneseHints)
        {
            ChoiceOf(texts).Clear();
        }
        hintkotaekirikaebotan.Hide();
        SwitchFaces.Clear();
        gengobotan.Hide();
        LanguageFaces.Clear();
        hintkesubotan.Hide();
    }

    [Operation]
    public void hintkotaekirikaetap()
    {
        Play(ketteikuriaon);
        SwapFirstVisible([(nihongohintbotan, nihongokotaebotan), (nihongokotaebotan, nihongohintbotan), (eigohintbotan, eigokotaebotan), (eigokotaebotan, eigohintbotan)]);
        SwapFirstVisible(
        [
            .. AnswerPairs(JapaneseHints, JapaneseAnswers), .. AnswerPairs(EnglishHints, EnglishAnswers),
            .. AnswerPairs(JapaneseAnswers, JapaneseHints), .. AnswerPairs(EnglishAnswers, EnglishHints),
        ]);
    }

    [Operation]
    public void gengobotantap()
    {
        Play(ketteikuriaon);
        if (eigobotan.IsVisible)
        {
            LanguageFaces.Choose(nihongobotan);
            SwitchLanguage(nihongokotaebotan, eigokotaebotan, nihongohintbotan, eigohintbotan, JapaneseHints, JapaneseAnswers, EnglishHints, EnglishAnswers);
        }
        else if (nihongobotan.IsVisible)
        {
            LanguageFaces.Choose(eigobotan);
            SwitchLanguage(eigokotaebotan, nihongokotaebotan, eigohintbotan, nihongohintbotan, EnglishHints, EnglishAnswers, JapaneseHints, JapaneseAnswers);
        }
    }

    /// <summary>
    /// The hint/answer face tells what is displayed: with a face leading to the answer the hint text is
    /// displayed, with one leading back the answer is, and with none the hint has no answer.
    /// </summary>
    private void SwitchLanguage(
        SceneElement toAnswerFrom, SceneElement toAnswerTo, SceneElement toHintFrom, SceneElement toHintTo,
        SceneElement[] hintsFrom, SceneElement?[] answersFrom, SceneElement[] hintsTo, SceneElement?[] answersTo)
    {
        if (toAnswerFrom.IsVisible)
        {
            SwitchFaces.Choose(toAnswerTo);
            SwapFirstVisible(AnswerPairs(hintsFrom, hintsTo));
        }
        else if (toHintFrom.IsVisible)
        {
            SwitchFaces.Choose(toHintTo);
            SwapFirstVisible(AnswerPairs(answersFrom, answersTo));
        }
        else
        {
            SwapFirstVisible([.. PlainHints.Select(n => (hintsFrom[n - 1], hintsTo[n - 1]))]);
        }
    }

    /// <summary>The texts of the twelve answer hints in ascending order, each with its counterpart.</summary>
    private static (SceneElement, SceneElement)[] AnswerPairs(SceneElement?[] from, SceneElement?[] to) =>
        [.. AnswerHints.Select(n => (from[n - 1]!, to[n - 1]!))];

    /// <summary>Puts the counterpart of the first visible element of the pairs in its place; none visible changes nothing.</summary>
    private static void SwapFirstVisible((SceneElement From, SceneElement To)[] pairs)
    {
        foreach (var (from, to) in pairs)
        {
            if (from.IsVisible)
            {
                Choose(to);
                return;
            }
        }
    }
}
