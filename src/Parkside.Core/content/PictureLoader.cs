using System.Globalization;
using System.Text.RegularExpressions;
using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>
/// Reads shape lists: primitives, repeats of a shape, and placed pictures from content/pictures/NAME.yaml,
/// flattened at load time into the element's plain list of shapes in canvas units relative to the element.
/// Problems go to the load's list; a property written at its default goes to <see cref="Notes"/>, which the content check reports.
/// </summary>
internal sealed partial class PictureLoader
{
    public const string Folder = "pictures";
    public const float DefaultWidth = 3f;
    public const float DefaultTextSize = 32f;
    private const int MaxCopies = 1000;
    private const int CurveSteps = 48;

    private static readonly HashSet<string> PrimitiveKinds = ["rect", "rrect", "circle", "ellipse", "poly", "path", "text"];
    private static readonly HashSet<string> RepeatKeys = ["repeat", "step", "turn", "about"];
    private static readonly HashSet<string> PrimitiveKeys = ["fill", "stroke", "width", "size", "align", "at", .. RepeatKeys];
    private static readonly HashSet<string> PlacementKeys = ["picture", "at", "scale", "flip", "rotate", "with", .. RepeatKeys];

    private readonly ContentFolder _content;
    private readonly List<ContentProblem> _problems;
    private readonly Dictionary<string, PictureFile?> _files = new(StringComparer.Ordinal);
    private readonly List<string> _placing = [];
    private readonly List<ContentProblem> _notes = [];

    public PictureLoader(ContentFolder content, List<ContentProblem> problems)
    {
        _content = content;
        _problems = problems;
        Palette = Palette.Load(content, problems);
    }

    public Palette Palette { get; }

    /// <summary>Properties written at their default, each once.</summary>
    public IReadOnlyList<ContentProblem> Notes => _notes.Distinct().ToList();

    private sealed record PictureFile(string Name, YamlReading Y, Dictionary<string, string> Defaults, YamlSequenceNode Shapes);

    /// <summary>Parameter values inside a picture; null outside any picture.</summary>
    private sealed record Scope(IReadOnlyDictionary<string, string>? Values);

    [GeneratedRegex("^[a-z0-9][a-z0-9-]*$")]
    private static partial Regex PictureName();

    public void Note(YamlReading y, YamlNode node, string message) => _notes.Add(new ContentProblem(y.File, YamlReading.LineOf(node), message));

    private void NoteDefault(YamlReading y, KeyValuePair<YamlNode, YamlNode> kv, bool atDefault, string what)
    {
        if (atDefault && Written(kv.Value))
        {
            Note(y, kv.Key, $"{what} is the default; leave it out");
        }
    }

    /// <summary>A value written out, not taken from a parameter: only those are worth a note when they equal the default.</summary>
    private static bool Written(YamlNode value) =>
        value is YamlSequenceNode seq ? seq.Children.All(Written) : value is not YamlScalarNode { Value: { } v } || !v.StartsWith('$');

    public List<Shape> ReadShapes(YamlReading y, YamlNode node, string owner)
    {
        var shapes = new List<Shape>();
        if (node is not YamlSequenceNode list)
        {
            y.Problem(node, $"{owner}: shapes: expected a list of shapes");
            return shapes;
        }
        foreach (var item in list.Children)
        {
            Emit(y, item, owner, Affine.Identity, new Scope(null), shapes);
        }
        return shapes;
    }

    public Rgba? Colour(YamlReading y, YamlNode node, string what) =>
        Value(y, node, new Scope(null), what) is { } v ? Palette.Resolve(y, node, v, what) : null;

    private void Emit(YamlReading y, YamlNode node, string owner, Affine outer, Scope scope, List<Shape> into)
    {
        if (node is not YamlMappingNode map)
        {
            y.Problem(node, $"{owner}: a shape is a mapping such as {{rect: [0, 0, 10, 10], fill: grass}}");
            return;
        }
        var kinds = map.Children.Where(kv => PrimitiveKinds.Contains(YamlReading.Key(kv)) || YamlReading.Key(kv) == "picture").ToList();
        if (kinds.Count != 1)
        {
            y.Problem(node, $"{owner}: a shape needs exactly one of rect, rrect, circle, ellipse, poly, path, text, picture");
            return;
        }
        var kind = YamlReading.Key(kinds[0]);
        var allowed = kind == "picture" ? PlacementKeys : PrimitiveKeys;
        foreach (var kv in map.Children)
        {
            var key = YamlReading.Key(kv);
            if (key != kind && !allowed.Contains(key))
            {
                y.Problem(kv.Key, $"{owner}: unknown {(kind == "picture" ? "picture" : "shape")} property '{key}'");
                return;
            }
        }
        var what = $"{owner}: {kind}";
        if (ReadCopies(y, map, what, scope) is not { } copies)
        {
            return;
        }
        if (kind == "picture")
        {
            if (Value(y, kinds[0].Value, scope, what) is not { } name || ReadPlacement(y, map, what, scope) is not { } placement)
            {
                return;
            }
            var with = map.Children.TryGetValue(new YamlScalarNode("with"), out var w) ? w : null;
            foreach (var copy in copies)
            {
                Place(y, kinds[0].Value, name, outer * copy * placement, with, scope, into);
            }
            return;
        }
        if (ReadPrimitive(y, map, kind, kinds[0].Value, what, scope) is not { } shape)
        {
            return;
        }
        foreach (var copy in copies)
        {
            into.Add(Transform(shape, outer * copy));
        }
    }

    private void Place(YamlReading y, YamlNode at, string name, Affine transform, YamlNode? with, Scope scope, List<Shape> into)
    {
        var cycleStart = _placing.IndexOf(name);
        if (cycleStart >= 0)
        {
            y.Problem(at, $"picture '{name}' places itself ({string.Join(" → ", _placing.Skip(cycleStart).Append(name))})");
            return;
        }
        if (File(y, at, name) is not { } file)
        {
            return;
        }
        var values = new Dictionary<string, string>(file.Defaults, StringComparer.Ordinal);
        if (with is YamlMappingNode args)
        {
            foreach (var kv in args.Children)
            {
                var key = YamlReading.Key(kv);
                if (!file.Defaults.TryGetValue(key, out var fallback))
                {
                    y.Problem(kv.Key, $"picture '{name}' has no parameter '{key}'");
                    continue;
                }
                if (Value(y, kv.Value, scope, $"picture '{name}': {key}") is { } v)
                {
                    values[key] = v;
                    if (v == fallback && Written(kv.Value))
                    {
                        Note(y, kv.Key, $"picture '{name}': {key}: '{v}' is the default; leave it out");
                    }
                }
            }
        }
        else if (with is not null)
        {
            y.Problem(with, $"picture '{name}': with: expected a mapping of parameter values");
        }
        _placing.Add(name);
        var inner = new Scope(values);
        foreach (var node in file.Shapes.Children)
        {
            Emit(file.Y, node, $"picture '{name}'", transform, inner, into);
        }
        _placing.RemoveAt(_placing.Count - 1);
    }

    private PictureFile? File(YamlReading y, YamlNode at, string name)
    {
        if (_files.TryGetValue(name, out var known))
        {
            if (known is null)
            {
                y.Problem(at, $"no picture '{name}'");
            }
            return known;
        }
        PictureFile? file = null;
        var rel = _content.Relative(Path.Combine(Folder, name + ".yaml"));
        if (!PictureName().IsMatch(name))
        {
            y.Problem(at, $"picture name '{name}': use lower-case letters, digits and '-'");
        }
        else if (!_content.TryRead(rel, out var text))
        {
            y.Problem(at, $"no picture '{name}' ({rel} does not exist)");
        }
        else
        {
            file = ReadFile(name, new YamlReading(rel, _problems), text);
        }
        _files[name] = file;
        return file;
    }

    private static PictureFile? ReadFile(string name, YamlReading y, string text)
    {
        if (y.Load(text) is not { } root)
        {
            return null;
        }
        var defaults = new Dictionary<string, string>(StringComparer.Ordinal);
        YamlSequenceNode? shapes = null;
        foreach (var entry in root.Children)
        {
            switch (YamlReading.Key(entry))
            {
                case "params" when entry.Value is YamlMappingNode ps:
                    foreach (var p in ps.Children)
                    {
                        if (y.Scalar(p.Value, $"picture '{name}': params.{YamlReading.Key(p)}") is { } v)
                        {
                            defaults[YamlReading.Key(p)] = v;
                        }
                    }
                    break;
                case "params":
                    y.Problem(entry.Value, $"picture '{name}': params: expected a mapping of parameter names to default values");
                    break;
                case "shapes" when entry.Value is YamlSequenceNode list:
                    shapes = list;
                    break;
                case "shapes":
                    y.Problem(entry.Value, $"picture '{name}': shapes: expected a list of shapes");
                    return null;
                default:
                    y.Problem(entry.Key, $"picture '{name}': unknown property '{YamlReading.Key(entry)}'");
                    break;
            }
        }
        if (shapes is null)
        {
            y.Problem(root, $"picture '{name}' lists no shapes");
            return null;
        }
        return new PictureFile(name, y, defaults, shapes);
    }

    /// <summary>The placement of each copy, in the shape's own coordinates: one identity when the shape is not repeated.</summary>
    private List<Affine>? ReadCopies(YamlReading y, YamlMappingNode map, string what, Scope scope)
    {
        YamlNode? Get(string key) => map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;
        var repeat = Get("repeat");
        var step = Get("step");
        var turn = Get("turn");
        var about = Get("about");
        if (repeat is null)
        {
            if ((step ?? turn ?? about) is { } stray)
            {
                y.Problem(stray, $"{what}: step, turn and about go with repeat");
                return null;
            }
            return [Affine.Identity];
        }
        if ((step is null) == (turn is null))
        {
            y.Problem(repeat, $"{what}: repeat needs either a step [dx, dy] or a turn in degrees");
            return null;
        }
        var counts = repeat is YamlSequenceNode ? Numbers(y, repeat, scope, what + " repeat", 2, 2) : Number(y, repeat, scope, what + " repeat") is { } n ? [n] : null;
        if (counts is null)
        {
            return null;
        }
        if (counts.Any(c => c < 1 || c != MathF.Floor(c)) || counts.Aggregate(1f, (a, c) => a * c) > MaxCopies)
        {
            y.Problem(repeat, $"{what}: repeat is a whole count from 1 to {MaxCopies} (or [columns, rows])");
            return null;
        }
        if (counts.All(c => c == 1) && Written(repeat))
        {
            Note(y, repeat, $"{what}: repeat 1 is the default; leave it out");
        }
        var copies = new List<Affine>();
        if (step is not null)
        {
            if (Numbers(y, step, scope, what + " step", 2, 2) is not { } d)
            {
                return null;
            }
            if (about is not null)
            {
                y.Problem(about, $"{what}: about goes with turn");
                return null;
            }
            var (columns, rows) = counts.Length == 2 ? ((int)counts[0], (int)counts[1]) : ((int)counts[0], 1);
            for (var row = 0; row < rows; row++)
            {
                for (var col = 0; col < columns; col++)
                {
                    // One count steps along both axes (a diagonal); [columns, rows] lays a grid.
                    copies.Add(counts.Length == 2 ? Affine.Translate(col * d[0], row * d[1]) : Affine.Translate(col * d[0], col * d[1]));
                }
            }
            return copies;
        }
        if (counts.Length != 1)
        {
            y.Problem(repeat, $"{what}: a turning repeat has one count");
            return null;
        }
        if (Number(y, turn!, scope, what + " turn") is not { } degrees)
        {
            return null;
        }
        float[] centre = [0, 0];
        if (about is not null)
        {
            if (Numbers(y, about, scope, what + " about", 2, 2) is not { } c)
            {
                return null;
            }
            centre = c;
            if (c[0] == 0 && c[1] == 0 && Written(about))
            {
                Note(y, about, $"{what}: about [0, 0] is the default; leave it out");
            }
        }
        for (var i = 0; i < (int)counts[0]; i++)
        {
            copies.Add(Affine.Rotate(i * degrees, centre[0], centre[1]));
        }
        return copies;
    }

    private Affine? ReadPlacement(YamlReading y, YamlMappingNode map, string what, Scope scope)
    {
        double x = 0, yy = 0, sx = 1, sy = 1, degrees = 0;
        foreach (var kv in map.Children)
        {
            switch (YamlReading.Key(kv))
            {
                case "at":
                    if (Numbers(y, kv.Value, scope, what + " at", 2, 2) is not { } at)
                    {
                        return null;
                    }
                    (x, yy) = (at[0], at[1]);
                    NoteDefault(y, kv, x == 0 && yy == 0, $"{what}: at [0, 0]");
                    break;
                case "scale":
                    var s = kv.Value is YamlSequenceNode ? Numbers(y, kv.Value, scope, what + " scale", 2, 2) : Number(y, kv.Value, scope, what + " scale") is { } one ? [one, one] : null;
                    if (s is null)
                    {
                        return null;
                    }
                    if (s[0] <= 0 || s[1] <= 0)
                    {
                        y.Problem(kv.Value, $"{what}: scale is positive (mirror with flip)");
                        return null;
                    }
                    (sx, sy) = (s[0], s[1]);
                    NoteDefault(y, kv, sx == 1 && sy == 1, $"{what}: scale 1");
                    break;
                case "rotate":
                    if (Number(y, kv.Value, scope, what + " rotate") is not { } r)
                    {
                        return null;
                    }
                    degrees = r;
                    NoteDefault(y, kv, r == 0, $"{what}: rotate 0");
                    break;
            }
        }
        var (fx, fy) = (1, 1);
        if (map.Children.TryGetValue(new YamlScalarNode("flip"), out var flip))
        {
            switch (Value(y, flip, scope, what + " flip"))
            {
                case "x":
                    fx = -1;
                    break;
                case "y":
                    fy = -1;
                    break;
                case "xy":
                    (fx, fy) = (-1, -1);
                    break;
                case null:
                    return null;
                default:
                    y.Problem(flip, $"{what}: flip is x (mirror left to right), y (upside down) or xy");
                    return null;
            }
        }
        return Affine.Translate(x, yy) * Affine.Rotate(degrees) * Affine.Scale(sx * fx, sy * fy);
    }

    private Shape? ReadPrimitive(YamlReading y, YamlMappingNode map, string kindKey, YamlNode value, string what, Scope scope)
    {
        Rgba? fill = null, stroke = null;
        float width = DefaultWidth, size = DefaultTextSize;
        var align = TextAlign.Left;
        float[]? at = null;
        foreach (var kv in map.Children)
        {
            var key = YamlReading.Key(kv);
            switch (key)
            {
                case "fill":
                case "stroke":
                    if (Value(y, kv.Value, scope, $"{what} {key}") is not { } name || Palette.Resolve(y, kv.Value, name, $"{what} {key}") is not { } c)
                    {
                        return null;
                    }
                    if (key == "fill")
                    {
                        fill = c;
                    }
                    else
                    {
                        stroke = c;
                    }
                    break;
                case "width":
                    width = AtLeast(y, kv.Value, Number(y, kv.Value, scope, what + " width"), 0, what + " width") ?? width;
                    NoteDefault(y, kv, width == DefaultWidth, $"{what}: width {DefaultWidth}");
                    break;
                case "size":
                    size = AtLeast(y, kv.Value, Number(y, kv.Value, scope, what + " size"), 1, what + " size") ?? size;
                    NoteDefault(y, kv, size == DefaultTextSize, $"{what}: size {DefaultTextSize}");
                    break;
                case "at":
                    at = Numbers(y, kv.Value, scope, what + " at", 2, 2);
                    NoteDefault(y, kv, at is [0, 0], $"{what}: at [0, 0]");
                    break;
                case "align":
                    var a = Value(y, kv.Value, scope, what + " align");
                    align = a switch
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
                        NoteDefault(y, kv, a == "left", $"{what}: align left");
                    }
                    break;
            }
        }
        if (kindKey == "text")
        {
            var text = Value(y, value, scope, what);
            return text is null ? null : new Shape
            {
                Kind = ShapeKind.Text,
                Geometry = at ?? [0f, 0f],
                Text = text,
                Fill = fill ?? new Rgba(0.18f, 0.17f, 0.15f, 1f),
                TextSize = size,
                Align = align,
            };
        }
        var (kind, min, max, even) = kindKey switch
        {
            "rect" => (ShapeKind.Rect, 4, (int?)4, false),
            "rrect" => (ShapeKind.RoundRect, 5, 5, false),
            "circle" => (ShapeKind.Circle, 3, 3, false),
            "ellipse" => (ShapeKind.Ellipse, 4, 4, false),
            "poly" => (ShapeKind.Polygon, 6, null, true),
            _ => (ShapeKind.Polyline, 4, null, true),
        };
        var geometry = y.Sizes(value, what, Numbers(y, value, scope, what, min, max, even), SizePositions(kind));
        if (geometry is null)
        {
            return null;
        }
        if (fill is null && stroke is null)
        {
            y.Problem(map, $"{what}: a shape needs a fill or a stroke");
            return null;
        }
        return new Shape { Kind = kind, Geometry = geometry, Fill = fill, Stroke = stroke, StrokeWidth = width };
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
        if (value is { } v && v < min)
        {
            y.Problem(node, $"{what}: expected at least {min}, found {v}");
            return null;
        }
        return value;
    }

    /// <summary>The scalar's text, with a whole-value "$name" replaced by the picture's parameter.</summary>
    private static string? Value(YamlReading y, YamlNode node, Scope scope, string what)
    {
        if (y.Scalar(node, what) is not { } s)
        {
            return null;
        }
        if (!s.StartsWith('$') || node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.SingleQuoted })
        {
            return s;
        }
        var name = s[1..];
        if (scope.Values is null)
        {
            y.Problem(node, $"{what}: '{s}' names a parameter, and only a picture has parameters");
            return null;
        }
        if (scope.Values.TryGetValue(name, out var v))
        {
            return v;
        }
        y.Problem(node, $"{what}: unknown parameter '{s}' (this picture's are: {string.Join(", ", scope.Values.Keys.Order(StringComparer.Ordinal))})");
        return null;
    }

    private static float? Number(YamlReading y, YamlNode node, Scope scope, string what)
    {
        if (Value(y, node, scope, what) is not { } s)
        {
            return null;
        }
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            return f;
        }
        y.Problem(node, $"{what}: expected a number, found '{s}'");
        return null;
    }

    private static float[]? Numbers(YamlReading y, YamlNode node, Scope scope, string what, int min, int? max = null, bool evenCount = false)
    {
        if (node is not YamlSequenceNode seq)
        {
            y.Problem(node, $"{what}: expected a list of numbers");
            return null;
        }
        var values = new float[seq.Children.Count];
        for (var i = 0; i < values.Length; i++)
        {
            if (Number(y, seq.Children[i], scope, what) is not { } v)
            {
                return null;
            }
            values[i] = v;
        }
        if (values.Length < min || (max is not null && values.Length > max) || (evenCount && values.Length % 2 != 0))
        {
            var wanted = max == min ? $"{min}" : max is null ? $"at least {min}" : $"{min} to {max}";
            y.Problem(node, $"{what}: expected {wanted}{(evenCount ? " (pairs)" : "")} numbers, found {values.Length}");
            return null;
        }
        return values;
    }

    /// <summary>The shape as drawn through the map; what the map would bend out of its kind becomes a polygon.</summary>
    internal static Shape Transform(Shape s, Affine m)
    {
        if (m.IsIdentity)
        {
            return s;
        }
        var g = s.Geometry;
        var k = (float)m.LengthScale;
        float[] geometry;
        var kind = s.Kind;
        switch (s.Kind)
        {
            case ShapeKind.Rect when m.KeepsAxes:
            case ShapeKind.RoundRect when m.KeepsAxes:
                var (x1, y1) = m.Apply(g[0], g[1]);
                var (x2, y2) = m.Apply(g[0] + g[2], g[1] + g[3]);
                geometry = [MathF.Min(x1, x2), MathF.Min(y1, y2), MathF.Abs(x2 - x1), MathF.Abs(y2 - y1), .. g.Length > 4 ? [g[4] * k] : Array.Empty<float>()];
                break;
            case ShapeKind.Rect:
                geometry = Points(m, [g[0], g[1], g[0] + g[2], g[1], g[0] + g[2], g[1] + g[3], g[0], g[1] + g[3]]);
                kind = ShapeKind.Polygon;
                break;
            case ShapeKind.RoundRect:
                geometry = Points(m, RoundRectOutline(g));
                kind = ShapeKind.Polygon;
                break;
            case ShapeKind.Circle when m.IsSimilarity:
                var (cx, cy) = m.Apply(g[0], g[1]);
                geometry = [cx, cy, g[2] * k];
                break;
            case ShapeKind.Circle:
            case ShapeKind.Ellipse:
                var (rx, ry) = s.Kind == ShapeKind.Circle ? (g[2], g[2]) : (g[2], g[3]);
                var (ex, ey) = m.Apply(g[0], g[1]);
                if (m.KeepsAxes)
                {
                    geometry = [ex, ey, (float)(Math.Abs(m.A) * rx + Math.Abs(m.C) * ry), (float)(Math.Abs(m.B) * rx + Math.Abs(m.D) * ry)];
                    kind = ShapeKind.Ellipse;
                }
                else if (m.IsSimilarity && rx == ry)
                {
                    geometry = [ex, ey, rx * k, ry * k];
                }
                else
                {
                    geometry = Points(m, EllipseOutline(g[0], g[1], rx, ry));
                    kind = ShapeKind.Polygon;
                }
                break;
            case ShapeKind.Text:
                var (tx, ty) = m.Apply(g[0], g[1]);
                geometry = [tx, ty];
                break;
            default:
                geometry = Points(m, g);
                break;
        }
        return new Shape
        {
            Kind = kind,
            Geometry = geometry,
            Fill = s.Fill,
            Stroke = s.Stroke,
            // One line weight across the park, whatever the size a picture is drawn at.
            StrokeWidth = s.StrokeWidth,
            Text = s.Text,
            TextSize = s.TextSize * k,
            Align = s.Align,
        };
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
        var r = MathF.Min(g[4], MathF.Min(g[2], g[3]) / 2);
        const int perCorner = CurveSteps / 4;
        var xy = new List<float>();
        (float X, float Y, float From)[] corners =
            [(g[0] + g[2] - r, g[1] + g[3] - r, 0), (g[0] + r, g[1] + g[3] - r, 90), (g[0] + r, g[1] + r, 180), (g[0] + g[2] - r, g[1] + r, 270)];
        foreach (var (x, y, from) in corners)
        {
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
