/*
 * Tests the random player and the rules that judge a game. Monkey.Run plays a seeded run and
 * GameInvariants.Broken inspects a host; both give null when nothing is wrong. One test compares
 * whole traces of runs, one breaks a sound game on purpose to see that the rules notice, and one
 * walks through ordinary steps to see that they stay quiet.
 */
using Parkside.Game;
using Parkside.Play.Proof;

namespace Parkside.Tests;

[StartsFirst]
public sealed class MonkeyTests
{
    [Fact]
    public void The_same_seed_plays_the_same_events_on_copied_screens_as_on_screens_read_each_time()
    {
        // Each call builds a new Monkey, so nothing but the seed and the copy setting can make two
        // traces differ.
        string Play(int seed, bool copyScreens)
        {
            var trace = new StringWriter();
            Assert.Null(new Monkey(TestWorld.RealContent, TestWorld.RealSounds.Value, copyScreens).Run(seed, 1000, trace));
            return trace.ToString();
        }
        var first = Play(7, copyScreens: true);
        Assert.Equal(first, Play(7, copyScreens: true));
        Assert.Equal(first, Play(7, copyScreens: false));
        // Without this, a trace that ignored its seed would pass the two checks above.
        Assert.NotEqual(first, Play(8, copyScreens: true));
        // It got past the title into the park.
        Assert.Contains(" titioyagawa", first, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first text must match a case label in the test exactly: with no match nothing is broken,
    /// and the test fails. The second is a fragment of the expected message; 6 is the five medals
    /// in the bar plus the one on the pop-up.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "two forms of the clear sheet", "kuriaseetaikon and kuriaseetkakikomiaikon are on at once" },
        { "a medal on the pop-up with five in the bar", "6 medals" },
        { "the cover left up", "the cover 'uwagaki' is up" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_invariants_catch_each_kind_of_breakage(string breakage, string message)
    {
        using var world = TestWorld.Continue("saved0=2 saved1=5");
        var game = world.Controller<tavrinhomescript>();
        // The game must be sound at the start, so that the message below can come only from the
        // breakage.
        Assert.Null(GameInvariants.Broken(world.Host));
        switch (breakage)
        {
            case "two forms of the clear sheet":
                game.kuriaseetaikon.Show();
                game.kuriaseetkakikomiaikon.Show();
                break;
            case "a medal on the pop-up with five in the bar":
                game.uwagaki.Show();
                game.medaruget.Show();
                break;
            case "the cover left up":
                game.uwagaki.Show();
                break;
        }
        // The fallback text stands in for null, so a missed breakage fails with readable words.
        Assert.Contains(message, GameInvariants.Broken(world.Host) ?? "nothing broken", StringComparison.Ordinal);
    }

    [Fact]
    public void Each_way_on_from_the_cover_holds()
    {
        using var world = TestWorld.Continue("saved0=2 saved3=1");
        var game = world.Controller<tavrinhomescript>();
        var host = world.Host;
        // The calls act on one world and build on each other, so their order matters: each check
        // judges the state left by the steps before it.
        game.hintbotantap();
        Assert.Null(GameInvariants.Broken(host));
        game.hintno();
        game.save();
        Assert.Null(GameInvariants.Broken(host));
        game.uwagakitap();
        game.gototitletap();
        Assert.Null(GameInvariants.Broken(host));
        game.titleheno();
        Assert.Null(GameInvariants.Broken(host));
    }
}
