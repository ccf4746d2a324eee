using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The stone object's three doors, opened right, left, middle: the circle/cross lock behind the dirt for the sake,
// the colour lock for the binoculars, the comparison lock for the shovel; and the hot-air balloon in the sky.
public sealed partial class tavrinhomescript
{
    private enum Colour
    {
        Red,
        Blue,
        Yellow,
        YellowGreen,
        Green,
        Purple,
        Pink,
    }

    private enum Comparison
    {
        LeftBigger,
        Equal,
        RightBigger,
    }

    /// <summary>Buttons 1 to 4 by wheel count: the unicycle, the bicycle, the tricycle, the car.</summary>
    private static readonly Colour[] ColourAnswer = [Colour.Purple, Colour.Pink, Colour.Red, Colour.YellowGreen];

    public SceneElement isiobujemiginyuryoku = null!, isiobujemiginyuryokuyogoreotosigo = null!;
    public SceneElement isiobujemigiopen0 = null!, isiobujemigiopen1 = null!, isiobujemigiopen2 = null!;
    public SceneElement isiobujemigiopenitemari = null!, isiobujemigiopenitemnasi = null!;
    public SceneElement isiobujehidarinyuryoku = null!;
    public SceneElement aka1 = null!, ao1 = null!, ki1 = null!, kimidori1 = null!, midori1 = null!, murasaki1 = null!, pinku1 = null!;
    public SceneElement aka2 = null!, ao2 = null!, ki2 = null!, kimidori2 = null!, midori2 = null!, murasaki2 = null!, pinku2 = null!;
    public SceneElement aka3 = null!, ao3 = null!, ki3 = null!, kimidori3 = null!, midori3 = null!, murasaki3 = null!, pinku3 = null!;
    public SceneElement aka4 = null!, ao4 = null!, ki4 = null!, kimidori4 = null!, midori4 = null!, murasaki4 = null!, pinku4 = null!;
    public SceneElement isiobujehidariopen0 = null!, isiobujehidariopen1 = null!, isiobujehidariopen2 = null!;
    public SceneElement isiobujehidariopenitemari = null!, isiobujehidariopenitemnasi = null!;
    public SceneElement isiobujemannakanyuryoku = null!;
    public SceneElement isiobujemannakaopen0 = null!, isiobujemannakaopen1 = null!, isiobujemannakaopen2 = null!;
    public SceneElement isiobujemannakaopenitemari = null!, isiobujemannakaopenitemnasi = null!;

    public bool marubatu1kaime, marubatu2kaime, marubatu3kaime, marubatu4kaime, marubatu5kaime;
    public bool suujidaisyou1kaime, suujidaisyou2kaime, suujidaisyou3kaime, suujidaisyou4kaime;

    /// <summary>Each colour button's pictures, [button][colour] in the order the button cycles.</summary>
    private SceneElement[][] ColourButtons => field ??=
    [
        [aka1, ao1, ki1, kimidori1, midori1, murasaki1, pinku1],
        [aka2, ao2, ki2, kimidori2, midori2, murasaki2, pinku2],
        [aka3, ao3, ki3, kimidori3, midori3, murasaki3, pinku3],
        [aka4, ao4, ki4, kimidori4, midori4, murasaki4, pinku4],
    ];

    /// <summary>The close-up's stage pictures, and each door's panel, swing and open pictures.</summary>
    private ChoiceGroup StoneCloseUps => field ??= ChoiceOf(isiobujeup);
    private ChoiceGroup RightDoor => field ??= ChoiceOf(isiobujemigiopen0);
    private ChoiceGroup LeftDoor => field ??= ChoiceOf(isiobujehidariopen0);
    private ChoiceGroup MiddleDoor => field ??= ChoiceOf(isiobujemannakaopen0);

    /// <summary>One close-up picture for the stage the doors are at; none once the shovel is taken.</summary>
    [Operation]
    public void isiobujetap()
    {
        if (StoneStage() is { } stage)
        {
            StoneCloseUps.Choose(stage);
        }
    }

    private SceneElement? StoneStage()
    {
        if (!siyougowetthissyu.IsOn)
        {
            return isiobujeup;
        }
        if (!Had(sakeaikon, siyougosake))
        {
            return isiobujeupyogoreotosigo;
        }
        if (!Had(sougankyouaikon, siyougosougankyou))
        {
            return isiobujeupmigiaki;
        }
        return Had(sukoppuaikon, siyougosukoppu) ? null : isiobujeuphidariaki;
    }

    /// <summary>Back from any door's panel: every colour button blank, both press-order locks at S0.</summary>
    [Operation]
    public void isiobujeupnimodoru()
    {
        LeftDoor.Clear();
        MiddleDoor.Clear();
        isiobujemiginyuryoku.Hide();
        RightDoor.Clear();
        foreach (var button in ColourButtons)
        {
            ChoiceOf(button[0]).Clear();
        }
        SetCircleCrossState(0);
        SetComparisonState(0);
    }

    // The right door: the dirt, then cross, circle, circle, circle, cross, cross.

    [Operation]
    public void isiobujemigitap()
    {
        if (Had(sakeaikon, siyougosake))
        {
            return;
        }
        isiobujemiginyuryoku.Show();
        if (siyougowetthissyu.IsOn)
        {
            RightDoor.Choose(isiobujemiginyuryokuyogoreotosigo);
        }
    }

    /// <summary>The tissue's own flag is enough: its slot need not be on the page that shows.</summary>
    [Operation]
    public void yogoreotosu()
    {
        if (!wetthissyuaikon.IsOn || !wetthissyutoggle.isOn)
        {
            return;
        }
        Play(pendekakuoto);
        Choose(siyougowetthissyu);
        uwagaki.Show();
        StartSequence(hukuotomatu);
    }

    private IEnumerable<float> hukuotomatu()
    {
        yield return 1.3f;
        RightDoor.Choose(isiobujemiginyuryokuyogoreotosigo);
        StoneCloseUps.Choose(isiobujeupyogoreotosigo);
        JungleGymPictures.Choose(jyangurujimugawayogoreotosigo);
        uwagaki.Hide();
    }

    [Operation]
    public void marubotantap() => PressCircleCross(cross: false);
    [Operation]
    public void batubotantap() => PressCircleCross(cross: true);

    private void PressCircleCross(bool cross)
    {
        Play(selecton);
        var state = RunState(marubatu1kaime, marubatu2kaime, marubatu3kaime, marubatu4kaime, marubatu5kaime);
        var next = CircleCrossNext(state, cross, siyougowetthissyu.IsOn && hutonhintmita);
        if (next == PressLockSolved)
        {
            uwagaki.Show();
            StartSequence(isiobujemigihiraku);
            return;
        }
        SetCircleCrossState(next);
    }

    /// <summary>A wrong cross starts a new try at S1, never at S0; the first cross counts only on the wiped panel after the futon.</summary>
    private static int CircleCrossNext(int state, bool cross, bool armed) => (cross, state) switch
    {
        (true, 5) => PressLockSolved,
        (true, 4) => 5,
        (true, _) => armed ? 1 : state,
        (false, >= 1 and <= 3) => state + 1,
        (false, _) => 0,
    };

    private void SetCircleCrossState(int s) =>
        (marubatu1kaime, marubatu2kaime, marubatu3kaime, marubatu4kaime, marubatu5kaime) = (s == 1, s == 2, s == 3, s == 4, s == 5);

    /// <summary>The door opens over the right panel, which stays on until the return.</summary>
    private IEnumerable<float> isiobujemigihiraku()
    {
        yield return 0.8f;
        RightDoor.Choose(isiobujemigiopen0);
        yield return 0.8f;
        Play(isitobirahirakuoto);
        foreach (var wait in DoorSwings(RightDoor, isiobujemigiopen1, isiobujemigiopen2, isiobujemigiopenitemari))
        {
            yield return wait;
        }
        yield return 1.5f;
        Play(itemgetnado);
        RightDoor.Choose(isiobujemigiopenitemnasi);
        StoneCloseUps.Choose(isiobujeupmigiaki);
        JungleGymPictures.Choose(jyangurujimugawamigiaki);
        sakeget.Show();
    }

    // The left door: purple, pink, red, yellow-green, once the ladder has been had.

    [Operation]
    public void isiobujehidaritap()
    {
        if (!Had(sougankyouaikon, siyougosougankyou))
        {
            LeftDoor.Choose(isiobujehidarinyuryoku);
        }
    }

    [Operation]
    public void irobotan1tap() => CycleColour(0);
    [Operation]
    public void irobotan2tap() => CycleColour(1);
    [Operation]
    public void irobotan3tap() => CycleColour(2);
    [Operation]
    public void irobotan4tap() => CycleColour(3);

    /// <summary>
    /// Red, blue, yellow, yellow-green, green, purple, pink, red…; pink is never tested, so a pink button and a blank one
    /// both come round to red. Only the tap that lands on this button's own answer checks the others.
    /// </summary>
    private void CycleColour(int button)
    {
        Play(selecton);
        var colours = ColourButtons[button];
        var now = Colour.Red;
        var moved = false;
        for (var c = Colour.Red; c < Colour.Pink && !moved; c++)
        {
            if (colours[(int)c].IsVisible)
            {
                now = c + 1;
                moved = true;
            }
        }
        Choose(colours[(int)now]);
        if (now == ColourAnswer[button] && OtherColoursRight(button) && Had(hasigoaikon, siyougohasigo))
        {
            uwagaki.Show();
            StartSequence(isiobujehidarihiraku);
        }
    }

    private bool OtherColoursRight(int button)
    {
        for (var i = 0; i < ColourButtons.Length; i++)
        {
            if (i != button && !ColourButtons[i][(int)ColourAnswer[i]].IsVisible)
            {
                return false;
            }
        }
        return true;
    }

    private IEnumerable<float> isiobujehidarihiraku()
    {
        yield return 0.8f;
        LeftDoor.Choose(isiobujehidariopen0);
        yield return 0.8f;
        Play(isitobirahirakuoto);
        foreach (var wait in DoorSwings(LeftDoor, isiobujehidariopen1, isiobujehidariopen2, isiobujehidariopenitemari))
        {
            yield return wait;
        }
        yield return 1.5f;
        Play(itemgetnado);
        LeftDoor.Choose(isiobujehidariopenitemnasi);
        StoneCloseUps.Choose(isiobujeuphidariaki);
        JungleGymPictures.Choose(jyangurujimugawahidariaki);
        sougankyouget.Show();
    }

    // The middle door: left bigger, equal, equal, left bigger, right bigger.

    [Operation]
    public void isiobujemannakatap()
    {
        if (!Had(sukoppuaikon, siyougosukoppu))
        {
            MiddleDoor.Choose(isiobujemannakanyuryoku);
        }
    }

    [Operation]
    public void hidariookiitap() => PressComparison(Comparison.LeftBigger);
    [Operation]
    public void tougoutap() => PressComparison(Comparison.Equal);
    [Operation]
    public void migiookiitap() => PressComparison(Comparison.RightBigger);

    /// <summary>
    /// The teaser serves both cats: the white cat is done once this lock can open, so the teaser
    /// is used up here if the black cat has already given its medal.
    /// </summary>
    private void PressComparison(Comparison press)
    {
        Play(selecton);
        var state = RunState(suujidaisyou1kaime, suujidaisyou2kaime, suujidaisyou3kaime, suujidaisyou4kaime);
        var next = ComparisonNext(state, press, sironekositasuujimita);
        if (next != PressLockSolved)
        {
            SetComparisonState(next);
            return;
        }
        uwagaki.Show();
        StartSequence(isiobujemannakahiraku);
        if (kuronekomedarutotta)
        {
            Choose(siyougonekojyarasi);
        }
    }

    /// <summary>Left bigger is the first and fourth press, so a wrong one restarts at S1 once the bench digits are seen.</summary>
    private static int ComparisonNext(int state, Comparison press, bool digitsSeen) => (press, state) switch
    {
        (Comparison.LeftBigger, 3) => 4,
        (Comparison.LeftBigger, _) => digitsSeen ? 1 : state,
        (Comparison.Equal, 1 or 2) => state + 1,
        (Comparison.RightBigger, 4) => PressLockSolved,
        _ => 0,
    };

    private void SetComparisonState(int s) =>
        (suujidaisyou1kaime, suujidaisyou2kaime, suujidaisyou3kaime, suujidaisyou4kaime) = (s == 1, s == 2, s == 3, s == 4);

    /// <summary>Unlike the side doors, the sound and the first frame come together.</summary>
    private IEnumerable<float> isiobujemannakahiraku()
    {
        yield return 1.2f;
        Play(isitobirahirakuoto);
        MiddleDoor.Choose(isiobujemannakaopen0);
        foreach (var wait in DoorSwings(MiddleDoor, isiobujemannakaopen1, isiobujemannakaopen2, isiobujemannakaopenitemari))
        {
            yield return wait;
        }
        yield return 1.5f;
        Play(itemgetnado);
        MiddleDoor.Choose(isiobujemannakaopenitemnasi);
        StoneCloseUps.Choose(isiobujeupmannakaaki);
        JungleGymPictures.Choose(jyangurujimugawamannakaaki);
        sukoppuget.Show();
    }

    /// <summary>A stone door's swing, the same for all three: its frames 0.3 s apart, then the door open on its item.</summary>
    private static IEnumerable<float> DoorSwings(ChoiceGroup door, SceneElement open1, SceneElement open2, SceneElement openWithItem)
    {
        yield return 0.3f;
        door.Choose(open1);
        yield return 0.3f;
        door.Choose(open2);
        yield return 0.3f;
        door.Choose(openWithItem);
    }

    // The hot-air balloon, through the binoculars; they stay in the bar.

    [Operation]
    public void kikyutap()
    {
        if (Using(sougankyouaikon, sougankyoutoggle))
        {
            kikyuup.Show();
            kikyuuhintmita = true;
        }
    }
}
