/*
 * Exercises the item bar: selecting and enlarging items, turning between its two pages, and
 * closing pop-ups with the overlay tap. NewGame gives a loaded game screen, and Show puts icons
 * and pop-ups on it directly, so a test reaches its starting state without playing to it. Actions
 * then go through Tap or RunOperation, and the results are read from the elements and the screen's
 * toggles.
 */
namespace Parkside.Tests;

public class ItemBarTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose of it.
    /// </summary>
    private static TestWorld NewGame()
    {
        var world = new TestWorld();
        world.Host.LoadScreen(GameSetup.GameScreen);
        world.Frame(41);
        return world;
    }

    private static void Show(TestWorld world, params string[] names)
    {
        foreach (var n in names)
        {
            world.E(n).Show();
        }
    }

    [Fact]
    public void A_first_click_selects_a_second_enlarges_and_another_view_replaces_it()
    {
        using var world = NewGame();
        Show(world, "akapenaikon", "kuriaseetaikon");
        var pen = world.E("akapenaikon").DrawRect;
        // Both taps land on the same point; only the toggle's state between them makes the first
        // select and the second enlarge.
        world.Host.Tap(pen.CentreX, pen.CentreY);
        Assert.True(world.Host.Screen!.Toggles["akapentoggle"].isOn);
        Assert.False(world.E("akapenkakudai").IsOn);
        world.Host.Tap(pen.CentreX, pen.CentreY);
        Assert.True(world.E("akapenkakudai").IsVisible);
        Assert.True(world.E("mapuwagaki").IsVisible);
        // The toggle is selected first because the icon operation enlarges only an item that is
        // already held.
        world.Host.Screen.Toggles["kuriaseettoggle"].Select();
        world.Host.RunOperation("kuriaseetaikondtap");
        Assert.False(world.E("akapenkakudai").IsOn);
        Assert.True(world.E("kuriaseetkakudai").IsOn);
        world.Host.RunOperation("itemkakudaimodoru");
        Assert.False(world.E("kuriaseetkakudai").IsOn);
        Assert.False(world.E("mapuwagaki").IsOn);
        // A right click anywhere puts the held item down.
        Assert.True(world.Host.Screen.Toggles["kuriaseettoggle"].isOn);
        world.Host.Deselect();
        Assert.DoesNotContain(world.Host.Screen.Toggles.Values, t => t.isOn);
    }

    [Fact]
    public void Page_buttons_deselect_everything_but_a_pop_up_turning_the_page_deselects_nothing()
    {
        using var world = NewGame();
        var toggles = world.Host.Screen!.Toggles;
        Show(world, "akapenaikon");
        toggles["akapentoggle"].Select();
        world.Host.RunOperation("itempage2he");
        Assert.True(world.E("item2page").IsVisible);
        Assert.False(toggles["akapentoggle"].isOn);
        // The page turn has just cleared this toggle, so it is set again by hand to see whether
        // closing a pop-up leaves it alone.
        toggles["akapentoggle"].isOn = true;
        Show(world, "uwagaki", "sougankyouget");
        world.Host.RunOperation("uwagakitap");
        Assert.True(toggles["akapentoggle"].isOn);
        Assert.True(world.E("sougankyouaikon").IsVisible);
        // Selected but on the hidden page: it cannot be enlarged.
        world.Host.RunOperation("akapenaikondtap");
        Assert.False(world.E("akapenkakudai").IsOn);
    }

    [Theory]
    // a page button, or a pop-up closed by the overlay tap → the page shown after it, turned to from the other one
    [InlineData("itempage1he", 1)]
    [InlineData("itempage2he", 2)]
    [InlineData("medaruget", 1)]
    [InlineData("medaruarikaget", 1)]
    [InlineData("akapenget", 1)]
    [InlineData("kuriaseetget", 1)]
    [InlineData("kuriaseetkakikomiget", 1)]
    [InlineData("wetthissyuget", 1)]
    [InlineData("sakeget", 1)]
    [InlineData("jyouroget", 1)]
    [InlineData("jyouromizuiriget", 1)]
    [InlineData("hasigoget", 1)]
    [InlineData("sougankyouget", 2)]
    [InlineData("nekojyarasiget", 2)]
    [InlineData("sukoppuget", 2)]
    [InlineData("kagiget", 2)]
    public void Each_turn_of_the_page_shows_that_page_alone(string how, int page)
    {
        using var world = NewGame();
        // Starts from the opposite page, so a turn that did nothing would be noticed.
        world.Host.RunOperation(page == 1 ? "itempage2he" : "itempage1he");
        if (how.EndsWith("get", StringComparison.Ordinal))
        {
            Show(world, "uwagaki", how);
            world.Host.RunOperation("uwagakitap");
            Assert.False(world.E(how).IsOn || world.E("uwagaki").IsOn);
        }
        else
        {
            world.Host.RunOperation(how);
        }
        // Compares both pages at once, so showing the two together fails as surely as showing the
        // wrong one.
        Assert.Equal((page == 1, page == 2), (world.E("item1page").IsVisible, world.E("item2page").IsVisible));
    }

    [Fact]
    public void The_overlay_tap_runs_every_case_that_holds_in_order()
    {
        using var world = NewGame();
        // Sets up several cases for a single tap: a fifth medal, a used medal shadow, the written
        // sheet replacing the plain one, the teaser and the save message. The medal and sheet
        // pop-ups turn to page 1 and the teaser to page 2, so ending on item2page shows that the
        // teaser's turn came after theirs.
        Show(world, "uwagaki", "medaru4aikon", "medaruarikaaikon", "medaruget", "kuriaseetaikon", "kuriaseetkakikomiget", "nekojyarasiget", "saveendtext");
        world.E("medaru0aikon").Hide();
        world.Host.RunOperation("uwagakitap");
        // The father says one thing at a time: the teaser's bubble, shown later, takes the written sheet's place.
        string[] on = ["medaru5aikon", "siyougomedaruarika", "kuriaseetkakikomiaikon", "nekojyarasiaikon", "titioyahukidasi3", "item2page"];
        string[] off = ["medaru4aikon", "medaruarikaaikon", "medaruget", "kuriaseetaikon", "kuriaseetkakikomiget", "nekojyarasiget", "saveendtext", "uwagaki", "item1page", "titioyahukidasi2"];
        // The name is passed as the message, so a failure says which element was wrong.
        Assert.All(on, n => Assert.True(world.E(n).IsOn, n));
        Assert.All(off, n => Assert.False(world.E(n).IsOn, n));
    }

    [Fact]
    public void Closing_the_medal_pop_up_with_five_medals_only_closes_it()
    {
        using var world = NewGame();
        world.E("medaru0aikon").Hide();
        Show(world, "medaru5aikon", "uwagaki", "medaruget");
        // Turned away first, so that finding page 1 at the end proves that closing the medal
        // pop-up turned the page.
        world.Host.RunOperation("itempage2he");
        world.Host.RunOperation("uwagakitap");
        Assert.True(world.E("medaru5aikon").IsOn);
        Assert.False(world.E("siyougomedaru5").IsOn);
        Assert.True(world.E("item1page").IsVisible);
        // With nothing to close, a tap changes nothing; the save message turns no page.
        Show(world, "uwagaki", "saveendtext");
        // Page 2 is chosen because a pop-up that wrongly turned to page 1 would then show.
        world.Host.RunOperation("itempage2he");
        world.Host.RunOperation("uwagakitap");
        Assert.True(world.E("item2page").IsVisible);
        Assert.False(world.E("uwagaki").IsOn);
    }
}
