using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The ending: the chest, the fade to the clear screen and the way back to the title; the music button.
public sealed partial class tavrinhomescript
{
    public SceneElement takarabakoup = null!, takarabakoopen = null!;
    public SceneElement sepiago = null!, thankyoutext = null!;
    public SceneElement kuriakaratitlehebotan = null!, rebyubotan = null!, othergamesbotan = null!;
    public SceneElement taitlehekakunin = null!;
    public SceneElement bgmon = null!, bgmoff = null!;

    /// <summary>The key turns without a sound of its own: the sequence plays it.</summary>
    [Operation]
    public void takarabakotap()
    {
        if (Using(kagiaikon, kagitoggle))
        {
            uwagaki.Show();
            takarabakoup.Show();
            StartSequence(endhinguhe);
        }
    }

    /// <summary>Ends by handing over to the per-frame fade, which keeps the overlay on until the clear screen is behind it.</summary>
    private IEnumerable<float> endhinguhe()
    {
        yield return 0.5f;
        Play(kagiakeruoto);
        yield return 1.4f;
        audio.Stop();
        Play(takarabakoakeruoto);
        Choose(takarabakoopen);
        yield return 2.5f;
        uwagakiend = true;
    }

    private void StartEndingSequence() => StartSequence(endiroiro);

    /// <summary>The cleared marker comes last, so a player who leaves before the buttons show has not cleared the game.</summary>
    private IEnumerable<float> endiroiro()
    {
        yield return 0.1f;
        LoadAd();
        Play(kirakirakaidan);
        yield return 2.8f;
        Choose(sepiago);
        yield return 0.8f;
        thankyoutext.Show();
        yield return 1f;
        kuriakaratitlehebotan.Show();
        rebyubotan.Show();
        othergamesbotan.Show();
        saved01();
    }

    [Operation]
    public void gototitletap()
    {
        LoadAd();
        Play(ketteikuriaon);
        uwagaki.Show();
        taitlehekakunin.Show();
    }

    [Operation]
    public void titleheyes()
    {
        Play(ketteikuriaon);
        uwagaki.Show();
        StartSequence(ikoumatu);
    }

    /// <summary>The advertisement covers the change of screen.</summary>
    private IEnumerable<float> ikoumatu()
    {
        yield return 0.2f;
        ShowInterstitialAd();
        yield return 0.1f;
        LoadScreen(GameSetup.TitleScreen);
    }

    [Operation]
    public void titleheno()
    {
        interstitialAd?.Destroy();
        Play(ketteikuriaon);
        uwagaki.Hide();
        taitlehekakunin.Hide();
    }

    /// <summary>Not in the progress store: a visit starts with the music on, unless the desktop remembers it off.</summary>
    [Operation]
    public void bgmbotantap()
    {
        if (bgmon.IsVisible)
        {
            Choose(bgmoff);
            audio.Stop();
        }
        else
        {
            Choose(bgmon);
            audio.Start();
        }
    }
}
