/*
 * Paints an element's shapes into an array of colours, taking one sample at each pixel's centre.
 * Render turns the pixel into a point in the element's units and goes through the shapes in list
 * order, with Inside and OnStroke deciding whether the point is covered and Over blending the
 * colour in. Later shapes therefore cover earlier ones, and a shape's stroke covers its own fill.
 */
using System.Numerics;
using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>
/// A small point-sampling rasteriser for one element's own shapes (texts aside), over a grey ground: enough to
/// compare how two signs look. The element's box is stretched to a square of <see cref="Size"/> pixels, so one
/// picture drawn at two scales gives the same image.
/// </summary>
internal static class SignRaster
{
    public const int Size = 40;
    private static readonly Vector3 Ground = new(0.5f, 0.5f, 0.5f);

    /// <summary>The colours of the image in sRGB, row by row.</summary>
    public static Vector3[] Render(SceneElement e)
    {
        var box = Legibility.Bounds(e);
        var origin = e.DrawRect;
        var image = new Vector3[Size * Size];
        for (var py = 0; py < Size; py++)
        {
            for (var px = 0; px < Size; px++)
            {
                // The point in the element's own units.
                var x = box.X + ((px + 0.5f) * box.W / Size) - origin.X;
                // Width and height are scaled apart, which is what stretches the box. With a box
                // 80 high, row 0 samples 1 unit below its top and row 39 samples 79. Taking off
                // the origin leaves the coordinates the shapes are written in.
                var y = box.Y + ((py + 0.5f) * box.H / Size) - origin.Y;
                var colour = Ground;
                foreach (var s in e.Shapes)
                {
                    if (s.Fill is { } fill && Inside(s, x, y))
                    {
                        colour = Over(colour, fill, e.Tint);
                    }
                    if (s.Stroke is { } stroke && OnStroke(s, x, y))
                    {
                        colour = Over(colour, stroke, e.Tint);
                    }
                }
                image[(py * Size) + px] = colour;
            }
        }
        return image;
    }

    private static Vector3 Over(Vector3 under, Rgba c, Rgba tint)
    {
        // The tint multiplies colour and alpha alike. An opaque fill under a tint of alpha 0.5
        // gives a = 0.5, half ground and half fill.
        var a = Math.Clamp(c.A * tint.A, 0f, 1f);
        return (under * (1 - a)) + (new Vector3(c.R * tint.R, c.G * tint.G, c.B * tint.B) * a);
    }

    private static bool Inside(Shape s, float x, float y)
    {
        // The layout of the numbers depends on the kind: corner and size for rects, centre and
        // radii for circles and ellipses, x, y pairs for polygons. A polyline has no inside and
        // falls through to false.
        var g = s.Geometry;
        return s.Kind switch
        {
            ShapeKind.Rect => x >= g[0] && x <= g[0] + g[2] && y >= g[1] && y <= g[1] + g[3],
            ShapeKind.RoundRect => RoundRectDistance(g, x, y) <= 0,
            ShapeKind.Circle => Vector2.Distance(new(x, y), new(g[0], g[1])) <= g[2],
            ShapeKind.Ellipse => Sq((x - g[0]) / g[2]) + Sq((y - g[1]) / g[3]) <= 1,
            ShapeKind.Polygon => InPolygon(g, x, y),
            _ => false,
        };
    }

    private static bool OnStroke(Shape s, float x, float y)
    {
        var g = s.Geometry;
        // A stroke lies centred on the outline, half its width to each side. For an ellipse the
        // distance is an estimate scaled by the smaller radius, exact when both radii are equal.
        var half = s.StrokeWidth / 2;
        return s.Kind switch
        {
            ShapeKind.Rect => Math.Abs(RoundRectDistance([g[0], g[1], g[2], g[3], 0], x, y)) <= half,
            ShapeKind.RoundRect => Math.Abs(RoundRectDistance(g, x, y)) <= half,
            ShapeKind.Circle => Math.Abs(Vector2.Distance(new(x, y), new(g[0], g[1])) - g[2]) <= half,
            ShapeKind.Ellipse => Math.Abs(MathF.Sqrt(Sq((x - g[0]) / g[2]) + Sq((y - g[1]) / g[3])) - 1) * Math.Min(g[2], g[3]) <= half,
            ShapeKind.Polygon => SegmentDistance(g, x, y, closed: true) <= half,
            ShapeKind.Polyline => SegmentDistance(g, x, y, closed: false) <= half,
            _ => false,
        };
    }

    private static float Sq(float v) => v * v;

    /// <summary>Signed distance to a rounded rectangle's border, negative inside.</summary>
    private static float RoundRectDistance(float[] g, float x, float y)
    {
        // Four numbers mean square corners, and a radius is cut to half the shorter side.
        var r = g.Length > 4 ? Math.Min(g[4], Math.Min(g[2], g[3]) / 2) : 0;
        var (cx, cy) = (g[0] + (g[2] / 2), g[1] + (g[3] / 2));
        var qx = Math.Abs(x - cx) - (g[2] / 2) + r;
        var qy = Math.Abs(y - cy) - (g[3] / 2) + r;
        // For a 20 by 10 box at 0, 0 with radius 2, the point 23, 5 has qx 5 and qy -3, so the
        // result is 5 + 0 - 2 = 3 outside. The centre gives 0 - 3 - 2 = -5.
        return new Vector2(Math.Max(qx, 0), Math.Max(qy, 0)).Length() + Math.Min(Math.Max(qx, qy), 0) - r;
    }

    private static bool InPolygon(float[] g, float x, float y)
    {
        var inside = false;
        var n = g.Length / 2;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var (xi, yi, xj, yj) = (g[2 * i], g[(2 * i) + 1], g[2 * j], g[(2 * j) + 1]);
            // Each edge crossed to the right of the point flips the answer. The uneven comparison
            // counts a corner shared by two edges once and passes over level edges, so yj - yi is
            // not zero in the division.
            if ((yi > y) != (yj > y) && x < ((xj - xi) * (y - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    private static float SegmentDistance(float[] g, float x, float y, bool closed)
    {
        var n = g.Length / 2;
        var best = float.MaxValue;
        var p = new Vector2(x, y);
        // A closed outline has n edges, the last wrapping to the first point; an open line has n -
        // 1. An open line of one point has none, and the distance stays at MaxValue.
        for (var i = 0; i < n - (closed ? 0 : 1); i++)
        {
            var a = new Vector2(g[2 * i], g[(2 * i) + 1]);
            var b = new Vector2(g[2 * ((i + 1) % n)], g[(2 * ((i + 1) % n)) + 1]);
            var ab = b - a;
            // The clamp keeps the nearest point on the segment, which rounds the stroke's ends; a
            // segment of no length takes t = 0 instead of dividing by zero.
            var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = Math.Min(best, Vector2.Distance(p, a + (t * ab)));
        }
        return best;
    }
}
