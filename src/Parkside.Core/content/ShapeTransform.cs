/*
 * Carries a shape through an affine placement and gives the shape to draw in its place. Apply
 * picks the way by kind: boxes go to Box, circles and ellipses to Round, and other kinds have
 * their points moved. Box and Round keep the kind where the placement allows it, and otherwise
 * trace an outline in the shape's own coordinates and send it through Points as a polygon. No
 * state is kept between calls.
 */
using Parkside.Scene;

namespace Parkside.Content;

/// <summary>A shape as drawn through a placement; what the placement would bend out of its kind becomes a polygon.</summary>
internal static class ShapeTransform
{
    /// <summary>
    /// Points in a full turn; RoundRectOutline gives a quarter of them to each corner, so this has
    /// to stay a multiple of four.
    /// </summary>
    private const int CurveSteps = 48;

    public static Shape Apply(Shape s, Affine m)
    {
        if (m.IsIdentity)
        {
            // The same object comes back here, not a copy, so a caller that changes the result
            // changes the source too.
            return s;
        }
        var (kind, geometry) = s.Kind switch
        {
            ShapeKind.Rect or ShapeKind.RoundRect => Box(s, m),
            ShapeKind.Circle or ShapeKind.Ellipse => Round(s, m),
            ShapeKind.Text => (s.Kind, Point(m, s.Geometry[0], s.Geometry[1])),
            _ => (s.Kind, Points(m, s.Geometry)),
        };
        // A property of the shape that is not carried over here is lost under every placement but
        // the identity.
        return new Shape
        {
            Kind = kind,
            Geometry = geometry,
            Fill = s.Fill,
            Stroke = s.Stroke,
            // One line weight across the park, whatever the size a picture is drawn at.
            StrokeWidth = s.StrokeWidth,
            Text = s.Text,
            TextSize = s.TextSize * (float)m.LengthScale,
            Align = s.Align,
        };
    }

    /// <summary>A rectangle stays one while the axes stay put; turned, it is its corners (or its rounded outline).</summary>
    private static (ShapeKind, float[]) Box(Shape s, Affine m)
    {
        var g = s.Geometry;
        if (m.KeepsAxes)
        {
            var (x1, y1) = m.Apply(g[0], g[1]);
            // A mirroring can swap the two opposite corners, hence the minimum and the absolute
            // difference below: [1, 2, 3, 4] with x negated maps to (-1, 2) and (-4, 6), which
            // gives [-4, 2, 3, 4].
            var (x2, y2) = m.Apply(g[0] + g[2], g[1] + g[3]);
            float[] radius = g.Length > 4 ? [g[4] * (float)m.LengthScale] : [];
            return (s.Kind, [MathF.Min(x1, x2), MathF.Min(y1, y2), MathF.Abs(x2 - x1), MathF.Abs(y2 - y1), .. radius]);
        }
        // The corners go round the edge in order; any other order would make the polygon cross
        // itself.
        return s.Kind == ShapeKind.Rect
            ? (ShapeKind.Polygon, Points(m, [g[0], g[1], g[0] + g[2], g[1], g[0] + g[2], g[1] + g[3], g[0], g[1] + g[3]]))
            : (ShapeKind.Polygon, Points(m, RoundRectOutline(g)));
    }

    /// <summary>A circle stays one under a similarity; an ellipse stays one while the axes stay put; else its outline.</summary>
    private static (ShapeKind, float[]) Round(Shape s, Affine m)
    {
        var g = s.Geometry;
        var k = (float)m.LengthScale;
        if (s.Kind == ShapeKind.Circle && m.IsSimilarity)
        {
            var (cx, cy) = m.Apply(g[0], g[1]);
            return (ShapeKind.Circle, [cx, cy, g[2] * k]);
        }
        var (rx, ry) = s.Kind == ShapeKind.Circle ? (g[2], g[2]) : (g[2], g[3]);
        var (ex, ey) = m.Apply(g[0], g[1]);
        if (m.KeepsAxes)
        {
            // Under a quarter turn A and D are 0 and the radii trade places: rx 3 and ry 1 with B
            // = 1 and C = -1 give 1 and 3.
            return (ShapeKind.Ellipse, [ex, ey, (float)(Math.Abs(m.A) * rx + Math.Abs(m.C) * ry), (float)(Math.Abs(m.B) * rx + Math.Abs(m.D) * ry)]);
        }
        // An ellipse with equal radii looks the same however it is turned, so it needs no outline.
        return m.IsSimilarity && rx == ry
            ? (s.Kind, [ex, ey, rx * k, ry * k])
            : (ShapeKind.Polygon, Points(m, EllipseOutline(g[0], g[1], rx, ry)));
    }

    private static float[] Point(Affine m, float x, float y)
    {
        var (px, py) = m.Apply(x, y);
        return [px, py];
    }

    private static float[] Points(Affine m, float[] xy)
    {
        var result = new float[xy.Length];
        for (var i = 0; i + 1 < xy.Length; i += 2)
        {
            (result[i], result[i + 1]) = m.Apply(xy[i], xy[i + 1]);
        }
        return result;
    }

    private static float[] EllipseOutline(float cx, float cy, float rx, float ry)
    {
        var xy = new float[CurveSteps * 2];
        for (var i = 0; i < CurveSteps; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / CurveSteps);
            xy[2 * i] = cx + rx * cos;
            xy[2 * i + 1] = cy + ry * sin;
        }
        return xy;
    }

    private static float[] RoundRectOutline(float[] g)
    {
        // The radius is held to half the shorter side so that arcs do not overlap: a 10 by 4 box
        // with radius 3 gets 2.
        var r = MathF.Min(g[4], MathF.Min(g[2], g[3]) / 2);
        const int perCorner = CurveSteps / 4;
        var xy = new List<float>();
        (float X, float Y, float From)[] corners =
            [(g[0] + g[2] - r, g[1] + g[3] - r, 0), (g[0] + r, g[1] + g[3] - r, 90), (g[0] + r, g[1] + r, 180), (g[0] + g[2] - r, g[1] + r, 270)];
        foreach (var (x, y, from) in corners)
        {
            // Both ends of the arc are included, 13 points a corner, because the straight sides
            // run from the end of one arc to the start of the next.
            for (var i = 0; i <= perCorner; i++)
            {
                var (sin, cos) = MathF.SinCos((from + 90f * i / perCorner) * MathF.PI / 180f);
                xy.Add(x + r * cos);
                xy.Add(y + r * sin);
            }
        }
        return [.. xy];
    }
}
