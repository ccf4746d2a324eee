using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The jungle-gym side: the jungle gym's balloon and numbers, the shed's arrow lock for the watering can,
// the bicycle, and the swing with the medal under it.
public sealed partial class tavrinhomescript
{
    /// <summary>A press-order lock's answer is in: its opening starts and its counters stay where they are.</summary>
    private const int PressLockSolved = -1;

    private enum Arrow
    {
        Up,
        Left,
        Right,
        Down,
    }

    /// <summary>The side's ground, places, tap zones and arrows; the stone object's stage pictures sit in it.</summary>
    public SceneElement jyangurujimugawabase = null!;

    public SceneElement jyangurujimuhuusenup = null!, jyangurujimusuujiup = null!;
    public SceneElement jyangurujimugawamonookinyuryoku = null!, jyangurujimugawamonookiopenitemari = null!;
    public SceneElement jitensyaup = null!;
    public SceneElement burankoupupsukoppu = null!, burankoupupanaakiitemari = null!, burankoupupanaakiitemnasi = null!;

    public bool bentihappa1kaime, bentihappa2kaime, bentihappa3kaime, bentihappa4kaime;

    // The jungle gym.

    [Operation]
    public void jyangurujimutap()
    {
        if (!(Had(medaruarikaaikon, siyougomedaruarika) && Had(nekojyarasiaikon, siyougonekojyarasi)))
        {
            jyangurujimuup.Show();
        }
    }

    [Operation]
    public void jyangurujimuhuusentap()
    {
        if (!Had(nekojyarasiaikon, siyougonekojyarasi))
        {
            jyangurujimuhuusenup.Show();
        }
    }

    /// <summary>Seeing the numbers is what box 5 waits for, whether or not its panel was ever opened.</summary>
    [Operation]
    public void jyangurujimukiirotap()
    {
        if (Had(medaruarikaaikon, siyougomedaruarika))
        {
            return;
        }
        jyangurujimusuujiup.Show();
        jyangurujimusuujimita = true;
    }

    [Operation]
    public void jyangurujimuupnimodoru()
    {
        jyangurujimuhuusenup.Hide();
        jyangurujimusuujiup.Hide();
    }

    // The shed: down, right, left, down, up.

    [Operation]
    public void jyangurujimugawamonookitap()
    {
        if (!Had(sougankyouaikon, siyougosougankyou))
        {
            Choose(jyangurujimugawamonookiup);
        }
    }

    /// <summary>Once the can is taken the door opens straight onto the empty shed.</summary>
    [Operation]
    public void jyangurujimugawamonookiakeru()
    {
        if (jyouroaikon.IsOn || jyouromizuiriaikon.IsOn || siyougojyouromizuiri.IsOn)
        {
            Play(monookiakeruoto);
            Choose(jyangurujimugawamonookiopenitemnasi);
        }
        else
        {
            jyangurujimugawamonookinyuryoku.Show();
        }
    }

    [Operation]
    public void uebotantap() => PressArrow(Arrow.Up);
    [Operation]
    public void hidaribotantap() => PressArrow(Arrow.Left);
    [Operation]
    public void migibotantap() => PressArrow(Arrow.Right);
    [Operation]
    public void sitabotantap() => PressArrow(Arrow.Down);

    private void PressArrow(Arrow arrow)
    {
        Play(selecton);
        var next = ArrowLockNext(RunState(bentihappa1kaime, bentihappa2kaime, bentihappa3kaime, bentihappa4kaime), arrow, kimawarihappamita);
        if (next == PressLockSolved)
        {
            uwagaki.Show();
            StartSequence(jyangurujimugawamonookihiraku);
            return;
        }
        SetArrowLockState(next);
    }

    /// <summary>
    /// Down is the answer's first and fourth press, so a wrong down starts a new try at S1;
    /// before the bench leaves are seen only the fourth press's down counts.
    /// </summary>
    private static int ArrowLockNext(int state, Arrow arrow, bool leavesSeen) => (arrow, state) switch
    {
        (Arrow.Down, 3) => 4,
        (Arrow.Down, _) => leavesSeen ? 1 : state,
        (Arrow.Right, 1) => 2,
        (Arrow.Left, 2) => 3,
        (Arrow.Up, 4) => PressLockSolved,
        _ => 0,
    };

    private void SetArrowLockState(int state) =>
        (bentihappa1kaime, bentihappa2kaime, bentihappa3kaime, bentihappa4kaime) = (state == 1, state == 2, state == 3, state == 4);

    /// <summary>Back from the shed, and from the bicycle beside it.</summary>
    [Operation]
    public void jyangurujimugawamonookiupnimodoru()
    {
        jyangurujimugawamonookinyuryoku.Hide();
        SetArrowLockState(0);
        jitensyaup.Hide();
    }

    private IEnumerable<float> jyangurujimugawamonookihiraku()
    {
        yield return 0.8f;
        jyangurujimugawamonookinyuryoku.Hide();
        yield return 0.8f;
        Play(monookiakeruoto);
        Choose(jyangurujimugawamonookiopenitemari);
        yield return 2f;
        Play(itemgetnado);
        Choose(jyangurujimugawamonookiopenitemnasi);
        jyouroget.Show();
    }

    // The bicycle.

    [Operation]
    public void jitensyatap() => jitensyaup.Show();

    // The swing: the heights for box 3, and the medal under it.

    [Operation]
    public void burankotap()
    {
        if (burankomedarutotta && siyougosukoppu.IsOn)
        {
            return;
        }
        burankoup.Show();
        burankohintmita = true;
    }

    /// <summary>The shovel digs only while the note of where the medals are is in the bar.</summary>
    [Operation]
    public void jimennisukoppu()
    {
        if (!Using(sukoppuaikon, sukopputoggle) || !medaruarikaaikon.IsOn)
        {
            return;
        }
        Play(anahoruoto);
        Choose(siyougosukoppu);
        uwagaki.Show();
        Choose(burankoupupsukoppu);
        StartSequence(anahoru);
    }

    [Operation]
    public void burankoupnimodoru() => burankoupupanaakiitemnasi.Hide();

    private IEnumerable<float> anahoru()
    {
        yield return 0.8f;
        Choose(burankoupupanaakiitemari);
        yield return 2f;
        Play(itemgetnado);
        Choose(burankoupupanaakiitemnasi);
        medaruget.Show();
    }
}
