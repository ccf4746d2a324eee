/*
 * Answers taps by switching scene elements and recording progress. Operations first test an item
 * through Had or Using, or read a progress flag, then pick a view with Choose, which leaves at
 * most one element of a group on. Medals and the balloon's descent arrive through sequences: the
 * operation raises uwagaki, starts the sequence, and the flag is set after the wait. Those flags,
 * with siyougohasigo and siyougonekojyarasi, decide what later taps open.
 */
using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The vision chart in the bench close-up, the sunflower corner with its two cats, and the balloon tree.
public sealed partial class tavrinhomescript
{
    public SceneElement siryokukensaup = null!, siryokukensakuriaseetsiyougo = null!;
    public SceneElement himawariup = null!;
    public SceneElement sironekoup = null!, sironekoupnekojyarasi = null!, sironekobentimojiup = null!;
    public SceneElement kuronekoup = null!, kuronekoupnekojyarasi = null!, kuronekoupmedaruari = null!;
    public SceneElement huusenkiue = null!, huusenkiuemedarugetgo = null!, huusenkiuehuusenorosigo = null!;

    /// <summary>
    /// Looked up on first use and then kept, because the element fields are still null while the
    /// controller is being constructed. ChoiceOf throws if the content gives the element no choice.
    /// </summary>
    private ChoiceGroup TreeCloseUps => field ??= ChoiceOf(huusenkiup);
    private ChoiceGroup TreeTop => field ??= ChoiceOf(huusenkiue);

    // The vision chart.

    [Operation]
    public void siryokukensabordtap()
    {
        if (!Had(wetthissyuaikon, siyougowetthissyu))
        {
            Choose(siryokukensaup);
        }
    }

    /// <summary>The written sheet stays in the bar: it is still needed at box 6.</summary>
    [Operation]
    public void siryokukensanikuriaseet()
    {
        if (Using(kuriaseetkakikomiaikon, kuriaseetkakikomitoggle))
        {
            Choose(siryokukensakuriaseetsiyougo);
            siryokukensahintmita = true;
        }
    }

    // The sunflower corner.

    [Operation]
    public void himawarihukintap()
    {
        // Once the teaser is marked used, the tap opens nothing.
        if (!siyougonekojyarasi.IsOn)
        {
            himawarihukinup.Show();
        }
    }

    [Operation]
    public void himawaritap()
    {
        if (!Had(akapenaikon, siyougoakapen))
        {
            himawariup.Show();
        }
    }

    [Operation]
    public void sironekobentitap()
    {
        if (!Had(sukoppuaikon, siyougosukoppu))
        {
            Choose(sironekoup);
        }
    }

    /// <summary>The white cat only plays: the teaser is kept for the black cat or the comparison lock.</summary>
    [Operation]
    public void sironekoninekojyarasi()
    {
        if (Using(nekojyarasiaikon, nekojyarasitoggle))
        {
            Choose(sironekoupnekojyarasi);
            Play(nekononakigoe);
        }
    }

    [Operation]
    public void siromekobentimojitap()
    {
        sironekobentimojiup.Show();
        sironekositasuujimita = true;
    }

    [Operation]
    public void sironekobentiupnimodoru() => sironekobentimojiup.Hide();

    [Operation]
    public void kuronekobentitap()
    {
        if (!kuronekomedarutotta)
        {
            Choose(kuronekoup);
        }
    }

    [Operation]
    public void kuronekoninekojyarasi()
    {
        if (Using(nekojyarasiaikon, nekojyarasitoggle))
        {
            Play(nekononakigoe);
            // The blocking overlay goes up before the sequence starts: kuronekomedarutotta stays
            // false until the wait ends, so a second press could otherwise start the sequence
            // again.
            uwagaki.Show();
            Choose(kuronekoupnekojyarasi);
            kuronekoupmedaruari.Show();
            StartSequence(kuronekomedarutoru);
        }
    }

    [Operation]
    public void himawarihukinupnimodoru()
    {
        ChoiceOf(sironekoup).Clear();
        ChoiceOf(kuronekoup).Clear();
        himawariup.Hide();
    }

    /// <summary>The teaser is used up by whichever of its two jobs comes second: this medal or the shovel's lock.</summary>
    private IEnumerable<float> kuronekomedarutoru()
    {
        yield return 2.0f;
        kuronekoupmedaruari.Hide();
        Play(itemgetnado);
        kuronekomedarutotta = true;
        medaruget.Show();
        // When Had is false here, siyougonekojyarasi stays off, so himawarihukintap still opens
        // the corner after the medal.
        if (Had(sukoppuaikon, siyougosukoppu))
        {
            Choose(siyougonekojyarasi);
        }
    }

    // The balloon tree: no ladder, ladder placed, balloon let down.

    [Operation]
    public void huusenkitap()
    {
        if (Had(nekojyarasiaikon, siyougonekojyarasi))
        {
            return;
        }
        // With siyougohasigo off the plain tree shows, whatever the other flag says. With it on,
        // kinouehuusenorosita picks between the balloon let down and the ladder alone.
        TreeCloseUps.Choose(!siyougohasigo.IsOn ? huusenkiup : kinouehuusenorosita ? huusenkiuphuusenorosigo : huusenkiuphasigosiyougo);
    }

    [Operation]
    public void kinihasigo()
    {
        // One target does two jobs: the first successful use places the ladder, and later taps
        // climb it. The first climb runs the medal sequence; further climbs go straight to the
        // treetop view that matches the balloon.
        if (siyougohasigo.IsOn)
        {
            if (!kinouenobotta)
            {
                uwagaki.Show();
                TreeTop.Choose(huusenkiue);
                StartSequence(kinouemedarutoru);
            }
            else
            {
                TreeTop.Choose(kinouehuusenorosita ? huusenkiuehuusenorosigo : huusenkiuemedarugetgo);
            }
        }
        else if (Using(hasigoaikon, hasigotoggle))
        {
            Play(hasigookuoto);
            // This mark is what huusenkitap and the test above read, so it must change together
            // with the two tree views below.
            Choose(siyougohasigo);
            TreeCloseUps.Choose(huusenkiuphasigosiyougo);
            FathersTree.Choose(titioyagawahasigosiyougo);
        }
    }

    [Operation]
    public void kinouehuusentap()
    {
        uwagaki.Show();
        Play(gasagasa);
        StartSequence(huusenorosu);
    }

    /// <summary>
    /// Clears only the treetop group, so the choice in TreeCloseUps is left as it was.
    /// </summary>
    [Operation]
    public void huusenkiupnimodoru() => TreeTop.Clear();

    private IEnumerable<float> kinouemedarutoru()
    {
        yield return 2.0f;
        Play(itemgetnado);
        TreeTop.Choose(huusenkiuemedarugetgo);
        // Set only after the wait, so from here on kinihasigo skips the medal sequence.
        kinouenobotta = true;
        medaruget.Show();
    }

    private IEnumerable<float> huusenorosu()
    {
        yield return 1.0f;
        TreeTop.Choose(huusenkiuehuusenorosigo);
        kinouehuusenorosita = true;
        // The close-up and FathersTree change along with the treetop, so leaving the top does not
        // bring back a view with the balloon still up.
        TreeCloseUps.Choose(huusenkiuphuusenorosigo);
        FathersTree.Choose(titioyagawahuusenorosigo);
        uwagaki.Hide();
    }
}
