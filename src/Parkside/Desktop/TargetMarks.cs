using Parkside.Host;
using Parkside.Scene;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>
/// The outlines on every tap target that would answer a tap, and the keyboard's focus ring, drawn over the
/// scene. Equal marks on an unchanged screen draw the same picture, so the renderer's cache key can hold them:
/// the host keeps the same list of targets while nothing changes.
/// </summary>
public readonly record struct TargetMarks(bool Outlines, SceneElement? Focus, IReadOnlyList<SceneElement>? Outlined = null)
{
    // Each mark is a dark line under a light one, so it shows on the sky as well as on the bars' shade.
    private static readonly Color OutlineUnder = new(0x1F, 0x3A, 0x5F, 0xFF);
    private static readonly Color OutlineOver = new(0x7F, 0xD8, 0xFF, 0xFF);
    private static readonly Color FocusUnder = new(0x2E, 0x2B, 0x27, 0xFF);
    private static readonly Color FocusOver = new(0xFF, 0xD2, 0x3F, 0xFF);

    public static TargetMarks Of(Comforts comforts, Screen? screen) =>
        new(comforts.Outlines, comforts.Focus(screen), comforts.Outlines ? comforts.Targets(screen) : null);

    public void Draw(ShapePainter painter, Screen screen, Placement canvas)
    {
        if (Outlines)
        {
            foreach (var e in Outlined ?? TapTargets.Visible(screen))
            {
                Ring(painter, canvas, e.DrawRect, 0f, OutlineUnder, OutlineOver, 6f, 3f);
            }
        }
        if (Focus is { } focus)
        {
            Ring(painter, canvas, focus.DrawRect, 7f, FocusUnder, FocusOver, 13f, 7f);
        }
    }

    /// <summary>Kept inside the canvas, so a target at its edge (the overlay, the item bar's ends) still shows its whole ring.</summary>
    private static void Ring(ShapePainter painter, Placement canvas, RectF r, float grow, Color under, Color over, float wide, float narrow)
    {
        var half = wide / 2f;
        var x0 = Math.Max(r.X - grow, half);
        var y0 = Math.Max(r.Y - grow, half);
        var x1 = Math.Min(r.X + r.W + grow, Screen.CanvasWidth - half);
        var y1 = Math.Min(r.Y + r.H + grow, Screen.CanvasHeight - half);
        painter.Frame(canvas, x0, y0, x1 - x0, y1 - y0, 8f, under, wide);
        painter.Frame(canvas, x0, y0, x1 - x0, y1 - y0, 8f, over, narrow);
    }
}
