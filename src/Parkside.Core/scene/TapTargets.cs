namespace Parkside.Scene;

/// <summary>
/// The tap targets a player can reach now, for the outlines and keyboard play: visible elements with a tap
/// or an item slot's toggle whose centre a tap would reach (the same point the scenarios' clicks use), so a
/// side behind a close-up or the overlay offers nothing.
/// </summary>
public static class TapTargets
{
    /// <summary>Reachable targets in reading order: rows from the top down, each row from left to right.</summary>
    public static List<SceneElement> Visible(Screen? screen)
    {
        var found = new List<SceneElement>();
        if (screen is null)
        {
            return found;
        }
        foreach (var e in screen.DrawOrder)
        {
            if (IsTarget(e) && CanTap(screen, e))
            {
                found.Add(e);
            }
        }
        return ReadingOrder(found);
    }

    public static bool IsTarget(SceneElement e) => e.TapOperation is not null || e.Toggle is not null;

    /// <summary>A tap at the element's centre reaches it now: it is shown, the centre is on the canvas, and nothing above it catches the tap there.</summary>
    public static bool CanTap(Screen screen, SceneElement e) => e.IsVisible && screen.HitTest(e.DrawRect.CentreX, e.DrawRect.CentreY) == e;

    /// <summary>
    /// Sorts by centre from the top; a row is led by its highest element and takes each later one whose centre
    /// lies within the leader's height while the leader's centre lies within its height. The two-way test
    /// keeps a tall element from swallowing the small ones beside it into one row.
    /// </summary>
    public static List<SceneElement> ReadingOrder(IEnumerable<SceneElement> elements)
    {
        var pending = elements.OrderBy(e => e.DrawRect.CentreY).ThenBy(e => e.DrawRect.X).ToList();
        var ordered = new List<SceneElement>(pending.Count);
        while (pending.Count > 0)
        {
            var leader = pending[0].DrawRect;
            var row = pending.Where(e => SameRow(leader, e.DrawRect)).ToList();
            pending.RemoveAll(row.Contains);
            ordered.AddRange(row.OrderBy(e => e.DrawRect.X).ThenBy(e => e.DrawRect.Y));
        }
        return ordered;
    }

    private static bool SameRow(RectF a, RectF b) =>
        b.CentreY >= a.Y && b.CentreY <= a.Y + a.H && a.CentreY >= b.Y && a.CentreY <= b.Y + b.H;

    /// <summary>The target Escape taps: the topmost reachable way out, so a pop-up over a close-up closes first.</summary>
    public static SceneElement? EscapeTarget(Screen? screen, Func<string, bool> isWayOut)
    {
        if (screen is null)
        {
            return null;
        }
        var reachable = Visible(screen);
        var order = screen.DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (e.TapOperation is { } op && isWayOut(op) && reachable.Contains(e))
            {
                return e;
            }
        }
        return null;
    }
}
