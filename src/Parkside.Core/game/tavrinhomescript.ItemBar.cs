/*
 * Keeps the player's items: which icon stands in the bar, which one is selected, and how a found
 * or received item gets there. A sequence such as penseetwatasu ends by showing a pop-up while
 * uwagaki is still up; uwagakitap then closes that pop-up, turns to the item's page and puts the
 * icon in place. From there a place in the scene asks Using whether the item is selected, and
 * after use chooses its siyougo marker. Progress is read from the same elements: Had and
 * ClearSheetHad look at the icons and markers, so no separate list of items is kept here.
 */
using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The item bar: twelve slots on two pages, selection, enlarged views and the pop-up tap.
public sealed partial class tavrinhomescript
{
    public SceneElement item1page = null!, item2page = null!;

    // Icons, in the order of the slot table.
    public SceneElement medaru0aikon = null!, medaru1aikon = null!, medaru2aikon = null!, medaru3aikon = null!, medaru4aikon = null!, medaru5aikon = null!;
    public SceneElement medaruarikaaikon = null!, akapenaikon = null!, kuriaseetaikon = null!, kuriaseetkakikomiaikon = null!;
    public SceneElement wetthissyuaikon = null!, sakeaikon = null!, jyouroaikon = null!, jyouromizuiriaikon = null!, hasigoaikon = null!;
    public SceneElement sougankyouaikon = null!, nekojyarasiaikon = null!, sukoppuaikon = null!, kagiaikon = null!;

    // After-use markers.
    public SceneElement siyougomedaru5 = null!, siyougomedaruarika = null!, siyougoakapen = null!, siyougokuriaseetkakikomi = null!;
    public SceneElement siyougowetthissyu = null!, siyougosake = null!, siyougojyouromizuiri = null!, siyougohasigo = null!;
    public SceneElement siyougosougankyou = null!, siyougonekojyarasi = null!, siyougosukoppu = null!;

    // Enlarged views and the overlay shown with them.
    public SceneElement medaru0kakudai = null!, medaru1kakudai = null!, medaru2kakudai = null!, medaru3kakudai = null!, medaru4kakudai = null!, medaru5kakudai = null!;
    public SceneElement medaruarikakakudai = null!, akapenkakudai = null!, kuriaseetkakudai = null!, kuriaseetkakikomikakudai = null!;
    public SceneElement wetthissyukakudai = null!, sakekakudai = null!, jyourokakudai = null!, jyouromizuirikakudai = null!, hasigokakudai = null!;
    public SceneElement sougankyoukakudai = null!, nekojyarasikakudai = null!, sukoppukakudai = null!, kagikakudai = null!;
    public SceneElement mapuwagaki = null!;

    // Pop-ups that hand an item over.
    public SceneElement medaruget = null!, medaruarikaget = null!, akapenget = null!, kuriaseetget = null!, kuriaseetkakikomiget = null!;
    public SceneElement wetthissyuget = null!, sakeget = null!, jyouroget = null!, jyouromizuiriget = null!, hasigoget = null!;
    public SceneElement sougankyouget = null!, nekojyarasiget = null!, sukoppuget = null!, kagiget = null!;

    // Selection toggles.
    public ItemToggle medaru0toggle = null!, medaru1toggle = null!, medaru2toggle = null!, medaru3toggle = null!, medaru4toggle = null!, medaru5toggle = null!;
    public ItemToggle medaruarikatoggle = null!, akapentoggle = null!, kuriaseettoggle = null!, kuriaseetkakikomitoggle = null!;
    public ItemToggle wetthissyutoggle = null!, saketoggle = null!, jyourotoggle = null!, jyouromizuiritoggle = null!, hasigotoggle = null!;
    public ItemToggle sougankyoutoggle = null!, nekojyarasitoggle = null!, sukopputoggle = null!, kagitoggle = null!;

    /// <summary>
    /// Built on first use, because the scene fields start as null and must be filled before
    /// ChoiceOf can read one. Any one view finds the group, so medaru0kakudai stands for them all.
    /// </summary>
    private ChoiceGroup EnlargedViews => field ??= ChoiceOf(medaru0kakudai);

    /// <summary>
    /// Each of these operations passes the icon, toggle and view of one item. Enlarge cannot tell
    /// whether the three belong together, so a mixed-up argument would open another item's picture.
    /// </summary>
    [Operation]
    public void medaru0aikondtap() => Enlarge(medaru0aikon, medaru0toggle, medaru0kakudai);
    [Operation]
    public void medaru1aikondtap() => Enlarge(medaru1aikon, medaru1toggle, medaru1kakudai);
    [Operation]
    public void medaru2aikondtap() => Enlarge(medaru2aikon, medaru2toggle, medaru2kakudai);
    [Operation]
    public void medaru3aikondtap() => Enlarge(medaru3aikon, medaru3toggle, medaru3kakudai);
    [Operation]
    public void medaru4aikondtap() => Enlarge(medaru4aikon, medaru4toggle, medaru4kakudai);
    [Operation]
    public void medaru5aikondtap() => Enlarge(medaru5aikon, medaru5toggle, medaru5kakudai);
    [Operation]
    public void medaruarikaaikondtap() => Enlarge(medaruarikaaikon, medaruarikatoggle, medaruarikakakudai);
    [Operation]
    public void akapenaikondtap() => Enlarge(akapenaikon, akapentoggle, akapenkakudai);
    [Operation]
    public void kuriaseetaikondtap() => Enlarge(kuriaseetaikon, kuriaseettoggle, kuriaseetkakudai);
    [Operation]
    public void kuriaseetkakikomiaikondtap() => Enlarge(kuriaseetkakikomiaikon, kuriaseetkakikomitoggle, kuriaseetkakikomikakudai);
    [Operation]
    public void wetthissyuaikondtap() => Enlarge(wetthissyuaikon, wetthissyutoggle, wetthissyukakudai);
    [Operation]
    public void sakeaikondtap() => Enlarge(sakeaikon, saketoggle, sakekakudai);
    [Operation]
    public void jyouroaikondtap() => Enlarge(jyouroaikon, jyourotoggle, jyourokakudai);
    [Operation]
    public void jyouromizuiriaikondtap() => Enlarge(jyouromizuiriaikon, jyouromizuiritoggle, jyouromizuirikakudai);
    [Operation]
    public void hasigoaikondtap() => Enlarge(hasigoaikon, hasigotoggle, hasigokakudai);
    [Operation]
    public void sougankyouaikondtap() => Enlarge(sougankyouaikon, sougankyoutoggle, sougankyoukakudai);
    [Operation]
    public void nekojyarasiaikondtap() => Enlarge(nekojyarasiaikon, nekojyarasitoggle, nekojyarasikakudai);
    [Operation]
    public void sukoppuaikondtap() => Enlarge(sukoppuaikon, sukopputoggle, sukoppukakudai);
    [Operation]
    public void kagiaikondtap() => Enlarge(kagiaikon, kagitoggle, kagikakudai);

    /// <summary>
    /// Opens the view only for an item that is both showing and selected, the same two conditions
    /// that Using sets; the third test makes a repeated call on an open view do nothing.
    /// </summary>
    private void Enlarge(SceneElement icon, ItemToggle toggle, SceneElement view)
    {
        if (!icon.IsVisible || !toggle.isOn || view.IsVisible)
        {
            return;
        }
        mapuwagaki.Show();
        Choose(view);
    }

    /// <summary>
    /// Clears the whole group, so it need not know which view is open.
    /// </summary>
    [Operation]
    public void itemkakudaimodoru()
    {
        mapuwagaki.Hide();
        EnlargedViews.Clear();
    }

    /// <summary>
    /// A turn made by the player also drops the selection, so an item picked on one page does not
    /// stay selected while the other page is shown. The turn made by a hand-over goes through
    /// TurnToPage1 or TurnToPage2, which do not call DeselectAll.
    /// </summary>
    [Operation]
    public void itempage1he()
    {
        Choose(item1page);
        DeselectAll();
    }

    [Operation]
    public void itempage2he()
    {
        Choose(item2page);
        DeselectAll();
    }

    private void DeselectAll() => DeselectItems();

    /// <summary>Every case is tested in turn, each on its pop-up's visibility at that moment.</summary>
    [Operation]
    public void uwagakitap()
    {
        // One pop-up serves for every medal, so the icon to show is worked out from the medals
        // already held instead of being passed to HandOver.
        if (medaruget.IsVisible)
        {
            TurnToPage1();
            medaruget.Hide();
            CountOneMoreMedal();
        }
        HandOver(medaruarikaget, page: 1, medaruarikaaikon);
        HandOver(akapenget, page: 1, akapenaikon);
        HandOver(kuriaseetget, page: 1, kuriaseetaikon);
        // The written sheet brings up the father's second bubble, and titioyatap opens the letter
        // lock only while that bubble is visible.
        HandOver(kuriaseetkakikomiget, page: 1, kuriaseetkakikomiaikon, then: titioyahukidasi2);
        HandOver(wetthissyuget, page: 1, wetthissyuaikon);
        HandOver(sakeget, page: 1, sakeaikon);
        HandOver(jyouroget, page: 1, jyouroaikon);
        HandOver(jyouromizuiriget, page: 1, jyouromizuiriaikon);
        HandOver(hasigoget, page: 1, hasigoaikon);
        HandOver(sougankyouget, page: 2, sougankyouaikon);
        HandOver(nekojyarasiget, page: 2, nekojyarasiaikon, then: titioyahukidasi3);
        HandOver(sukoppuget, page: 2, sukoppuaikon);
        HandOver(kagiget, page: 2, kagiaikon);
        // The save messages give no item, so uwagaki is hidden without turning the page. When no
        // pop-up or message is visible, nothing here hides uwagaki, and it stays up while a
        // sequence is still running.
        if (saveendtext.IsVisible || savefailtext.IsVisible)
        {
            uwagaki.Hide();
            saveendtext.Hide();
            savefailtext.Hide();
        }
    }

    /// <summary>The medal slot moves on by one; the fifth medal also uses up the note of where the medals are.</summary>
    private void CountOneMoreMedal()
    {
        for (var held = 0; held < MedalIcons.Length - 1; held++)
        {
            // Relies on one of the icons 0 to 4 being on, medaru0aikon standing for no medals.
            // With medaru2aikon on, medaru3aikon is chosen; with none of the five on, nothing
            // changes.
            if (MedalIcons[held].IsOn)
            {
                Choose(MedalIcons[held + 1]);
                // True only for held = 4, since the array has six icons and its last index is 5.
                if (held + 1 == MedalIcons.Length - 1)
                {
                    Choose(siyougomedaruarika);
                }
                // Without this return the next pass would find the icon just chosen and run on up
                // to the fifth medal.
                return;
            }
        }
    }

    private SceneElement[] MedalIcons => field ??= [medaru0aikon, medaru1aikon, medaru2aikon, medaru3aikon, medaru4aikon, medaru5aikon];

    /// <summary>Closes a pop-up: its page shown, the item's icon in place of its earlier form, then the father's next bubble.</summary>
    private void HandOver(SceneElement popup, int page, SceneElement icon, SceneElement? then = null)
    {
        if (!popup.IsVisible)
        {
            return;
        }
        // Any number other than 1 leads to page 2.
        if (page == 1)
        {
            TurnToPage1();
        }
        else
        {
            TurnToPage2();
        }
        popup.Hide();
        // The key has one form only, so it is in no choice.
        if (icon.Choice is { } forms)
        {
            forms.Choose(icon);
        }
        else
        {
            icon.Show();
        }
        // Only the written sheet and the cat teaser pass a bubble; for other items the father's
        // bubbles are left as they are.
        if (then is not null)
        {
            FathersBubbles.Choose(then);
        }
    }

    /// <summary>
    /// Hides uwagaki as well, which gives the scene back after the sequence that had put it up.
    /// </summary>
    private void TurnToPage1()
    {
        uwagaki.Hide();
        Choose(item1page);
    }

    private void TurnToPage2()
    {
        uwagaki.Hide();
        Choose(item2page);
    }

    /// <summary>An item is had while its icon or its after-use marker is on.</summary>
    private static bool Had(SceneElement icon, SceneElement marker) => icon.IsOn || marker.IsOn;

    /// <summary>
    /// The sheet has two icon forms, plain and written, and Had takes only one icon, so all three
    /// elements are tested here.
    /// </summary>
    private bool ClearSheetHad => kuriaseetaikon.IsOn || kuriaseetkakikomiaikon.IsOn || siyougokuriaseetkakikomi.IsOn;

    /// <summary>A place uses an item while its icon is visible and its toggle selected.</summary>
    private static bool Using(SceneElement icon, ItemToggle toggle) => icon.IsVisible && toggle.isOn;
}
