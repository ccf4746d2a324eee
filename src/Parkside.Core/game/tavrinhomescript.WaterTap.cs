using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The water-tap side: the tap that fills the can, the car, the futon, the chatter, and the shed with its frog lock.
public sealed partial class tavrinhomescript
{
    /// <summary>The frog lock once frog 3 is pressed in S4; S0 to S4 are 0 to 4.</summary>
    private const int FrogsSolved = 5;

    public SceneElement suidouupjyourosiyou = null!;
    public SceneElement suidougawamonookinyuryoku = null!, suidougawamonookiopenitemari = null!, itirinsyaup = null!;

    public bool kaerujyanpu1kaime, kaerujyanpu2kaime, kaerujyanpu3kaime, kaerujyanpu4kaime;

    // The water tap.

    [Operation]
    public void suidoutap()
    {
        if (!Had(jyouromizuiriaikon, siyougojyouromizuiri))
        {
            Choose(suidouup);
        }
    }

    /// <summary>The empty can stays in the bar until the pop-up tap swaps it for the filled one.</summary>
    [Operation]
    public void suidounijyouro()
    {
        if (Using(jyouroaikon, jyourotoggle))
        {
            Play(mizusosoguoto);
            uwagaki.Show();
            Choose(suidouupjyourosiyou);
            StartSequence(jyouronimizusosogu);
        }
    }

    private IEnumerable<float> jyouronimizusosogu()
    {
        yield return 3.2f;
        Choose(suidouup);
        Play(itemgetnado);
        jyouromizuiriget.Show();
    }

    // The car and the futon only show their clues.

    [Operation]
    public void kurumatap()
    {
        if (!Had(sougankyouaikon, siyougosougankyou))
        {
            kurumaup.Show();
        }
    }

    [Operation]
    public void hutontap()
    {
        if (!Had(sakeaikon, siyougosake))
        {
            hutonup.Show();
            hutonhintmita = true;
        }
    }

    // The chatter.

    /// <summary>Every tap starts one more loop; the side's return stops them all.</summary>
    [Operation]
    public void osyaberitap()
    {
        if (!ClearSheetHad)
        {
            osyaberiup.Show();
            StartSequence(hukidasiarawareru);
        }
    }

    private IEnumerable<float> hukidasiarawareru()
    {
        yield return 0.5f;
        hukidasi3.Hide();
        hukidasi1.Show();
        yield return 0.5f;
        hukidasi4.Show();
        yield return 1.5f;
        hukidasi1.Hide();
        yield return 0.5f;
        hukidasi2.Show();
        yield return 2f;
        hukidasi2.Hide();
        yield return 0.5f;
        hukidasi1.Show();
        hukidasi4.Hide();
        yield return 0.5f;
        hukidasi3.Show();
        hukidasihintmita = true;
        yield return 1.5f;
        hukidasi1.Hide();
        yield return 0.5f;
        hukidasi2.Show();
        yield return 2f;
        hukidasi2.Hide();
        StartSequence(hukidasiarawareru);
    }

    // The shed, its frog lock and the unicycle.

    [Operation]
    public void suidougawamonookitap()
    {
        if (!Had(sougankyouaikon, siyougosougankyou))
        {
            Choose(suidougawamonookiup);
        }
    }

    [Operation]
    public void suidougawamonookiakeru()
    {
        if (Had(hasigoaikon, siyougohasigo))
        {
            Play(monookiakeruoto);
            Choose(suidougawamonookiopenitemnasi);
        }
        else
        {
            suidougawamonookinyuryoku.Show();
        }
    }

    [Operation]
    public void kaerujyanpu1tap() => PressFrog(1);
    [Operation]
    public void kaerujyanpu2tap() => PressFrog(2);
    [Operation]
    public void kaerujyanpu3tap() => PressFrog(3);
    [Operation]
    public void kaerujyanpu4tap() => PressFrog(4);

    /// <summary>The solving press also retires the can with water, wherever it is in the bar.</summary>
    private void PressFrog(int frog)
    {
        Play(selecton);
        var next = FrogNext(FrogState, frog, kaerujyanpumita);
        if (next != FrogsSolved)
        {
            SetFrogState(next);
            return;
        }
        uwagaki.Show();
        StartSequence(suidougawamonookihiraku);
        Choose(siyougojyouromizuiri);
    }

    /// <summary>
    /// The frogs jumped 2, 3, 1, 4, 3. Frog 2 always starts a new try once the jumps were seen, and does nothing before;
    /// any other wrong press starts again from nothing. Solving leaves the lock in S4.
    /// </summary>
    private static int FrogNext(int state, int frog, bool jumpsSeen) => (frog, state) switch
    {
        (2, _) => jumpsSeen ? 1 : state,
        (3, 4) => FrogsSolved,
        (3, 1) => 2,
        (1, 2) => 3,
        (4, 3) => 4,
        _ => 0,
    };

    private int FrogState => RunState(kaerujyanpu1kaime, kaerujyanpu2kaime, kaerujyanpu3kaime, kaerujyanpu4kaime);

    private void SetFrogState(int state)
    {
        kaerujyanpu1kaime = state == 1;
        kaerujyanpu2kaime = state == 2;
        kaerujyanpu3kaime = state == 3;
        kaerujyanpu4kaime = state == 4;
    }

    private IEnumerable<float> suidougawamonookihiraku()
    {
        yield return 0.8f;
        suidougawamonookinyuryoku.Hide();
        yield return 0.8f;
        Play(monookiakeruoto);
        Choose(suidougawamonookiopenitemari);
        yield return 2f;
        Play(itemgetnado);
        Choose(suidougawamonookiopenitemnasi);
        hasigoget.Show();
    }

    [Operation]
    public void itirinsyatap() => itirinsyaup.Show();

    /// <summary>Back from the lock panel or the unicycle to the shed: the lock starts again from nothing.</summary>
    [Operation]
    public void suidougawamonookiupnimodoru()
    {
        suidougawamonookinyuryoku.Hide();
        SetFrogState(0);
        itirinsyaup.Hide();
    }
}
