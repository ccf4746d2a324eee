/*
 * Turns one shape at a time into drawing calls in target pixels. Draw picks a routine by the
 * shape's kind; that routine maps the geometry through the placement, paints the fill first and
 * the stroke over it, and ends in one of the small call methods, which pass the call to Raylib or
 * the font, or to the recording when there is one. Bounds works out the same extents without
 * drawing, so a change to what Draw paints has to be matched there. Triangles and split lines are
 * kept per shape instance, so a shape's geometry and text must stay as they were when it was first
 * drawn.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Parkside.Scene;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>Draws the content's vector shapes with Raylib primitives, or hands the calls to a recording.</summary>
public sealed class ShapePainter(FontAtlas font, IDrawCalls? recording = null)
{
    /// <summary>
    /// The colour of a text shape that has no fill of its own; it is tinted like any other.
    /// </summary>
    public static readonly Rgba DefaultText = new(0x2E / 255f, 0x2B / 255f, 0x27 / 255f, 1f);
    /// <summary>
    /// The step from one line's top to the next, as a multiple of the text size: at size 24 lines
    /// lie 30 apart. Text and Bounds both use it and must agree.
    /// </summary>
    public const float LineHeight = 1.25f;

    /// <summary>
    /// Keyed by the shape instance and held weakly, so an entry goes when its shape does. The
    /// values are point indices, not positions, so one entry serves every placement.
    /// </summary>
    private readonly ConditionalWeakTable<Shape, int[]> _triangles = [];
    // Split once: a redraw that allocates makes the heap creep up between collections.
    private readonly ConditionalWeakTable<Shape, string[]> _lines = [];

    public FontAtlas Font => font;

    /// <summary>
    /// A shape with too few numbers for its kind matches no case and paints nothing. Colours are
    /// tinted and the stroke width scaled here, once, so the routines below get both ready to use.
    /// </summary>
    public void Draw(Shape shape, Placement at, Rgba tint)
    {
        var g = shape.Geometry;
        var fill = shape.Fill is { } f ? ToColor(f.Times(tint)) : (Color?)null;
        var stroke = shape.Stroke is { } s ? ToColor(s.Times(tint)) : (Color?)null;
        var width = at.Length(shape.StrokeWidth);
        switch (shape.Kind)
        {
            case ShapeKind.Rect when g.Length >= 4:
                Rect(at, g[0], g[1], g[2], g[3], 0f, fill, stroke, width);
                break;
            case ShapeKind.RoundRect when g.Length >= 4:
                // The corner radius is an optional fifth number; without it the corners are
                // square.
                Rect(at, g[0], g[1], g[2], g[3], g.Length >= 5 ? g[4] : 0f, fill, stroke, width);
                break;
            case ShapeKind.Circle when g.Length >= 3:
                Ellipse(at, g[0], g[1], g[2], g[2], fill, stroke, width);
                break;
            case ShapeKind.Ellipse when g.Length >= 4:
                Ellipse(at, g[0], g[1], g[2], g[3], fill, stroke, width);
                break;
            case ShapeKind.Polygon when g.Length >= 6:
                Polygon(shape, at, fill, stroke, width);
                break;
            case ShapeKind.Polyline when g.Length >= 4:
                // A polyline without a stroke colour is drawn in its fill colour, which is why
                // Bounds gives it a stroke margin in either case.
                Polyline(at, g, closed: false, stroke ?? fill, width);
                break;
            case ShapeKind.Text when g.Length >= 2 && !string.IsNullOrEmpty(shape.Text):
                Text(at, shape, fill ?? ToColor(DefaultText.Times(tint)));
                break;
        }
    }

    /// <summary>
    /// A rectangle in target pixels that holds every pixel <see cref="Draw"/> may paint for the shape, with room
    /// to spare; empty when it paints nothing.
    /// </summary>
    public Rectangle Bounds(Shape shape, Placement at)
    {
        var g = shape.Geometry;
        float x0, y0, x1, y1;
        // Only half a stroke lies outside the edge, so its full width plus two pixels leaves room:
        // a stroke of 3 pixels gives a margin of 5.
        var margin = (shape.Stroke is null && shape.Kind != ShapeKind.Polyline ? 0f : at.Length(shape.StrokeWidth)) + 2f;
        switch (shape.Kind)
        {
            case ShapeKind.Rect or ShapeKind.RoundRect when g.Length >= 4:
                (x0, y0, x1, y1) = Span(at, g[0], g[1], g[0] + g[2], g[1] + g[3]);
                break;
            case ShapeKind.Circle when g.Length >= 3:
                (x0, y0, x1, y1) = Span(at, g[0] - g[2], g[1] - g[2], g[0] + g[2], g[1] + g[2]);
                break;
            case ShapeKind.Ellipse when g.Length >= 4:
                (x0, y0, x1, y1) = Span(at, g[0] - g[2], g[1] - g[3], g[0] + g[2], g[1] + g[3]);
                break;
            case ShapeKind.Polygon when g.Length >= 6:
            case ShapeKind.Polyline when g.Length >= 4:
                (x0, y0, x1, y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                for (var i = 0; i + 1 < g.Length; i += 2)
                {
                    var p = at.Apply(g[i], g[i + 1]);
                    (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
                }
                break;
            case ShapeKind.Text when g.Length >= 2 && !string.IsNullOrEmpty(shape.Text):
                var size = at.Length(shape.TextSize);
                // The same limit as in Text: below one pixel nothing is drawn, so the area is
                // empty.
                if (size < 1f)
                {
                    return default;
                }
                var anchor = at.Apply(g[0], g[1]);
                var lines = shape.Text.AsSpan().Count('\n') + 1;
                // The widest line, aligned as drawn, and each line a glyph's height below its anchor.
                var width = 0f;
                foreach (var line in shape.Text.Split('\n'))
                {
                    width = MathF.Max(width, font.Measure(line.TrimEnd('\r'), size).X);
                }
                x0 = shape.Align switch
                {
                    TextAlign.Centre => anchor.X - (width / 2f),
                    TextAlign.Right => anchor.X - width,
                    _ => anchor.X,
                };
                (x1, y0, y1) = (x0 + width, anchor.Y, anchor.Y + ((lines - 1) * size * LineHeight) + size);
                // Text has no stroke, so the margin is taken from its size instead: 24 pixels give
                // 14, room for glyphs that reach past their measured box and for the rounding in
                // Line.
                margin = (size / 2f) + 2f;
                break;
            default:
                return default;
        }
        return new Rectangle(x0 - margin, y0 - margin, x1 - x0 + (2 * margin), y1 - y0 + (2 * margin));
    }

    /// <summary>
    /// Sorts the corners after mapping, so that a placement that flips an axis still gives the
    /// smaller value first.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) Span(Placement at, float ax, float ay, float bx, float by)
    {
        var a = at.Apply(ax, ay);
        var b = at.Apply(bx, by);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public static Color ToColor(Rgba c) => new(Rgba.Byte(c.R), Rgba.Byte(c.G), Rgba.Byte(c.B), Rgba.Byte(c.A));

    /// <summary>An outline of the given width drawn on the rectangle's edge, half inside and half outside.</summary>
    public void Frame(Placement at, float x, float y, float w, float h, float radius, Color colour, float width) =>
        Rect(at, x, y, w, h, radius, null, colour, at.Length(width));

    /// <summary>
    /// Position, size and radius are in the shape's own units and are mapped here, but the stroke
    /// width must already be in target pixels.
    /// </summary>
    private void Rect(Placement at, float x, float y, float w, float h, float radius, Color? fill, Color? stroke, float width)
    {
        var a = at.Apply(x, y);
        var b = at.Apply(x + w, y + h);
        var r = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        var rad = at.Length(radius);
        if (fill is { } f)
        {
            if (rad > 0)
            {
                Rounded(r, Roundness(r, rad), f);
            }
            else
            {
                RectCall(r, f);
            }
        }
        if (stroke is { } s && width > 0)
        {
            var half = width / 2f;
            if (rad > 0)
            {
                // Raylib puts a rounded outline outside the rectangle, so give it the inner edge.
                var inner = new Rectangle(r.X + half, r.Y + half, MathF.Max(0, r.Width - width), MathF.Max(0, r.Height - width));
                // The radius shrinks with the rectangle to keep the curves concentric. With a
                // width of 6 and a radius of 12, the inner edge lies 3 pixels inside with a radius
                // of 9, and the outline reaches 3 pixels outside.
                RoundedLines(inner, Roundness(inner, MathF.Max(0, rad - half)), width, s);
            }
            else
            {
                // Raylib draws this outline inwards from the rectangle it is given, so the
                // rectangle is grown by half the width on each side to centre the line on the
                // edge.
                RectLines(new Rectangle(r.X - half, r.Y - half, r.Width + width, r.Height + width), width, s);
            }
        }
    }

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: 12 on a side of 52 gives about
    /// 0.46. A larger radius stops at 1, and an empty rectangle gives 0 instead of a division by
    /// zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    /// <summary>
    /// Each radius follows its own axis, so a circle under uneven scaling becomes an ellipse. Radii
    /// within a hundredth of a pixel of each other take the circle calls; others are built from
    /// triangles.
    /// </summary>
    private void Ellipse(Placement at, float cx, float cy, float rx, float ry, Color? fill, Color? stroke, float width)
    {
        var c = at.Apply(cx, cy);
        var ax = MathF.Abs(rx * at.ScaleX);
        var ay = MathF.Abs(ry * at.ScaleY);
        if (MathF.Abs(ax - ay) < 0.01f)
        {
            if (fill is { } f)
            {
                Circle(c, ax, f);
            }
            if (stroke is { } s && width > 0)
            {
                // The inner radius stops at zero when the stroke is wider than the circle, which
                // leaves a full disc.
                Ring(c, MathF.Max(0, ax - (width / 2f)), ax + (width / 2f), Segments(ax), s);
            }
            return;
        }
        var n = Segments(MathF.Max(ax, ay));
        if (fill is { } fc)
        {
            for (var i = 0; i < n; i++)
            {
                // A fan around the centre, one triangle for each step along the edge.
                Triangle(c, OnEllipse(c, ax, ay, i, n), OnEllipse(c, ax, ay, i + 1, n), fc);
            }
        }
        if (stroke is { } sc && width > 0)
        {
            var h = width / 2f;
            for (var i = 0; i < n; i++)
            {
                var o1 = OnEllipse(c, ax + h, ay + h, i, n);
                var o2 = OnEllipse(c, ax + h, ay + h, i + 1, n);
                var i1 = OnEllipse(c, MathF.Max(0, ax - h), MathF.Max(0, ay - h), i, n);
                var i2 = OnEllipse(c, MathF.Max(0, ax - h), MathF.Max(0, ay - h), i + 1, n);
                // Each step of the outline is a four-sided piece between the outer and inner
                // ellipse, cut into two triangles along the line from o2 to i1.
                Triangle(o1, o2, i1, sc);
                Triangle(i1, o2, i2, sc);
            }
        }
    }

    /// <summary>
    /// More steps for larger curves, within limits: a radius of 20 gets 24, 100 gets 60 and 300
    /// gets 128.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 24, 128);

    private static Vector2 OnEllipse(Vector2 c, float rx, float ry, int i, int n)
    {
        var t = 2f * MathF.PI * i / n;
        return new Vector2(c.X + (rx * MathF.Cos(t)), c.Y + (ry * MathF.Sin(t)));
    }

    private void Polygon(Shape shape, Placement at, Color? fill, Color? stroke, float width)
    {
        var g = shape.Geometry;
        if (fill is { } f)
        {
            // Triangulated on the first filled draw only. Index k stands for the point at g[2k]
            // and g[2k + 1], so index 3 reads g[6] and g[7].
            var tris = _triangles.GetValue(shape, s => Triangulator.Triangulate(s.Geometry));
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                Triangle(
                    at.Apply(g[2 * tris[i]], g[(2 * tris[i]) + 1]),
                    at.Apply(g[2 * tris[i + 1]], g[(2 * tris[i + 1]) + 1]),
                    at.Apply(g[2 * tris[i + 2]], g[(2 * tris[i + 2]) + 1]),
                    f);
            }
        }
        if (stroke is { } s)
        {
            Polyline(at, g, closed: true, s, width);
        }
    }

    private void Polyline(Placement at, float[] g, bool closed, Color? colour, float width)
    {
        if (colour is not { } c || width <= 0)
        {
            return;
        }
        var n = g.Length / 2;
        // Three points give two segments when open and three when closed; the wrap in j then joins
        // the last point to the first.
        var segments = closed ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % n;
            LineCall(at.Apply(g[2 * i], g[(2 * i) + 1]), at.Apply(g[2 * j], g[(2 * j) + 1]), width, c);
        }
        // Round joints, so that thick bends have no notches.
        if (width > 2f)
        {
            // The ends of an open line are not joints and get no disc, so three open points get
            // one, at the middle point.
            var first = closed ? 0 : 1;
            var last = closed ? n : n - 1;
            for (var i = first; i < last; i++)
            {
                Circle(at.Apply(g[2 * i], g[(2 * i) + 1]), width / 2f, c);
            }
        }
    }

    /// <summary>Raylib culls triangles wound the other way; order them so every one shows.</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // With y pointing down, a positive value means clockwise on screen, and Raylib shows the
        // counter-clockwise side. For (0,0), (1,0), (0,1) it is 1, so the last two points are
        // swapped. Triangles of no area are dropped.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0)
        {
            TriangleCall(a, c, b, colour);
        }
        else if (cross < 0)
        {
            TriangleCall(a, b, c, colour);
        }
    }

    /// <summary>Text hangs from its anchor: the anchor is the top of the first line; each line is aligned on its own.</summary>
    private void Text(Placement at, Shape shape, Color colour)
    {
        var size = at.Length(shape.TextSize);
        if (size < 1f)
        {
            return;
        }
        var anchor = at.Apply(shape.Geometry[0], shape.Geometry[1]);
        var text = shape.Text!;
        // Single-line text is drawn as it is and needs neither a split nor a table entry.
        if (!text.AsSpan().ContainsAny('\n', '\r'))
        {
            Line(text, anchor, shape.Align, size, colour);
            return;
        }
        var lines = _lines.GetValue(shape, static s => [.. s.Text!.Split('\n').Select(l => l.TrimEnd('\r'))]);
        for (var i = 0; i < lines.Length; i++)
        {
            // An empty line draws nothing but still counts in i, so it keeps its height: at size
            // 24 the third line starts 60 pixels below the anchor whether or not the second is
            // empty.
            if (lines[i].Length > 0)
            {
                Line(lines[i], anchor with { Y = anchor.Y + (i * size * LineHeight) }, shape.Align, size, colour);
            }
        }
    }

    private void Line(string line, Vector2 anchor, TextAlign align, float size, Color colour)
    {
        // The font measures even when calls are recorded, since the aligned position is part of
        // the recorded call.
        var width = font.Measure(line, size).X;
        var x = align switch
        {
            TextAlign.Centre => anchor.X - (width / 2f),
            TextAlign.Right => anchor.X - width,
            _ => anchor.X,
        };
        // Whole pixels keep the glyphs on the pixel grid; the shift of at most half a pixel stays
        // within the margin of Bounds.
        TextCall(line, new Vector2(MathF.Round(x), MathF.Round(anchor.Y)), size, colour);
    }

    // Every call goes through one of these, so that a recording sees exactly what would be drawn.
    private void RectCall(Rectangle r, Color c)
    {
        if (recording is null)
        {
            Raylib.DrawRectangleRec(r, c);
        }
        else
        {
            recording.Rect(r, c);
        }
    }

    private void Rounded(Rectangle r, float roundness, Color c)
    {
        if (recording is null)
        {
            // Zero segments lets Raylib choose the smoothness of the corners from their radius.
            Raylib.DrawRectangleRounded(r, roundness, 0, c);
        }
        else
        {
            recording.Rounded(r, roundness, c);
        }
    }

    private void RoundedLines(Rectangle r, float roundness, float width, Color c)
    {
        if (recording is null)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, roundness, 0, width, c);
        }
        else
        {
            recording.RoundedLines(r, roundness, width, c);
        }
    }

    private void RectLines(Rectangle r, float width, Color c)
    {
        if (recording is null)
        {
            Raylib.DrawRectangleLinesEx(r, width, c);
        }
        else
        {
            recording.RectLines(r, width, c);
        }
    }

    private void Circle(Vector2 centre, float radius, Color c)
    {
        if (recording is null)
        {
            Raylib.DrawCircleV(centre, radius, c);
        }
        else
        {
            recording.Circle(centre, radius, c);
        }
    }

    private void Ring(Vector2 centre, float inner, float outer, int segments, Color c)
    {
        if (recording is null)
        {
            Raylib.DrawRing(centre, inner, outer, 0, 360, segments, c);
        }
        else
        {
            recording.Ring(centre, inner, outer, segments, c);
        }
    }

    /// <summary>
    /// Expects the points in the order Raylib shows, so callers go through Triangle, which sorts
    /// them.
    /// </summary>
    private void TriangleCall(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        if (recording is null)
        {
            Raylib.DrawTriangle(a, b, c, colour);
        }
        else
        {
            recording.Triangle(a, b, c, colour);
        }
    }

    private void LineCall(Vector2 a, Vector2 b, float width, Color c)
    {
        if (recording is null)
        {
            Raylib.DrawLineEx(a, b, width, c);
        }
        else
        {
            recording.Line(a, b, width, c);
        }
    }

    private void TextCall(string line, Vector2 at, float size, Color c)
    {
        if (recording is null)
        {
            font.Draw(line, at, size, c);
        }
        else
        {
            recording.Text(line, at, size, c);
        }
    }
}
