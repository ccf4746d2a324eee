using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The cabinet on the water-tap side: box 4's white and black buttons, box 5's digit wheels and box 6's dials.
public sealed partial class tavrinhomescript
{
    /// <summary>The white/black lock once its sixth press is in; S0 to S5 are 0 to 5.</summary>
    private const int WhiteBlackSolved = 6;

    /// <summary>The digits each wheel must show, wheels 1 to 3.</summary>
    private static readonly int[] WheelAnswer = [2, 0, 5];

    private const int DialStep = 45;

    /// <summary>The angles each dial must stand at, dials 1 to 3; 0° is the dial with none of its pictures on.</summary>
    private static readonly int[] DialAnswer = [270, 0, 225];

    public SceneElement hako4nyuryoku = null!, hako5nyuryoku = null!, hako6nyuryoku = null!;
    public SceneElement hako4nyuryokusiroosi = null!, hako4nyuryokukuroosi = null!;
    public SceneElement hako4openitemari = null!, hako5openitemari = null!, hako6openitemari = null!;
    public SceneElement hako4openitemnasi = null!, hako5openitemnasi = null!, hako6openitemnasi = null!;

    // Box 5's digits, wheel then digit 0 to 9.
    public SceneElement suuji10 = null!, suuji11 = null!, suuji12 = null!, suuji13 = null!, suuji14 = null!;
    public SceneElement suuji15 = null!, suuji16 = null!, suuji17 = null!, suuji18 = null!, suuji19 = null!;
    public SceneElement suuji20 = null!, suuji21 = null!, suuji22 = null!, suuji23 = null!, suuji24 = null!;
    public SceneElement suuji25 = null!, suuji26 = null!, suuji27 = null!, suuji28 = null!, suuji29 = null!;
    public SceneElement suuji30 = null!, suuji31 = null!, suuji32 = null!, suuji33 = null!, suuji34 = null!;
    public SceneElement suuji35 = null!, suuji36 = null!, suuji37 = null!, suuji38 = null!, suuji39 = null!;

    // Box 6's dials, dial then angle 45° to 315°.
    public SceneElement daiyaru145 = null!, daiyaru190 = null!, daiyaru1135 = null!, daiyaru1180 = null!, daiyaru1225 = null!, daiyaru1270 = null!, daiyaru1315 = null!;
    public SceneElement daiyaru245 = null!, daiyaru290 = null!, daiyaru2135 = null!, daiyaru2180 = null!, daiyaru2225 = null!, daiyaru2270 = null!, daiyaru2315 = null!;
    public SceneElement daiyaru345 = null!, daiyaru390 = null!, daiyaru3135 = null!, daiyaru3180 = null!, daiyaru3225 = null!, daiyaru3270 = null!, daiyaru3315 = null!;

    public bool sirokuro1kaime, sirokuro2kaime, sirokuro3kaime, sirokuro4kaime, sirokuro5kaime, sirokuroseikai;

    /// <summary>[wheel][digit].</summary>
    private SceneElement[][] Wheels => field ??=
    [
        [suuji10, suuji11, suuji12, suuji13, suuji14, suuji15, suuji16, suuji17, suuji18, suuji19],
        [suuji20, suuji21, suuji22, suuji23, suuji24, suuji25, suuji26, suuji27, suuji28, suuji29],
        [suuji30, suuji31, suuji32, suuji33, suuji34, suuji35, suuji36, suuji37, suuji38, suuji39],
    ];

    /// <summary>[dial][angle / 45 - 1]: the pictures for 45° to 315°.</summary>
    private SceneElement[][] DialPictures => field ??=
    [
        [daiyaru145, daiyaru190, daiyaru1135, daiyaru1180, daiyaru1225, daiyaru1270, daiyaru1315],
        [daiyaru245, daiyaru290, daiyaru2135, daiyaru2180, daiyaru2225, daiyaru2270, daiyaru2315],
        [daiyaru345, daiyaru390, daiyaru3135, daiyaru3180, daiyaru3225, daiyaru3270, daiyaru3315],
    ];

    private ChoiceGroup Box4 => field ??= ChoiceOf(hako4nyuryoku);
    private ChoiceGroup Box5 => field ??= ChoiceOf(hako5nyuryoku);
    private ChoiceGroup Box6 => field ??= ChoiceOf(hako6nyuryoku);

    private bool PenHad => Had(akapenaikon, siyougoakapen);
    private bool WhereaboutsHad => Had(medaruarikaaikon, siyougomedaruarika);
    private bool TissueHad => Had(wetthissyuaikon, siyougowetthissyu);

    [Operation]
    public void suidougawahakohukintap()
    {
        if (WhereaboutsHad && TissueHad)
        {
            return;
        }
        suidougawahakohukinup.Show();
        if (PenHad)
        {
            suidougawahakohukinuphidariaki.Show();
        }
        if (WhereaboutsHad)
        {
            suidougawahakohukinupmannakaaki.Show();
        }
        if (TissueHad)
        {
            suidougawahakohukinupmigiaki.Show();
        }
    }

    [Operation]
    public void hako4tap()
    {
        if (!PenHad)
        {
            Box4.Choose(hako4nyuryoku);
        }
    }

    [Operation]
    public void hako5tap()
    {
        if (!WhereaboutsHad)
        {
            Box5.Choose(hako5nyuryoku);
        }
    }

    [Operation]
    public void hako6tap()
    {
        if (!TissueHad)
        {
            Box6.Choose(hako6nyuryoku);
        }
    }

    /// <summary>Back from a box panel to the cabinet: box 4 starts again, the wheels go blank and the dials back to 0°.</summary>
    [Operation]
    public void suidougawahakohukinnimodoru()
    {
        Box4.Clear();
        Box5.Clear();
        Box6.Clear();
        SetWhiteBlackState(0);
        foreach (var wheel in Wheels)
        {
            ChoiceOf(wheel[0]).Clear();
        }
        foreach (var dial in DialPictures)
        {
            ChoiceOf(dial[0]).Clear();
        }
    }

    // Box 4: black, white, black, black, white, black.

    [Operation]
    public void sirobatantap() => PressWhiteBlack(hako4nyuryokusiroosi, black: false);

    [Operation]
    public void kurobatantap() => PressWhiteBlack(hako4nyuryokukuroosi, black: true);

    private void PressWhiteBlack(SceneElement pressed, bool black)
    {
        Play(kati);
        uwagaki.Show();
        pressed.Show();
        SetWhiteBlackState(WhiteBlackNext(WhiteBlackState, black));
        StartSequence(sirokurobotanmodoru);
    }

    /// <summary>A wrong black counts as the first press of a new try; a wrong white starts again from nothing.</summary>
    private static int WhiteBlackNext(int state, bool black) => (black, state) switch
    {
        (true, 5) => WhiteBlackSolved,
        (true, 3) => 4,
        (true, 2) => 3,
        (true, _) => 1,
        (false, 4) => 5,
        (false, 1) => 2,
        (false, _) => 0,
    };

    private int WhiteBlackState => RunState(sirokuro1kaime, sirokuro2kaime, sirokuro3kaime, sirokuro4kaime, sirokuro5kaime);

    /// <summary>At most one counter is set; solving sets the completion flag, which nothing clears.</summary>
    private void SetWhiteBlackState(int state)
    {
        sirokuro1kaime = state == 1;
        sirokuro2kaime = state == 2;
        sirokuro3kaime = state == 3;
        sirokuro4kaime = state == 4;
        sirokuro5kaime = state == 5;
        if (state == WhiteBlackSolved)
        {
            sirokuroseikai = true;
        }
    }

    private IEnumerable<float> sirokurobotanmodoru()
    {
        yield return 0.2f;
        hako4nyuryokusiroosi.Hide();
        hako4nyuryokukuroosi.Hide();
        if (!sirokuroseikai)
        {
            uwagaki.Hide();
            yield break;
        }
        yield return 1f;
        Play(hakoakeruoto);
        Box4.Choose(hako4openitemari);
        yield return 1.5f;
        Box4.Choose(hako4openitemnasi);
        suidougawahakohukinuphidariaki.Show();
        WaterTapBoxes.Choose(WhereaboutsHad ? suidougawahidarimannakaaki : suidougawahidariaki);
        Play(itemgetnado);
        akapenget.Show();
    }

    // Box 5: 2, 0, 5.

    [Operation]
    public void suuji1tap() => TurnWheel(0);
    [Operation]
    public void suuji2tap() => TurnWheel(1);
    [Operation]
    public void suuji3tap() => TurnWheel(2);

    /// <summary>Blank, then 0 to 9 and round; only the move onto this wheel's own answer digit checks the other two.</summary>
    private void TurnWheel(int wheel)
    {
        Play(selecton);
        var digits = Wheels[wheel];
        var shown = 0;
        for (var d = 0; d < digits.Length - 1; d++)
        {
            if (digits[d].IsVisible)
            {
                shown = d + 1;
                break;
            }
        }
        ChoiceOf(digits[0]).Choose(digits[shown]);
        if (shown == WheelAnswer[wheel] && OtherWheelsRight(wheel) && jyangurujimusuujimita)
        {
            uwagaki.Show();
            StartSequence(hako5hiraku);
        }
    }

    private bool OtherWheelsRight(int wheel)
    {
        for (var i = 0; i < Wheels.Length; i++)
        {
            if (i != wheel && !Wheels[i][WheelAnswer[i]].IsVisible)
            {
                return false;
            }
        }
        return true;
    }

    private IEnumerable<float> hako5hiraku()
    {
        yield return 1.2f;
        Play(hakoakeruoto);
        Box5.Choose(hako5openitemari);
        yield return 1.5f;
        Play(itemgetnado);
        Box5.Choose(hako5openitemnasi);
        medaruarikaget.Show();
        suidougawahakohukinupmannakaaki.Show();
        WaterTapBoxes.Choose(TissueHad ? suidougawazenbuaki : PenHad ? suidougawahidarimannakaaki : suidougawamannakaaki);
    }

    // Box 6: 270°, 0°, 225°.

    [Operation]
    public void daiyaru1tap() => TurnDial(0);
    [Operation]
    public void daiyaru2tap() => TurnDial(1);
    [Operation]
    public void daiyaru3tap() => TurnDial(2);

    /// <summary>
    /// 45° on, from 315° back to 0°, which has no picture; only the move onto this dial's own answer checks the others.
    /// The written sheet is used up by the opening, whatever is selected.
    /// </summary>
    private void TurnDial(int dial)
    {
        Play(kati);
        var pictures = DialPictures[dial];
        var angle = DialStep;
        for (var i = 0; i < pictures.Length; i++)
        {
            if (pictures[i].IsVisible)
            {
                angle = (i + 2) * DialStep % 360;
                break;
            }
        }
        ShowOnly(ChoiceOf(pictures[0]), angle == 0 ? null : pictures[angle / DialStep - 1]);
        if (angle == DialAnswer[dial] && OtherDialsRight(dial) && siryokukensahintmita)
        {
            uwagaki.Show();
            StartSequence(hako6hiraku);
            Choose(siyougokuriaseetkakikomi);
        }
    }

    private bool OtherDialsRight(int dial)
    {
        for (var i = 0; i < DialPictures.Length; i++)
        {
            if (i != dial && !DialShows(i, DialAnswer[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>0° is shown by none of the dial's pictures being visible.</summary>
    private bool DialShows(int dial, int angle) =>
        angle == 0 ? DialPictures[dial].All(p => !p.IsVisible) : DialPictures[dial][angle / DialStep - 1].IsVisible;

    private IEnumerable<float> hako6hiraku()
    {
        yield return 1.2f;
        Play(hakoakeruoto);
        Box6.Choose(hako6openitemari);
        yield return 1.5f;
        Play(itemgetnado);
        Box6.Choose(hako6openitemnasi);
        wetthissyuget.Show();
        suidougawahakohukinupmigiaki.Show();
        WaterTapBoxes.Choose(WhereaboutsHad ? suidougawazenbuaki : suidougawahidarimigiaki);
    }
}
