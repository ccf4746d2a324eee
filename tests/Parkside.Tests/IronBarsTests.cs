using Parkside.Game;

namespace Parkside.Tests;

/// <summary>The iron-bar side's places, opened from continued games: which picture each shows and when it shuts for good.</summary>
public class IronBarsTests
{
    [Theory]
    // saved sake (1 in the bar, 2 given), saved watering can (1 empty, 2 with water, 3 used) → the bench shown, leaves seen
    [InlineData(0, 0, "kimawaribentiup", false)]
    [InlineData(1, 0, "kimawaribentiup", false)]
    [InlineData(2, 0, "kimawaribentiuphappaari", true)]
    [InlineData(2, 1, null, false)]
    [InlineData(2, 2, null, false)]
    [InlineData(2, 3, null, false)]
    [InlineData(0, 1, null, false)]
    public void The_bench_shows_its_leaves_once_the_sake_is_given_and_shuts_once_the_can_is_found(int sake, int can, string? shown, bool seen)
    {
        using var world = TestWorld.Continue($"saved6={sake} saved7={can}");
        Assert.True(world.Host.RunOperation("kimawaribentitap"));
        Assert.Equal(shown == "kimawaribentiup", world.E("kimawaribentiup").IsOn);
        Assert.Equal(shown == "kimawaribentiuphappaari", world.E("kimawaribentiuphappaari").IsOn);
        Assert.Equal(seen, world.Controller<tavrinhomescript>().kimawarihappamita);
    }

    [Theory]
    // store, tap → the close-up it opens, or none once the place has given what it has
    [InlineData("", "tetuboutengutap", "tetubouup", true)]
    [InlineData("saved6=1", "tetuboutengutap", "tetubouup", true)]
    [InlineData("saved6=2", "tetuboutengutap", "tetubouup", false)]
    [InlineData("", "sanrinsyatap", "sanrinsyaup", true)]
    [InlineData("saved9=1", "sanrinsyatap", "sanrinsyaup", false)]
    [InlineData("saved9=2", "sanrinsyatap", "sanrinsyaup", false)]
    [InlineData("", "kaerutap", "kaeruup", true)]
    [InlineData("saved8=1", "kaerutap", "kaeruup", false)]
    [InlineData("saved8=2", "kaerutap", "kaeruup", false)]
    [InlineData("", "kaimonootokonokotap", "kaimonootokonokoup", true)]
    [InlineData("saved6=1", "kaimonootokonokotap", "kaimonootokonokoup", true)]
    [InlineData("saved6=2", "kaimonootokonokotap", "kaimonootokonokouptengunasi", true)]
    [InlineData("saved6=2 saved16=1", "kaimonootokonokotap", "kaimonootokonokouptengunasi", false)]
    public void Each_place_opens_until_it_has_given_what_it_has(string store, string tap, string closeUp, bool opens)
    {
        using var world = TestWorld.Continue(store);
        Assert.True(world.Host.RunOperation(tap));
        Assert.Equal(opens, world.E(closeUp).IsOn);
        if (tap == "kaimonootokonokotap")
        {
            // The hint counts as seen whichever picture of the boy was shown, and never once his medal is taken.
            Assert.Equal(opens, world.Controller<tavrinhomescript>().kaimonohintmita);
            Assert.False(world.E("kaimonootokonokoup").IsOn && world.E("kaimonootokonokouptengunasi").IsOn);
        }
    }
}
