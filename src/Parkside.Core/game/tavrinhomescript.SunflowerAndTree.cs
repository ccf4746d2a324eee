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

    // The vision chart.

    [Operation]
    public void siryokukensabordtap()
    {
        if (!Had(wetthissyuaikon, siyougowetthissyu))
        {
            siryokukensaup.Show();
        }
    }

    /// <summary>The written sheet stays in the bar: it is still needed at box 6.</summary>
    [Operation]
    public void siryokukensanikuriaseet()
    {
        if (Using(kuriaseetkakikomiaikon, kuriaseetkakikomitoggle))
        {
            siryokukensaup.Hide();
            siryokukensakuriaseetsiyougo.Show();
            siryokukensahintmita = true;
        }
    }

    // The sunflower corner.

    [Operation]
    public void himawarihukintap()
    {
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
            sironekoup.Show();
        }
    }

    /// <summary>The white cat only plays: the teaser is kept for the black cat or the comparison lock.</summary>
    [Operation]
    public void sironekoninekojyarasi()
    {
        if (Using(nekojyarasiaikon, nekojyarasitoggle))
        {
            sironekoup.Hide();
            sironekoupnekojyarasi.Show();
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
            kuronekoup.Show();
        }
    }

    [Operation]
    public void kuronekoninekojyarasi()
    {
        if (Using(nekojyarasiaikon, nekojyarasitoggle))
        {
            Play(nekononakigoe);
            uwagaki.Show();
            kuronekoup.Hide();
            kuronekoupnekojyarasi.Show();
            kuronekoupmedaruari.Show();
            StartSequence(kuronekomedarutoru);
        }
    }

    [Operation]
    public void himawarihukinupnimodoru() =>
        HideAll([sironekoup, sironekoupnekojyarasi, kuronekoup, kuronekoupnekojyarasi, himawariup]);

    /// <summary>The teaser is used up by whichever of its two jobs comes second: this medal or the shovel's lock.</summary>
    private IEnumerable<float> kuronekomedarutoru()
    {
        yield return 2.0f;
        kuronekoupmedaruari.Hide();
        Play(itemgetnado);
        kuronekomedarutotta = true;
        medaruget.Show();
        if (Had(sukoppuaikon, siyougosukoppu))
        {
            nekojyarasiaikon.Hide();
            siyougonekojyarasi.Show();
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
        if (!siyougohasigo.IsOn)
        {
            huusenkiup.Show();
        }
        else if (kinouehuusenorosita)
        {
            huusenkiuphuusenorosigo.Show();
        }
        else
        {
            huusenkiuphasigosiyougo.Show();
        }
    }

    [Operation]
    public void kinihasigo()
    {
        if (siyougohasigo.IsOn)
        {
            if (!kinouenobotta)
            {
                uwagaki.Show();
                huusenkiue.Show();
                StartSequence(kinouemedarutoru);
            }
            else
            {
                (kinouehuusenorosita ? huusenkiuehuusenorosigo : huusenkiuemedarugetgo).Show();
            }
        }
        else if (Using(hasigoaikon, hasigotoggle))
        {
            Play(hasigookuoto);
            hasigoaikon.Hide();
            siyougohasigo.Show();
            huusenkiup.Hide();
            huusenkiuphasigosiyougo.Show();
            titioyagawahasigosiyougo.Show();
        }
    }

    [Operation]
    public void kinouehuusentap()
    {
        uwagaki.Show();
        Play(gasagasa);
        StartSequence(huusenorosu);
    }

    [Operation]
    public void huusenkiupnimodoru() => HideAll([huusenkiue, huusenkiuemedarugetgo, huusenkiuehuusenorosigo]);

    private IEnumerable<float> kinouemedarutoru()
    {
        yield return 2.0f;
        Play(itemgetnado);
        huusenkiue.Hide();
        huusenkiuemedarugetgo.Show();
        kinouenobotta = true;
        medaruget.Show();
    }

    private IEnumerable<float> huusenorosu()
    {
        yield return 1.0f;
        huusenkiuemedarugetgo.Hide();
        huusenkiuehuusenorosigo.Show();
        kinouehuusenorosita = true;
        huusenkiuphasigosiyougo.Hide();
        huusenkiuphuusenorosigo.Show();
        titioyagawahasigosiyougo.Hide();
        titioyagawahuusenorosigo.Show();
        uwagaki.Hide();
    }
}
