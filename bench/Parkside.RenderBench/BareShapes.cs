/*
 * Turns a screen's visible shapes into plain Raylib primitives, as a yardstick for the game's own
 * renderer. LoadFont comes first: it collects the glyphs the screen's texts need, and the font it
 * returns is handed to the constructor. Draw then works out each element's origin and scale, and
 * DrawShape maps the shape's geometry to window pixels and passes the result to a Primitives,
 * which draws at once or writes the call down. Only the triangulation of filled polygons is kept
 * from one frame to the next.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Parkside.Content;
using Parkside.Desktop;
using Parkside.Scene;
using Raylib_cs;

namespace Parkside.RenderBench;

/// <summary>
/// The baseline: the screen's visible shapes drawn straight into the window with Raylib's own primitives,
/// walked afresh every frame, with no cache and none of the game's renderer. Given a recording, it writes the
/// calls down instead, for the bare program to replay.
/// </summary>
internal sealed class BareShapes(Font font, Primitives? output = null)
{
    /// <summary>
    /// The font is needed even when the calls are only recorded, because DrawShape measures text
    /// with it to align each line.
    /// </summary>
    private readonly Primitives _out = output ?? new Primitives.Drawn(font);
    /// <summary>
    /// Holds point indices rather than positions, so a moved, scaled or tinted polygon needs no new
    /// triangulation. The keys are weak: an entry goes when its shape does.
    /// </summary>
    private readonly ConditionalWeakTable<Shape, int[]> _triangles = [];

    /// <summary>
    /// Needs an open window, since loading a font uploads its texture. The caller owns the returned
    /// font, and gets the sorted codepoints it was baked from.
    /// </summary>
    public static Font LoadFont(ContentFolder content, Screen screen, out int[] codepoints)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }
        foreach (var e in screen.DrawOrder)
        {
            foreach (var s in e.Shapes)
            {
                foreach (var r in (s.Text ?? "").EnumerateRunes())
                {
                    // Line breaks and other control characters get no glyph; DrawShape splits the
                    // text at line breaks before it draws.
                    if (r.Value >= 32 && !Rune.IsControl(r))
                    {
                        set.Add(r.Value);
                    }
                }
            }
        }
        codepoints = [.. set];
        // Glyphs grow with the monitor within limits: a height of 1080 gives 64, 1440 gives 85 and
        // 2160 gives 128.
        var size = Math.Clamp(64 * Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()) / 1080, 64, 128);
        var font = Raylib.LoadFontEx(content.FullPath(FontAtlas.FontFile), size, codepoints, codepoints.Length);
        // Trilinear filtering blends between mipmap levels, so they must exist before the filter
        // is set.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Draw(Screen screen, float ox, float oy, float k)
    {
        foreach (var e in screen.DrawOrder)
        {
            if (!e.IsVisible || e.Tint.A <= 0f)
            {
                continue;
            }
            var r = e.DrawRect;
            var sx = e.Scale.X * k;
            var sy = e.Scale.Y * k;
            // Scales about the rectangle's centre, not its corner: a left edge at 10 with its
            // centre at 20 and a scale of 2 moves to 0. Only then do the window's factor k and
            // offset apply.
            var x0 = ox + ((r.CentreX + ((r.X - r.CentreX) * e.Scale.X)) * k);
            var y0 = oy + ((r.CentreY + ((r.Y - r.CentreY) * e.Scale.Y)) * k);
            foreach (var shape in e.Shapes)
            {
                DrawShape(shape, x0, y0, sx, sy, e.Tint);
            }
        }
    }

    private static Color Col(Rgba c, Rgba t) => ShapePainter.ToColor(c.Times(t));

    private void DrawShape(Shape s, float x0, float y0, float sx, float sy, Rgba tint)
    {
        var g = s.Geometry;
        // Strokes, corner radii and text have one size for both axes, so they take the mean of the
        // two scales: 2 across and 1 down give 1.5.
        var len = (MathF.Abs(sx) + MathF.Abs(sy)) / 2f;
        var width = s.StrokeWidth * len;
        Vector2 P(float x, float y) => new(x0 + (x * sx), y0 + (y * sy));
        switch (s.Kind)
        {
            case ShapeKind.Rect or ShapeKind.RoundRect when g.Length >= 4:
            {
                var a = P(g[0], g[1]);
                var b = P(g[0] + g[2], g[1] + g[3]);
                // A negative scale mirrors the shape and swaps its corners, so the rectangle is
                // rebuilt with a positive width and height.
                var rect = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
                var rad = g.Length >= 5 ? g[4] * len : 0f;
                var shorter = MathF.Min(rect.Width, rect.Height);
                // Raylib takes roundness as a share of half the shorter side: a radius of 10 on a
                // side of 40 gives 0.5. A larger radius stops at 1, and an empty rectangle avoids
                // the division by zero.
                var roundness = shorter <= 0 ? 0 : Math.Clamp(2f * rad / shorter, 0f, 1f);
                if (s.Fill is { } f)
                {
                    if (rad > 0)
                    {
                        _out.Rounded(rect, roundness, Col(f, tint));
                    }
                    else
                    {
                        _out.Rect(rect, Col(f, tint));
                    }
                }
                if (s.Stroke is { } st && width > 0)
                {
                    if (rad > 0)
                    {
                        _out.RoundedLines(rect, roundness, width, Col(st, tint));
                    }
                    else
                    {
                        _out.RectLines(rect, width, Col(st, tint));
                    }
                }
                break;
            }
            case ShapeKind.Circle or ShapeKind.Ellipse when g.Length >= 3:
            {
                var c = P(g[0], g[1]);
                var rx = MathF.Abs(g[2] * sx);
                var ry = MathF.Abs((s.Kind == ShapeKind.Circle ? g[2] : g[3]) * sy);
                if (s.Fill is { } f)
                {
                    if (MathF.Abs(rx - ry) < 0.01f)
                    {
                        _out.Circle(c, rx, Col(f, tint));
                    }
                    else
                    {
                        _out.Ellipse(c, rx, ry, Col(f, tint));
                    }
                }
                if (s.Stroke is { } st && width > 0)
                {
                    // The outline is a band of n four-cornered pieces, two triangles each. Larger
                    // radii get more pieces: 100 pixels gives 60, with 24 and 128 as the limits.
                    var n = Math.Clamp((int)(MathF.Max(rx, ry) * 0.6f), 24, 128);
                    var h = width / 2f;
                    var sc = Col(st, tint);
                    for (var i = 0; i < n; i++)
                    {
                        var t1 = 2f * MathF.PI * i / n;
                        var t2 = 2f * MathF.PI * (i + 1) / n;
                        var o1 = new Vector2(c.X + ((rx + h) * MathF.Cos(t1)), c.Y + ((ry + h) * MathF.Sin(t1)));
                        var o2 = new Vector2(c.X + ((rx + h) * MathF.Cos(t2)), c.Y + ((ry + h) * MathF.Sin(t2)));
                        // When the stroke is wider than the shape, the inner edge stops at the
                        // centre instead of crossing to the far side. If both radii reach zero, i1
                        // equals i2 and Tri drops the second triangle.
                        var i1 = new Vector2(c.X + (MathF.Max(0, rx - h) * MathF.Cos(t1)), c.Y + (MathF.Max(0, ry - h) * MathF.Sin(t1)));
                        var i2 = new Vector2(c.X + (MathF.Max(0, rx - h) * MathF.Cos(t2)), c.Y + (MathF.Max(0, ry - h) * MathF.Sin(t2)));
                        Tri(o1, o2, i1, sc);
                        Tri(i1, o2, i2, sc);
                    }
                }
                break;
            }
            case ShapeKind.Polygon when g.Length >= 6:
            {
                if (s.Fill is { } f)
                {
                    var fc = Col(f, tint);
                    // Each three entries make one triangle, and entry t names the point at g[2t],
                    // g[2t + 1].
                    var tris = _triangles.GetValue(s, sh => Triangulator.Triangulate(sh.Geometry));
                    for (var i = 0; i + 2 < tris.Length; i += 3)
                    {
                        Tri(P(g[2 * tris[i]], g[(2 * tris[i]) + 1]), P(g[2 * tris[i + 1]], g[(2 * tris[i + 1]) + 1]), P(g[2 * tris[i + 2]], g[(2 * tris[i + 2]) + 1]), fc);
                    }
                }
                if (s.Stroke is { } st && width > 0)
                {
                    Lines(g, closed: true, P, Col(st, tint), width);
                }
                break;
            }
            case ShapeKind.Polyline when g.Length >= 4:
                // A polyline with no stroke colour is drawn in its fill colour, still as a line
                // and not as an area.
                if ((s.Stroke ?? s.Fill) is { } lc && width > 0)
                {
                    Lines(g, closed: false, P, Col(lc, tint), width);
                }
                break;
            case ShapeKind.Text when g.Length >= 2 && !string.IsNullOrEmpty(s.Text):
            {
                var size = s.TextSize * len;
                var colour = Col(s.Fill ?? ShapePainter.DefaultText, tint);
                var anchor = P(g[0], g[1]);
                var lines = s.Text.Split('\n');
                for (var i = 0; i < lines.Length; i++)
                {
                    var w = Raylib.MeasureTextEx(font, lines[i], size, 0).X;
                    var x = s.Align switch
                    {
                        TextAlign.Centre => anchor.X - (w / 2f),
                        TextAlign.Right => anchor.X - w,
                        _ => anchor.X,
                    };
                    // Lines are set 1.25 text sizes apart, and each position is rounded to whole
                    // pixels so that glyphs don't start between two. The width above is measured
                    // with the same zero spacing the text is drawn with.
                    _out.Text(lines[i], new Vector2(MathF.Round(x), MathF.Round(anchor.Y + (i * size * 1.25f))), size, colour);
                }
                break;
            }
        }
    }

    private void Lines(float[] g, bool closed, Func<float, float, Vector2> p, Color c, float width)
    {
        var n = g.Length / 2;
        // Four points make four segments when closed, the last one wrapping back to point 0
        // through the remainder below, and three when open.
        var segments = closed ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % n;
            _out.Line(p(g[2 * i], g[(2 * i) + 1]), p(g[2 * j], g[(2 * j) + 1]), width, c);
        }
        if (width > 2f)
        {
            // Discs as wide as the line fill the notches where thick segments meet. An open line
            // gets them at its inner points only, so its ends stay square.
            for (var i = closed ? 0 : 1; i < (closed ? n : n - 1); i++)
            {
                _out.Circle(p(g[2 * i], g[(2 * i) + 1]), width / 2f, c);
            }
        }
    }

    /// <summary>
    /// Raylib expects counter-clockwise corners and may cull the others, so the cross product
    /// decides the order. With y pointing down, (0,0), (1,0), (0,1) gives 1, which is clockwise on
    /// screen, so b and c change places. A cross product of zero means no area, and nothing is
    /// drawn.
    /// </summary>
    private void Tri(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0)
        {
            _out.Triangle(a, c, b, colour);
        }
        else if (cross < 0)
        {
            _out.Triangle(a, b, c, colour);
        }
    }
}
