/*
 * Builds one shape, not yet transformed, from a mapping in two passes. Read first collects the
 * paint from the properties, whatever their order; then Text or Geometric turns the value of the
 * kind key into the shape. A null result means the shape is dropped after a problem was reported.
 * The PictureLoader that owns the reader supplies the palette, the defaults and the place for
 * notes, while the scope replaces parameters before a value is interpreted.
 */
using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>Reads one primitive shape (rect, rrect, circle, ellipse, poly, path or text) and its paint.</summary>
internal sealed class PrimitiveReader(PictureLoader pictures)
{
    private static readonly Rgba DefaultTextColour = new(0.18f, 0.17f, 0.15f, 1f);

    /// <summary>What a primitive is painted with; its defaults are those of a shape that says nothing.</summary>
    private sealed class Paint
    {
        /// <summary>
        /// Null means not written, which Geometric and Text treat differently. Fill and Stroke are
        /// fields, not properties, because ReadPaint takes a ref to one of them.
        /// </summary>
        public Rgba? Fill;
        public Rgba? Stroke;
        public float Width = PictureLoader.DefaultWidth;
        public float Size = PictureLoader.DefaultTextSize;
        public TextAlign Align = TextAlign.Left;
        public float[]? At;
    }

    public Shape? Read(YamlReading y, YamlMappingNode map, string kindKey, YamlNode value, string what, PictureScope scope)
    {
        var paint = new Paint();
        foreach (var kv in map.Children)
        {
            if (!ReadPaint(y, kv, what, scope, paint))
            {
                return null;
            }
        }
        return kindKey == "text" ? Text(y, value, what, scope, paint) : Geometric(y, map, kindKey, value, what, scope, paint);
    }

    /// <summary>One paint property; false when a colour cannot be read, which drops the shape.</summary>
    private bool ReadPaint(YamlReading y, KeyValuePair<YamlNode, YamlNode> kv, string what, PictureScope scope, Paint paint)
    {
        var key = YamlReading.Key(kv);
        switch (key)
        {
            case "fill" or "stroke":
                if (scope.Value(y, kv.Value, $"{what} {key}") is not { } name || pictures.Palette.Resolve(y, kv.Value, name, $"{what} {key}") is not { } c)
                {
                    return false;
                }
                (key == "fill" ? ref paint.Fill : ref paint.Stroke) = c;
                break;
            case "width":
                // An unreadable or negative number is reported and the earlier value stays, so the
                // rest of the shape is still checked; a width of 0 is allowed.
                paint.Width = AtLeast(y, kv.Value, scope.Number(y, kv.Value, what + " width"), 0, what + " width") ?? paint.Width;
                pictures.NoteDefault(y, kv, paint.Width == PictureLoader.DefaultWidth, $"{what}: width {PictureLoader.DefaultWidth}");
                break;
            case "size":
                paint.Size = AtLeast(y, kv.Value, scope.Number(y, kv.Value, what + " size"), 1, what + " size") ?? paint.Size;
                pictures.NoteDefault(y, kv, paint.Size == PictureLoader.DefaultTextSize, $"{what}: size {PictureLoader.DefaultTextSize}");
                break;
            case "at":
                // Exactly two numbers are taken; otherwise At is null and Text falls back to [0,
                // 0].
                paint.At = scope.Numbers(y, kv.Value, what + " at", 2, 2);
                pictures.NoteDefault(y, kv, paint.At is [0, 0], $"{what}: at [0, 0]");
                break;
            case "align":
                ReadAlign(y, kv, what, scope, paint);
                break;
            // The kind key and the repeat keys land here; Emit has already turned away unknown
            // ones.
            default:
                break;
        }
        return true;
    }

    private void ReadAlign(YamlReading y, KeyValuePair<YamlNode, YamlNode> kv, string what, PictureScope scope, Paint paint)
    {
        var a = scope.Value(y, kv.Value, what + " align");
        // An unreadable or unknown word also gives Left, so the check after this switch decides
        // whether to report it.
        paint.Align = a switch
        {
            "centre" or "center" => TextAlign.Centre,
            "right" => TextAlign.Right,
            _ => TextAlign.Left,
        };
        if (a is not ("left" or "centre" or "center" or "right"))
        {
            y.Problem(kv.Value, $"{what}: align is left, centre or right");
        }
        else
        {
            pictures.NoteDefault(y, kv, a == "left", $"{what}: align left");
        }
    }

    private static Shape? Text(YamlReading y, YamlNode value, string what, PictureScope scope, Paint paint) =>
        scope.Value(y, value, what) is not { } text ? null : new Shape
        {
            Kind = ShapeKind.Text,
            Geometry = paint.At ?? [0f, 0f],
            Text = text,
            Fill = paint.Fill ?? DefaultTextColour,
            TextSize = paint.Size,
            Align = paint.Align,
        };

    private static Shape? Geometric(YamlReading y, YamlMappingNode map, string kindKey, YamlNode value, string what, PictureScope scope, Paint paint)
    {
        // Each arm gives the least and greatest count of numbers and whether they come in pairs: a
        // poly needs three points, so 6 numbers pass, 7 fail and 8 pass. The last arm is path, as
        // Read sends text elsewhere. The cast in the first arm makes the maximum nullable, so that
        // null can mean no limit.
        var (kind, min, max, even) = kindKey switch
        {
            "rect" => (ShapeKind.Rect, 4, (int?)4, false),
            "rrect" => (ShapeKind.RoundRect, 5, 5, false),
            "circle" => (ShapeKind.Circle, 3, 3, false),
            "ellipse" => (ShapeKind.Ellipse, 4, 4, false),
            "poly" => (ShapeKind.Polygon, 6, null, true),
            _ => (ShapeKind.Polyline, 4, null, true),
        };
        // For a circle only the number at index 2 is marked as a size, not the two before it.
        var geometry = y.Sizes(value, what, scope.Numbers(y, value, what, min, max, even), SizePositions(kind));
        if (geometry is null)
        {
            return null;
        }
        if (paint.Fill is null && paint.Stroke is null)
        {
            y.Problem(map, $"{what}: a shape needs a fill or a stroke");
            return null;
        }
        return new Shape { Kind = kind, Geometry = geometry, Fill = paint.Fill, Stroke = paint.Stroke, StrokeWidth = paint.Width };
    }

    /// <summary>Which numbers of a shape's geometry are sizes or radii (see <see cref="Shape"/>).</summary>
    private static int[] SizePositions(ShapeKind kind) => kind switch
    {
        ShapeKind.Rect or ShapeKind.Ellipse => [2, 3],
        ShapeKind.RoundRect => [2, 3, 4],
        ShapeKind.Circle => [2],
        _ => [],
    };

    private static float? AtLeast(YamlReading y, YamlNode node, float? value, float min, string what)
    {
        // A null was reported where the value was read, so it passes through without a second
        // problem. The limit itself is allowed: a size of 1 passes, 0.5 does not.
        if (value is { } v && v < min)
        {
            y.Problem(node, $"{what}: expected at least {min}, found {v}");
            return null;
        }
        return value;
    }
}
