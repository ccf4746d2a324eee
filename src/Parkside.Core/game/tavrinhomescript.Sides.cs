/*
 * Moves the player round a four-sided ring and closes close-ups again. An arrival operation takes
 * down the two neighbouring sides, shows its own base and then picks the pictures on top from item
 * slots and progress flags, so a side is redrawn from state and remembers nothing itself. The
 * return operations only close close-ups, reset the letter dials or stop the chatter; they do not
 * redraw the side underneath. Code that changes progress inside a close-up therefore has to choose
 * the new side picture itself, as the stone door sequences do through JungleGymPictures.
 */
using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The four sides of the park on their ring, each side's picture worked out on arrival, and the returns from close-ups.
public sealed partial class tavrinhomescript
{
    /// <summary>
    /// The base stays on under the overlays. Each box overlay draws one whole combination of open
    /// boxes, so a single picture is enough at a time.
    /// </summary>
    public SceneElement titioyagawa = null!, titioyagawahidariaki = null!, titioyagawahidarimannakaaki = null!, titioyagawahidarimigiaki = null!;
    public SceneElement titioyagawamannakaaki = null!, titioyagawamannakamigiaki = null!, titioyagawamigiaki = null!, titioyagawazenbuaki = null!;
    public SceneElement titioyagawahasigosiyougo = null!, titioyagawahuusenorosigo = null!;
    public SceneElement titioyahukidasi1 = null!, titioyahukidasi2 = null!, titioyahukidasi3 = null!;

    /// <summary>
    /// There is no picture for the right box alone or for middle and right together, because
    /// WaterTapSideVariant looks at the right box only once the left one counts as open.
    /// </summary>
    public SceneElement suidougawa = null!, suidougawahidariaki = null!, suidougawahidarimannakaaki = null!, suidougawahidarimigiaki = null!;
    public SceneElement suidougawamannakaaki = null!, suidougawazenbuaki = null!;

    public SceneElement tetubougawa = null!, tetubougawatengunasi = null!, tetubougawahappaari = null!;

    public SceneElement jyangurujimugawa = null!, jyangurujimugawayogoreotosigo = null!, jyangurujimugawamigiaki = null!;
    public SceneElement jyangurujimugawahidariaki = null!, jyangurujimugawamannakaaki = null!, jyangurujimugawaanaaki = null!;

    // Close-ups that the returns close.
    public SceneElement titioyagawahakohukinup = null!, titioyagawahakohukinuphidariaki = null!, titioyagawahakohukinupmannakaaki = null!, titioyagawahakohukinupmigiaki = null!;
    public SceneElement himawarihukinup = null!, huusenkiup = null!, huusenkiuphasigosiyougo = null!, huusenkiuphuusenorosigo = null!, alfabetnyuryoku = null!;
    public SceneElement suidougawahakohukinup = null!, suidougawahakohukinuphidariaki = null!, suidougawahakohukinupmannakaaki = null!, suidougawahakohukinupmigiaki = null!;
    public SceneElement kurumaup = null!, hutonup = null!, osyaberiup = null!, hukidasi1 = null!, hukidasi2 = null!, hukidasi3 = null!, hukidasi4 = null!;
    public SceneElement suidougawamonookiup = null!, suidougawamonookiopenitemnasi = null!, suidouup = null!;
    public SceneElement kimawaribentiup = null!, kimawaribentiuphappaari = null!, sanrinsyaup = null!, tetubouup = null!;
    public SceneElement kaimonootokonokoup = null!, kaimonootokonokouptengunasi = null!, kaeruup = null!;
    public SceneElement jyangurujimuup = null!, burankoup = null!, jyangurujimugawamonookiup = null!, jyangurujimugawamonookiopenitemnasi = null!;
    public SceneElement isiobujeup = null!, isiobujeupyogoreotosigo = null!, isiobujeupmigiaki = null!, isiobujeuphidariaki = null!;
    public SceneElement isiobujeupmannakaaki = null!, kikyuup = null!;

    // The letter dials: A to Z of dial 1, dial 2, dial 3.
    public SceneElement a1 = null!, b1 = null!, c1 = null!, d1 = null!, e1 = null!, f1 = null!, g1 = null!, h1 = null!, i1 = null!, j1 = null!, k1 = null!, l1 = null!, m1 = null!;
    public SceneElement n1 = null!, o1 = null!, p1 = null!, q1 = null!, r1 = null!, s1 = null!, t1 = null!, u1 = null!, v1 = null!, w1 = null!, x1 = null!, y1 = null!, z1 = null!;
    public SceneElement a2 = null!, b2 = null!, c2 = null!, d2 = null!, e2 = null!, f2 = null!, g2 = null!, h2 = null!, i2 = null!, j2 = null!, k2 = null!, l2 = null!, m2 = null!;
    public SceneElement n2 = null!, o2 = null!, p2 = null!, q2 = null!, r2 = null!, s2 = null!, t2 = null!, u2 = null!, v2 = null!, w2 = null!, x2 = null!, y2 = null!, z2 = null!;
    public SceneElement a3 = null!, b3 = null!, c3 = null!, d3 = null!, e3 = null!, f3 = null!, g3 = null!, h3 = null!, i3 = null!, j3 = null!, k3 = null!, l3 = null!, m3 = null!;
    public SceneElement n3 = null!, o3 = null!, p3 = null!, q3 = null!, r3 = null!, s3 = null!, t3 = null!, u3 = null!, v3 = null!, w3 = null!, x3 = null!, y3 = null!, z3 = null!;

    // What each side shows on top of its base, as the content groups the pictures: one of each at most.
    private ChoiceGroup FathersBoxes => field ??= ChoiceOf(titioyagawazenbuaki);
    /// <summary>
    /// The argument is just one member by which the group is found. The lookup waits for the first
    /// use because the element fields are still null while the object is being constructed.
    /// </summary>
    private ChoiceGroup FathersTree => field ??= ChoiceOf(titioyagawahasigosiyougo);
    private ChoiceGroup FathersBubbles => field ??= ChoiceOf(titioyahukidasi1);
    private ChoiceGroup WaterTapBoxes => field ??= ChoiceOf(suidougawazenbuaki);
    /// <summary>
    /// Here the plain side picture is itself a member of the group, so clearing the group takes the
    /// whole side down and there is no separate base to hide.
    /// </summary>
    private ChoiceGroup IronBarPictures => field ??= ChoiceOf(tetubougawa);
    private ChoiceGroup JungleGymPictures => field ??= ChoiceOf(jyangurujimugawa);

    /// <summary>Each side's pictures, its base first, round the ring as the right arrows walk it.</summary>
    internal SceneElement[][] SideSets =>
    [
        [titioyagawa, .. FathersBoxes.Members, .. FathersTree.Members, .. FathersBubbles.Members],
        [suidougawa, .. WaterTapBoxes.Members],
        [.. IronBarPictures.Members],
        [.. JungleGymPictures.Members, jyangurujimugawabase],
    ];

    /// <summary>The dials' letters, [dial][letter], A first.</summary>
    private SceneElement[][] Dials => field ??=
    [
        [a1, b1, c1, d1, e1, f1, g1, h1, i1, j1, k1, l1, m1, n1, o1, p1, q1, r1, s1, t1, u1, v1, w1, x1, y1, z1],
        [a2, b2, c2, d2, e2, f2, g2, h2, i2, j2, k2, l2, m2, n2, o2, p2, q2, r2, s2, t2, u2, v2, w2, x2, y2, z2],
        [a3, b3, c3, d3, e3, f3, g3, h3, i3, j3, k3, l3, m3, n3, o3, p3, q3, r3, s3, t3, u3, v3, w3, x3, y3, z3],
    ];

    /// <summary>
    /// Only the water-tap and jungle-gym sides are taken down, being the neighbours on the ring.
    /// The opposite iron-bar side is expected to be off already, so a jump straight across would
    /// leave its picture on.
    /// </summary>
    [Operation]
    public void titioyagawahe()
    {
        LeaveWaterTapSide();
        LeaveJungleGymSide();
        titioyagawa.Show();
        FathersBoxOverlay();
        FathersTreeOverlay();
        FathersSpeechBubbleRule();
    }

    [Operation]
    public void suidougawahe()
    {
        LeaveFathersSide();
        IronBarPictures.Clear();
        suidougawa.Show();
        WaterTapSideVariant();
    }

    [Operation]
    public void tetubougawahe()
    {
        LeaveWaterTapSide();
        LeaveJungleGymSide();
        // Choosing replaces whichever picture the group had on. The leaves picture depends on the
        // sake being used, not merely held.
        IronBarPictures.Choose(siyougosake.IsOn ? tetubougawahappaari : tetubougawa);
    }

    [Operation]
    public void jyangurujimugawahe()
    {
        LeaveFathersSide();
        IronBarPictures.Clear();
        jyangurujimugawabase.Show();
        // The variant is never null, so the group is chosen directly instead of through ShowIfAny.
        JungleGymPictures.Choose(JungleGymSideVariant());
    }

    /// <summary>
    /// The groups have to be emptied here because the arrival rules never turn anything off: a
    /// bubble left on would still be there on the next visit once FathersBubble gives null.
    /// </summary>
    private void LeaveFathersSide()
    {
        titioyagawa.Hide();
        FathersBoxes.Clear();
        FathersTree.Clear();
        FathersBubbles.Clear();
    }

    private void LeaveWaterTapSide()
    {
        suidougawa.Hide();
        WaterTapBoxes.Clear();
    }

    private void LeaveJungleGymSide()
    {
        JungleGymPictures.Clear();
        jyangurujimugawabase.Hide();
    }

    private static void HideAll(SceneElement[] set)
    {
        foreach (var e in set)
        {
            e.Hide();
        }
    }

    /// <summary>Makes the element the only one of its group that is on; none chosen turns the whole group off.</summary>
    private static void ShowOnly(ChoiceGroup group, SceneElement? member)
    {
        if (member is null)
        {
            group.Clear();
        }
        else
        {
            group.Choose(member);
        }
    }

    /// <summary>The side rules only ever show: with nothing to show they leave the group as it is.</summary>
    private static void ShowIfAny(ChoiceGroup group, SceneElement? member)
    {
        // Null means no change, not off. On arrival the group is already empty, so the bare base
        // shows; a call made while the side is up keeps the picture that is on.
        if (member is not null)
        {
            group.Choose(member);
        }
    }

    /// <summary>The father's-side box overlay from the left, middle and right boxes' states.</summary>
    private void FathersBoxOverlay() =>
        ShowIfAny(FathersBoxes, FathersBoxOverlay(kaimonomedarutotta, ClearSheetHad, burankomedarutotta));

    /// <summary>
    /// All eight combinations have an arm. For example, left and right taken with the middle still
    /// closed is (true, false, true) and gives titioyagawahidarimigiaki.
    /// </summary>
    private SceneElement? FathersBoxOverlay(bool left, bool middle, bool right) => (left, middle, right) switch
    {
        (false, false, false) => null,
        (false, false, true) => titioyagawamigiaki,
        (false, true, false) => titioyagawamannakaaki,
        (false, true, true) => titioyagawamannakamigiaki,
        (true, false, false) => titioyagawahidariaki,
        (true, false, true) => titioyagawahidarimigiaki,
        (true, true, false) => titioyagawahidarimannakaaki,
        (true, true, true) => titioyagawazenbuaki,
    };

    /// <summary>
    /// The lowered balloon is tested first because the ladder can still count as used at that point
    /// and would otherwise hide the later stage.
    /// </summary>
    private void FathersTreeOverlay() =>
        ShowIfAny(FathersTree, kinouehuusenorosita ? titioyagawahuusenorosigo : siyougohasigo.IsOn ? titioyagawahasigosiyougo : null);

    private void FathersSpeechBubbleRule() => ShowIfAny(FathersBubbles, FathersBubble());

    /// <summary>
    /// The tests run in order of progress: bubble 1 until the pen is used, bubble 2 until the
    /// teaser is held or used, then bubble 3 until the key is in the bar.
    /// </summary>
    private SceneElement? FathersBubble()
    {
        if (!siyougoakapen.IsOn)
        {
            return titioyahukidasi1;
        }
        if (!nekojyarasiaikon.IsOn && !siyougonekojyarasi.IsOn)
        {
            return titioyahukidasi2;
        }
        return kagiaikon.IsOn ? null : titioyahukidasi3;
    }

    /// <summary>
    /// The pen stands for the left box, the medal note for the middle and the tissue for the right.
    /// With pen and tissue but no note the result is suidougawahidarimigiaki; without the pen the
    /// tissue is ignored.
    /// </summary>
    private void WaterTapSideVariant()
    {
        var pen = Had(akapenaikon, siyougoakapen);
        var whereabouts = Had(medaruarikaaikon, siyougomedaruarika);
        var tissue = Had(wetthissyuaikon, siyougowetthissyu);
        var overlay = (pen, whereabouts) switch
        {
            (true, true) => tissue ? suidougawazenbuaki : suidougawahidarimannakaaki,
            (true, false) => tissue ? suidougawahidarimigiaki : suidougawahidariaki,
            (false, true) => suidougawamannakaaki,
            (false, false) => null,
        };
        ShowIfAny(WaterTapBoxes, overlay);
    }

    /// <summary>
    /// Follows the same stages as StoneStage, and must agree with the pictures the door sequences
    /// choose, or the side would change on the next arrival. With the tissue used, the sake had and
    /// no binoculars, it gives the right-door picture that isiobujemigihiraku has already put up.
    /// </summary>
    private SceneElement JungleGymSideVariant()
    {
        var binoculars = Had(sougankyouaikon, siyougosougankyou);
        if (!siyougowetthissyu.IsOn)
        {
            return jyangurujimugawa;
        }
        if (!Had(sakeaikon, siyougosake))
        {
            return jyangurujimugawayogoreotosigo;
        }
        // The shovel counts only together with the binoculars; without them the right-door picture
        // is returned even if the shovel is had.
        if (binoculars && Had(sukoppuaikon, siyougosukoppu))
        {
            return jyangurujimugawamannakaaki;
        }
        return binoculars ? jyangurujimugawahidariaki : jyangurujimugawamigiaki;
    }

    [Operation]
    public void titioyagawanimodoru()
    {
        HideAll([titioyagawahakohukinup, titioyagawahakohukinuphidariaki, titioyagawahakohukinupmannakaaki, titioyagawahakohukinupmigiaki, himawarihukinup]);
        TreeCloseUps.Clear();
        alfabetnyuryoku.Hide();
        // Runs on every return to this side, whichever close-up was open, so a partly set word is
        // lost.
        ResetLetterLock();
    }

    [Operation]
    public void suidougawanimodoru()
    {
        HideAll([suidougawahakohukinup, suidougawahakohukinuphidariaki, suidougawahakohukinupmannakaaki, suidougawahakohukinupmigiaki,
            kurumaup, hutonup, osyaberiup, hukidasi1, hukidasi2, hukidasi3, hukidasi4]);
        // Hiding the bubbles does not end the sequence that drives them, so the loop has to be
        // stopped as well.
        StopSequence(ChatterLoopName);
        HideAll([suidougawamonookiup, suidougawamonookiopenitemnasi, suidouup]);
    }

    [Operation]
    public void tetubougawanimodoru()
    {
        // Clearing the group closes whichever of its pictures is on, so this return need not know
        // which variant of the bench was opened.
        ChoiceOf(kimawaribentiup).Clear();
        HideAll([sanrinsyaup, tetubouup]);
        ChoiceOf(kaimonootokonokoup).Clear();
        kaeruup.Hide();
    }

    /// <summary>
    /// Closes the first level of close-ups only. The shed's arrow panel and the stone doors' panels
    /// have their own returns, jyangurujimugawamonookiupnimodoru and isiobujeupnimodoru, which also
    /// reset the press-order locks.
    /// </summary>
    [Operation]
    public void jyangurujimugawanimodoru()
    {
        HideAll([jyangurujimuup, burankoup, jyangurujimugawamonookiup, jyangurujimugawamonookiopenitemnasi]);
        StoneCloseUps.Clear();
        kikyuup.Hide();
    }

    /// <summary>Each dial back to A.</summary>
    private void ResetLetterLock()
    {
        foreach (var dial in Dials)
        {
            // Each dial has to be a group of its own: in a shared group, choosing A on the second
            // dial would turn off the A just chosen on the first.
            ChoiceOf(dial[0]).Choose(dial[0]);
        }
    }

    /// <summary>The chatter's bubble loop, stopped by name when the player leaves the water-tap close-ups.</summary>
    internal const string ChatterLoopName = nameof(hukidasiarawareru);
}
