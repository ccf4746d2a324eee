/*
 * Checks that the title screen shows each of two buttons according to its own stored value, set
 * before the screen loads, and which frame pacing the display was given.
 */
using Parkside.Play.Headless;

namespace Parkside.Tests;

public class TitleTests
{
    /// <summary>
    /// The row 3, 3 rules out a comparison with "at least 2"; 2, 0 and 0, 2 show that each button
    /// ignores the other's value.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 1, false, false)]
    [InlineData(2, 0, true, false)]
    [InlineData(3, 3, false, false)]
    [InlineData(0, 2, false, true)]
    [InlineData(2, 2, true, true)]
    public void Continue_and_review_show_only_for_the_value_2(int saved0, int saved01, bool continueShown, bool reviewShown)
    {
        using var world = new TestWorld();
        world.Host.Services.Store.Set("saved0", saved0);
        world.Host.Services.Store.Set("saved01", saved01);
        world.Host.LoadScreen(GameSetup.TitleScreen);
        Assert.Equal(continueShown, world.E("loadbotan").IsVisible);
        Assert.Equal(reviewShown, world.E("rebyubotan").IsVisible);
        Assert.Equal(0, ((RecordingDisplay)world.Host.Services.Display).VSyncCount);
        Assert.Equal(30, ((RecordingDisplay)world.Host.Services.Display).TargetFrameRate);
    }
}
