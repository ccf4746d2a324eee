using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The father: pen and sheet for the written sheet, the letter lock for the cat teaser, five medals for the key.
public sealed partial class tavrinhomescript
{
    private const int LetterA = 0, LetterF = 5, LetterP = 15, LetterZ = 25;

    /// <summary>The letter lock's word, F P Z in any order, in the order the orders are tried.</summary>
    private static readonly (int Dial1, int Dial2, int Dial3)[] AcceptedWords =
    [
        (LetterF, LetterP, LetterZ),
        (LetterF, LetterZ, LetterP),
        (LetterP, LetterF, LetterZ),
        (LetterP, LetterZ, LetterF),
        (LetterZ, LetterF, LetterP),
        (LetterZ, LetterP, LetterF),
    ];

    // Pictures of the father that only the hand-over and answer sequences show.
    public SceneElement titioyahukidasiseikai = null!, titioyahukidasihuseikai = null!, titioyagawahumangao = null!;
    public SceneElement titioyagawakuriaseetmoti = null!, titioyagawanekojyarasimoti = null!, titioyagawakagimoti = null!;

    [Operation]
    public void titioyatap()
    {
        if (Using(medaru5aikon, medaru5toggle))
        {
            uwagaki.Show();
            Choose(siyougomedaru5);
            titioyahukidasi3.Hide();
            StartSequence(medaru5watasu);
        }
        else if (titioyahukidasi2.IsVisible)
        {
            alfabetnyuryoku.Show();
        }
        else if (akapenaikon.IsVisible && kuriaseetaikon.IsVisible && (akapentoggle.isOn || kuriaseettoggle.isOn))
        {
            uwagaki.Show();
            Choose(siyougoakapen);
            titioyahukidasi1.Hide();
            StartSequence(penseetwatasu);
        }
    }

    [Operation]
    public void alfabet1tap() => StepDial(0, forward: true);
    [Operation]
    public void alfabet1gyakutap() => StepDial(0, forward: false);
    [Operation]
    public void alfabet2tap() => StepDial(1, forward: true);
    [Operation]
    public void alfabet2gyakutap() => StepDial(1, forward: false);
    [Operation]
    public void alfabet3tap() => StepDial(2, forward: true);
    [Operation]
    public void alfabet3gyakutap() => StepDial(2, forward: false);

    /// <summary>
    /// Moves the first visible letter one step; the end letter is never tested, so a dial on it,
    /// or with no letter showing at all, comes round to the other end.
    /// </summary>
    private void StepDial(int dial, bool forward)
    {
        Play(selecton);
        var letters = Dials[dial];
        var step = forward ? 1 : -1;
        var first = forward ? LetterA : LetterZ;
        var end = forward ? LetterZ : LetterA;
        for (var i = first; i != end; i += step)
        {
            if (letters[i].IsVisible)
            {
                Choose(letters[i + step]);
                return;
            }
        }
        Choose(letters[first]);
    }

    [Operation]
    public void oktap()
    {
        Play(selecton);
        // The letters are tested while the panel still shows them.
        var right = kinouehuusenorosita && kikyuuhintmita && DialsShowAcceptedWord();
        uwagaki.Show();
        alfabetnyuryoku.Hide();
        if (right)
        {
            titioyahukidasi2.Hide();
            StartSequence(alfabetseikai);
        }
        else
        {
            ResetLetterLock();
            titioyahukidasi2.Hide();
            StartSequence(alfabethuseikai);
        }
    }

    private bool DialsShowAcceptedWord()
    {
        foreach (var (d1, d2, d3) in AcceptedWords)
        {
            if (Dials[0][d1].IsVisible && Dials[1][d2].IsVisible && Dials[2][d3].IsVisible)
            {
                return true;
            }
        }
        return false;
    }

    private IEnumerable<float> penseetwatasu()
    {
        yield return 0.5f;
        Play(pendekakuoto);
        yield return 1.5f;
        titioyagawakuriaseetmoti.Show();
        yield return 1.3f;
        Play(itemgetnado);
        titioyagawakuriaseetmoti.Hide();
        kuriaseetkakikomiget.Show();
    }

    private IEnumerable<float> alfabetseikai()
    {
        yield return 0.8f;
        Play(seikaioto);
        Choose(siyougosougankyou);
        titioyahukidasi2.Hide();
        titioyahukidasiseikai.Show();
        yield return 1.5f;
        titioyahukidasiseikai.Hide();
        titioyagawanekojyarasimoti.Show();
        yield return 1.5f;
        Play(itemgetnado);
        titioyagawanekojyarasimoti.Hide();
        nekojyarasiget.Show();
    }

    private IEnumerable<float> alfabethuseikai()
    {
        yield return 0.8f;
        Play(huseikaioto);
        titioyagawahumangao.Show();
        titioyahukidasi2.Hide();
        titioyahukidasihuseikai.Show();
        yield return 1.5f;
        titioyagawahumangao.Hide();
        titioyahukidasihuseikai.Hide();
        FathersBubbles.Choose(titioyahukidasi2);
        uwagaki.Hide();
    }

    private IEnumerable<float> medaru5watasu()
    {
        yield return 0.5f;
        titioyagawakagimoti.Show();
        yield return 1.3f;
        Play(itemgetnado);
        titioyagawakagimoti.Hide();
        kagiget.Show();
    }
}
