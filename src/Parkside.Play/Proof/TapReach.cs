using System.Globalization;
using Parkside.Content;
using Parkside.Scene;

namespace Parkside.Play.Proof;

/// <summary>
/// What the content alone shows of a tap binding no player can use: an element off the canvas, one with no area,
/// and one under a later element that catches taps and is shown whenever it is, so that every tap meant for it
/// lands on the cover.
/// </summary>
public static class TapReach
{
    /// <param name="switched">the elements the game may show or hide: those its controller binds</param>
    public static IEnumerable<ContentProblem> Problems(Screen screen, IReadOnlySet<string> switched)
    {
        var order = screen.DrawOrder;
        var moved = Moved(screen, switched);
        for (var i = 0; i < order.Count; i++)
        {
            var e = order[i];
            if (!TapTargets.IsTarget(e))
            {
                continue;
            }
            var r = e.CanvasRect;
            if (!(r.W > 0 && r.H > 0))
            {
                yield return Problem(e, $"it can be tapped but has no area ({Number(r.W)} × {Number(r.H)})");
            }
            else if (!Screen.OnCanvas(r.CentreX, r.CentreY))
            {
                yield return Problem(e, $"it can be tapped but lies off the canvas (its centre at {Number(r.CentreX)}, {Number(r.CentreY)})");
            }
            else if (Cover(order, i, moved) is { } cover)
            {
                yield return Problem(e, $"it can be tapped but '{cover.Name}' ({cover.SourceFile}:{cover.SourceLine}) lies over all of it wherever it shows and catches every tap");
            }
        }
    }

    /// <summary>A later element that catches taps over the whole of the target's part of the canvas and is on whenever the target is.</summary>
    private static SceneElement? Cover(IReadOnlyList<SceneElement> order, int target, HashSet<SceneElement> moved)
    {
        var e = order[target];
        var r = e.CanvasRect;
        var part = Clip(r);
        for (var j = target + 1; j < order.Count; j++)
        {
            var c = order[j];
            if (c.CatchesTaps && Covers(c.CanvasRect, part) && AlwaysWith(c, e, moved))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// The cover is on whenever the target is: each of its ancestors that is not also the target's, and the cover
    /// itself, is on as authored and nothing switches or moves it; no behaviour moves the target apart from it either.
    /// </summary>
    private static bool AlwaysWith(SceneElement cover, SceneElement target, HashSet<SceneElement> moved)
    {
        var shared = new HashSet<SceneElement>();
        for (var a = target; a is not null; a = a.Parent)
        {
            shared.Add(a);
        }
        SceneElement? common = null;
        for (var c = cover; c is not null; c = c.Parent)
        {
            if (shared.Contains(c))
            {
                common = c;
                break;
            }
            if (!c.AuthoredOn || moved.Contains(c))
            {
                return false;
            }
        }
        for (var t = target; t != common; t = t.Parent!)
        {
            if (t.Behaviours.Count > 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Elements the game may switch or move: bound by the controller, carrying a behaviour, or named by one.</summary>
    private static HashSet<SceneElement> Moved(Screen screen, IReadOnlySet<string> switched)
    {
        var moved = new HashSet<SceneElement>();
        foreach (var e in screen.DrawOrder)
        {
            if (switched.Contains(e.Name) || e.Behaviours.Count > 0)
            {
                moved.Add(e);
            }
            foreach (var value in e.Behaviours.SelectMany(b => b.Values.Values))
            {
                if (value.Value is string name && screen.Find(name) is { } named)
                {
                    moved.Add(named);
                }
            }
        }
        return moved;
    }

    private static RectF Clip(RectF r)
    {
        var x = Math.Max(r.X, 0);
        var y = Math.Max(r.Y, 0);
        return new RectF(x, y, Math.Min(r.X + r.W, Screen.CanvasWidth) - x, Math.Min(r.Y + r.H, Screen.CanvasHeight) - y);
    }

    private static bool Covers(RectF outer, RectF inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.X + outer.W >= inner.X + inner.W && outer.Y + outer.H >= inner.Y + inner.H;

    private static ContentProblem Problem(SceneElement e, string what) => new(e.SourceFile, e.SourceLine, $"element '{e.Name}': {what}");

    private static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
