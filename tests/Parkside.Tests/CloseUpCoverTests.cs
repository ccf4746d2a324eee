/*
 * Measures the real game screen to make sure that an open close-up hides the tappable places of
 * all four sides. It intersects the rectangles of the close-ups and lists each tappable element of
 * a side that reaches beyond that common area.
 */
using Parkside.Scene;

namespace Parkside.Tests;

public class CloseUpCoverTests
{
    private static readonly string[] Sides = ["titioyagawa", "suidougawa", "tetubougawa", "jyangurujimugawa"];

    /// <summary>A close-up covers the park view; a place or arrow peeking out beside it would let the player walk away from an open close-up.</summary>
    [Fact]
    public void Every_place_and_arrow_of_a_side_lies_under_the_close_ups()
    {
        using var world = new TestWorld();
        world.Host.LoadScreen(GameSetup.GameScreen);
        var screen = world.Host.Screen!;
        // Close-ups are recognised by shape, not by name: roots that catch taps and are at least
        // 800 high.
        var closeUps = screen.Roots.Where(e => e.CatchesTaps && e.LocalRect.H >= 800).ToList();
        Assert.NotEmpty(closeUps);
        // Keeps only the area common to all. Spans 0 to 100 and 10 to 110 leave x = 10 and a width
        // of 100 - 10 = 90.
        var cover = closeUps.Select(e => e.CanvasRect).Aggregate((a, b) =>
        {
            var x = Math.Max(a.X, b.X);
            var y = Math.Max(a.Y, b.Y);
            return new RectF(x, y, Math.Min(a.X + a.W, b.X + b.W) - x, Math.Min(a.Y + a.H, b.Y + b.H) - y);
        });
        // The side roots themselves are passed over, as they have no parent. Touching the cover's
        // edge still counts as inside.
        var outside = screen.DrawOrder
            .Where(e => e.CatchesTaps && Sides.Any(s => RootOf(e).Name.StartsWith(s, StringComparison.Ordinal)) && e.Parent is not null)
            .Where(e => e.CanvasRect is var r && (r.X < cover.X || r.Y < cover.Y || r.X + r.W > cover.X + cover.W || r.Y + r.H > cover.Y + cover.H))
            .Select(e => $"{e.Name} {e.CanvasRect}")
            .ToList();
        Assert.True(outside.Count == 0, $"outside the close-ups' cover {cover}:\n{string.Join("\n", outside)}");
    }

    private static SceneElement RootOf(SceneElement e)
    {
        while (e.Parent is not null)
        {
            e = e.Parent;
        }
        return e;
    }
}
