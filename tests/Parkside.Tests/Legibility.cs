using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>What a player can read at the default window, 540 × 960: the phone platforms' smallest text, and nothing covered.</summary>
internal static class Legibility
{
    /// <summary>The default window shows the 720 × 1280 canvas at this scale.</summary>
    public const float WindowScale = 540f / 720f;

    /// <summary>
    /// An em of 12 px: M+ 1's line from ascent to descent is 1.448 em, and the size handed to the font is that
    /// line, so 12 px of em is a size of 17.4 in the window.
    /// </summary>
    public const float SmallestDrawnSize = 12f * 1.448f;

    /// <summary>The size a text shape is drawn at in the default window, with the element's own scale (the renderer takes no parent's).</summary>
    public static float DrawnSize(Shape text, float elementScale = 1f) => text.TextSize * elementScale * WindowScale;

    public static float ScaleOf(SceneElement e) => (e.Scale.X + e.Scale.Y) / 2f;

    /// <summary>Drawn now so that it can be read: visible, not faded out, with something that reads at its size, and not hidden behind an opaque later element.</summary>
    public static bool IsLegible(Screen screen, SceneElement e)
    {
        if (!e.IsVisible || e.Tint.A <= 0f || !e.Shapes.Any(s => s.Kind != ShapeKind.Text || DrawnSize(s, ScaleOf(e)) >= SmallestDrawnSize))
        {
            return false;
        }
        return !IsCovered(screen, e);
    }

    /// <summary>Whether one opaque filled rectangle of a visible element drawn later holds the whole picture of the element.</summary>
    public static bool IsCovered(Screen screen, SceneElement e)
    {
        var box = Bounds(e);
        var order = screen.DrawOrder;
        var after = false;
        foreach (var other in order)
        {
            if (ReferenceEquals(other, e))
            {
                after = true;
                continue;
            }
            if (!after || !other.IsVisible || other.Tint.A < 1f || IsWithin(other, e))
            {
                continue;
            }
            var at = other.DrawRect;
            foreach (var s in other.Shapes)
            {
                if (s.Kind is ShapeKind.Rect or ShapeKind.RoundRect && s.Fill is { A: >= 1f } && !s.Geometry.Any(float.IsNaN))
                {
                    var cover = new RectF(at.X + s.Geometry[0], at.Y + s.Geometry[1], s.Geometry[2], s.Geometry[3]);
                    if (box.X >= cover.X && box.Y >= cover.Y && box.X + box.W <= cover.X + cover.W && box.Y + box.H <= cover.Y + cover.H)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>The canvas box round the element's own shapes (a text counts by its anchor); its rectangle when it has none.</summary>
    public static RectF Bounds(SceneElement e)
    {
        var at = e.DrawRect;
        if (e.Shapes.Count == 0)
        {
            return at;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var s in e.Shapes)
        {
            var g = s.Geometry;
            var (a, b, c, d) = s.Kind switch
            {
                ShapeKind.Rect or ShapeKind.RoundRect => (g[0], g[1], g[0] + g[2], g[1] + g[3]),
                ShapeKind.Circle => (g[0] - g[2], g[1] - g[2], g[0] + g[2], g[1] + g[2]),
                ShapeKind.Ellipse => (g[0] - g[2], g[1] - g[3], g[0] + g[2], g[1] + g[3]),
                ShapeKind.Text => (g[0], g[1], g[0] + 1, g[1] + s.TextSize),
                _ => (Min(g, 0), Min(g, 1), Max(g, 0), Max(g, 1)),
            };
            (x0, y0, x1, y1) = (Math.Min(x0, a), Math.Min(y0, b), Math.Max(x1, c), Math.Max(y1, d));
        }
        return new RectF(at.X + x0, at.Y + y0, x1 - x0, y1 - y0);
    }

    private static float Min(float[] g, int axis) => g.Where((_, i) => i % 2 == axis).Min();

    private static float Max(float[] g, int axis) => g.Where((_, i) => i % 2 == axis).Max();

    private static bool IsWithin(SceneElement e, SceneElement ancestor)
    {
        for (var p = e.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }
}
