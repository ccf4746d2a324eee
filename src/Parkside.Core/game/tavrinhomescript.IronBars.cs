using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The iron-bar side: the tengu and its sake, the bench around the tree with its leaves, the tricycle,
// the shopping boy, and the frog whose watering shows the four frogs' jumps.
public sealed partial class tavrinhomescript
{
    public SceneElement sakehukidasi = null!, tobitatutengu = null!, tumujikaze = null!;
    public SceneElement yureotiruhappa1 = null!, yureotiruhappa2 = null!, yureotiruhappa3 = null!, yureotiruhappa4 = null!;
    public SceneElement bentimigiueup = null!, bentimigisitaup = null!, bentihidariueup = null!, bentihidarisitaup = null!;
    public SceneElement mizuhukidasi = null!, mizuyari = null!;
    public SceneElement heart1 = null!, heart2 = null!, heart3 = null!, heart4 = null!;
    public SceneElement kaeru1 = null!, kaeru2 = null!, kaeru3 = null!, kaeru4 = null!;
    public SceneElement kaeru1jyanpu = null!, kaeru2jyanpu = null!, kaeru3jyanpu = null!, kaeru4jyanpu = null!;

    // The tengu.

    [Operation]
    public void tetuboutengutap()
    {
        if (!siyougosake.IsOn)
        {
            tetubouup.Show();
        }
    }

    [Operation]
    public void tengunisake()
    {
        if (Using(sakeaikon, saketoggle))
        {
            uwagaki.Show();
            Choose(siyougosake);
            sakehukidasi.Hide();
            StartSequence(tengutobitatu);
        }
    }

    /// <summary>The flying tengu and the leaves stay shown: their motion hides them at the end of their paths.</summary>
    private IEnumerable<float> tengutobitatu()
    {
        yield return 0.8f;
        Play(tenguhabatakioto);
        tetubouup.Hide();
        IronBarPictures.Choose(tetubougawatengunasi);
        tobitatutengu.Show();
        yield return 2.2f;
        Play(kazehukuoto);
        tumujikaze.Show();
        yield return 1.5f;
        tumujikaze.Hide();
        yureotiruhappa1.Show();
        yureotiruhappa2.Show();
        yureotiruhappa3.Show();
        yureotiruhappa4.Show();
        yield return 3.8f;
        uwagaki.Hide();
    }

    // The bench around the tree.

    /// <summary>Once the watering can is found the bench has given all it has, leaves seen or not.</summary>
    [Operation]
    public void kimawaribentitap()
    {
        if (jyouroaikon.IsOn || jyouromizuiriaikon.IsOn || siyougojyouromizuiri.IsOn)
        {
            return;
        }
        if (!siyougosake.IsOn)
        {
            Choose(kimawaribentiup);
        }
        else
        {
            Choose(kimawaribentiuphappaari);
            kimawarihappamita = true;
        }
    }

    [Operation]
    public void migiuebentitap() => bentimigiueup.Show();

    [Operation]
    public void migisitabentitap() => bentimigisitaup.Show();

    [Operation]
    public void hidariuebentitap() => bentihidariueup.Show();

    [Operation]
    public void hidarisitabentitap() => bentihidarisitaup.Show();

    [Operation]
    public void kimawaribentiupnimodoru() => HideAll([bentimigiueup, bentimigisitaup, bentihidariueup, bentihidarisitaup]);

    // The tricycle and the shopping boy.

    [Operation]
    public void sanrinsyatap()
    {
        if (!Had(sougankyouaikon, siyougosougankyou))
        {
            sanrinsyaup.Show();
        }
    }

    [Operation]
    public void kaimonootokonokotap()
    {
        if (kaimonomedarutotta)
        {
            return;
        }
        Choose(siyougosake.IsOn ? kaimonootokonokouptengunasi : kaimonootokonokoup);
        kaimonohintmita = true;
    }

    // The frog.

    [Operation]
    public void kaerutap()
    {
        if (!Had(hasigoaikon, siyougohasigo))
        {
            kaeruup.Show();
        }
    }

    /// <summary>The can stays in the bar until the frog lock is solved, so the show can be watched again.</summary>
    [Operation]
    public void kaerunijyouro()
    {
        if (Using(jyouromizuiriaikon, jyouromizuiritoggle))
        {
            uwagaki.Show();
            mizuhukidasi.Hide();
            mizuyari.Show();
            Play(jyourooto);
            StartSequence(kaeruyorokobu);
        }
    }

    /// <summary>
    /// Each jumping frog lands by itself and shows its resting frog again, so frog 3 can jump twice.
    /// </summary>
    private IEnumerable<float> kaeruyorokobu()
    {
        yield return 1.8f;
        mizuyari.Hide();
        Play(kaerunakigoe);
        yield return 0.2f;
        heart1.Show();
        yield return 0.35f;
        heart1.Hide();
        heart2.Show();
        yield return 0.35f;
        heart2.Hide();
        heart3.Show();
        yield return 0.35f;
        heart3.Hide();
        heart4.Show();
        yield return 0.35f;
        heart4.Hide();
        yield return 0.3f;
        Jump(kaeru2, kaeru2jyanpu);
        yield return 1f;
        Jump(kaeru3, kaeru3jyanpu);
        yield return 1f;
        Jump(kaeru1, kaeru1jyanpu);
        yield return 1f;
        Jump(kaeru4, kaeru4jyanpu);
        yield return 1f;
        Jump(kaeru3, kaeru3jyanpu);
        yield return 2f;
        uwagaki.Hide();
        mizuhukidasi.Show();
        kaerujyanpumita = true;
    }

    private void Jump(SceneElement resting, SceneElement jumping)
    {
        Play(jyanpuoto);
        resting.Hide();
        jumping.Show();
    }
}
