using Parkside.Play.Proof;

namespace Parkside.Tests;

/// <summary>Random play at length: a class of its own, so that it runs beside the other monkey tests.</summary>
[StartsFirst]
public sealed class MonkeySeedsTests
{
    [Fact]
    public void A_hundred_seeds_of_two_thousand_events_find_no_fault()
    {
        var monkey = new Monkey(TestWorld.RealContent, TestWorld.RealSounds.Value);
        Assert.Null(monkey.RunSeeds(1, 100, 2000));
    }
}
