using YamlDotNet.RepresentationModel;

namespace Parkside.Platform;

/// <summary>
/// Reads a screen from content/screens/NAME.yaml (its controller, its music and its part files in draw order)
/// and the part files it lists. Every problem is collected; any problem stops the load.
/// </summary>
public static class ScreenLoader
{
    private static readonly HashSet<string> ShapeKinds = ["rect", "rrect", "circle", "ellipse", "poly", "path", "text"];

    private static readonly HashSet<string> ShapeKeys =
        ["rect", "rrect", "circle", "ellipse", "poly", "path", "text", "fill", "stroke", "width", "size", "align", "at"];

    public static string ManifestPath(ContentFolder content, string screen) => content.Relative(Path.Combine("screens", screen + ".yaml"));

    public static Screen Load(ContentFolder content, string screenName)
    {
        var problems = new List<ContentProblem>();
        var screen = Read(content, screenName, problems);
        if (screen is not null)
        {
            HintTexts.Attach(content, screen, problems);
        }
        if (problems.Count > 0 || screen is null)
        {
            throw new ContentException(problems);
        }
        return screen;
    }

    private static Screen? Read(ContentFolder content, string screenName, List<ContentProblem> problems)
    {
        var manifestRel = ManifestPath(content, screenName);
        var y = new YamlReading(manifestRel, problems);
        if (!content.TryRead(manifestRel, problems, out var text))
        {
            problems.Add(new ContentProblem(manifestRel, 1, $"no screen named '{screenName}'"));
            return null;
        }
        var root = y.Load(text);
        if (root is null)
        {
            return null;
        }
        string? controller = null;
        var controllerLine = 1;
        string? music = null;
        YamlSequenceNode? parts = null;
        foreach (var entry in root.Children)
        {
            switch (YamlReading.Key(entry))
            {
                case "controller":
                    controller = y.Scalar(entry.Value, "controller");
                    controllerLine = YamlReading.LineOf(entry.Key);
                    break;
                case "music":
                    music = y.Scalar(entry.Value, "music");
                    break;
                case "parts":
                    parts = entry.Value as YamlSequenceNode;
                    if (parts is null)
                    {
                        y.Problem(entry.Value, "parts: expected a list of files");
                    }
                    break;
                default:
                    y.Problem(entry.Key, $"unknown property '{YamlReading.Key(entry)}'");
                    break;
            }
        }
        if (controller is null)
        {
            y.Problem(root, "the screen names no controller");
            return null;
        }
        var screen = new Screen(screenName, controller, music, manifestRel, controllerLine);
        foreach (var partNode in parts?.Children ?? [])
        {
            var part = y.Scalar(partNode, "part");
            if (part is null)
            {
                continue;
            }
            var partRel = content.Relative(Path.Combine("screens", part));
            if (!content.TryRead(partRel, problems, out var partText))
            {
                y.Problem(partNode, $"part file '{part}' does not exist");
                continue;
            }
            ReadPart(screen, new YamlReading(partRel, problems), partText);
        }
        return screen;
    }

    private static void ReadPart(Screen screen, YamlReading y, string? text)
    {
        var root = y.Load(text);
        if (root is null)
        {
            return;
        }
        string? fileParent = null;
        YamlNode? fileParentNode = null;
        YamlSequenceNode? elements = null;
        foreach (var entry in root.Children)
        {
            switch (YamlReading.Key(entry))
            {
                case "parent":
                    fileParent = y.Scalar(entry.Value, "parent");
                    fileParentNode = entry.Value;
                    break;
                case "elements":
                    elements = entry.Value as YamlSequenceNode;
                    if (elements is null)
                    {
                        y.Problem(entry.Value, "elements: expected a list of elements");
                    }
                    break;
                default:
                    y.Problem(entry.Key, $"unknown property '{YamlReading.Key(entry)}'");
                    break;
            }
        }
        foreach (var node in elements?.Children ?? [])
        {
            var parentName = fileParent;
            var parentNode = fileParentNode;
            if (node is YamlMappingNode m && m.Children.TryGetValue(new YamlScalarNode("parent"), out var own))
            {
                parentName = y.Scalar(own, "parent");
                parentNode = own;
            }
            SceneElement? parent = null;
            if (parentName is not null)
            {
                parent = screen.Find(parentName);
                if (parent is null)
                {
                    y.Problem(parentNode ?? node, $"element '{NameOf(node)}': unknown parent '{parentName}' (a parent must come before its children)");
                    continue;
                }
            }
            ReadElement(screen, y, node, parent, topLevel: true);
        }
    }

    private static string NameOf(YamlNode node) =>
        node is YamlMappingNode m && m.Children.TryGetValue(new YamlScalarNode("name"), out var n) && n is YamlScalarNode s
            ? s.Value ?? "?"
            : "?";

    private static void ReadElement(Screen screen, YamlReading y, YamlNode node, SceneElement? parent, bool topLevel)
    {
        if (node is not YamlMappingNode map)
        {
            y.Problem(node, "expected an element (a mapping with a name)");
            return;
        }
        var name = NameOf(node);
        if (name == "?")
        {
            y.Problem(node, "an element has no name");
            return;
        }
        if (screen.Contains(name))
        {
            var first = screen.Find(name)!;
            y.Problem(node, $"element '{name}': duplicate name (first at {first.SourceFile}:{first.SourceLine})");
            return;
        }
        var on = true;
        var rect = new RectF(0, 0, 0, 0);
        string? tap = null;
        bool? catches = null;
        string? toggle = null;
        Rgba? tint = null;
        var shapes = new List<Shape>();
        var behaviours = new List<BehaviourSpec>();
        YamlSequenceNode? children = null;
        foreach (var entry in map.Children)
        {
            var key = YamlReading.Key(entry);
            var what = $"element '{name}': {key}";
            switch (key)
            {
                case "name":
                    break;
                case "parent":
                    if (!topLevel)
                    {
                        y.Problem(entry.Key, $"element '{name}': only a file's top elements name their parent");
                    }
                    break;
                case "on":
                    on = y.Bool(entry.Value, what) ?? on;
                    break;
                case "rect":
                    var r = y.Sizes(entry.Value, what, y.Numbers(entry.Value, what, 4, 4), 2, 3);
                    if (r is not null)
                    {
                        rect = new RectF(r[0], r[1], r[2], r[3]);
                    }
                    break;
                case "tap":
                    tap = y.Scalar(entry.Value, what);
                    break;
                case "catch":
                    catches = y.Bool(entry.Value, what);
                    break;
                case "toggle":
                    toggle = y.Scalar(entry.Value, what);
                    break;
                case "tint":
                    tint = y.Colour(entry.Value, what);
                    break;
                case "shapes":
                    if (entry.Value is YamlSequenceNode shapeList)
                    {
                        foreach (var s in shapeList.Children)
                        {
                            if (ReadShape(y, s, name) is { } shape)
                            {
                                shapes.Add(shape);
                            }
                        }
                    }
                    else
                    {
                        y.Problem(entry.Value, $"{what}: expected a list of shapes");
                    }
                    break;
                case "behaviours":
                    ReadBehaviours(y, entry.Value, name, behaviours);
                    break;
                case "children":
                    children = entry.Value as YamlSequenceNode;
                    if (children is null)
                    {
                        y.Problem(entry.Value, $"{what}: expected a list of elements");
                    }
                    break;
                default:
                    y.Problem(entry.Key, $"element '{name}': unknown property '{key}'");
                    break;
            }
        }
        var e = screen.Add(name, parent, rect, on);
        e.SourceFile = y.File;
        e.SourceLine = YamlReading.LineOf(node);
        e.Shapes = shapes;
        e.TapOperation = tap;
        e.Toggle = toggle is null ? null : screen.ToggleNamed(toggle);
        e.CatchesTaps = catches ?? (tap is not null || toggle is not null);
        e.Behaviours = behaviours;
        if (tint is { } t)
        {
            e.Tint = t;
        }
        foreach (var child in children?.Children ?? [])
        {
            ReadElement(screen, y, child, e, topLevel: false);
        }
    }

    /// <summary>The behaviours an element may carry: the motion behaviours and the banner.</summary>
    private static readonly HashSet<string> BehaviourNames =
    [
        "happaugokiScript", "irohenkaScript", "jyougesayuuugokiScript", "kaerujyanpuScript",
        "kakudaisyukusyouScript", "nekonougokiScript", "tenguidouScript", "yokoyurenagaraidouScript", "adaptivebaner",
    ];

    private static void ReadBehaviours(YamlReading y, YamlNode node, string element, List<BehaviourSpec> into)
    {
        if (node is not YamlSequenceNode list)
        {
            y.Problem(node, $"element '{element}': behaviours: expected a list");
            return;
        }
        foreach (var item in list.Children)
        {
            if (item is YamlScalarNode { Value: { } plain })
            {
                into.Add(new BehaviourSpec(plain, new Dictionary<string, double>(), YamlReading.LineOf(item)));
                continue;
            }
            if (item is not YamlMappingNode m || m.Children.Count != 1
                || m.Children.First() is not { Key: YamlScalarNode { Value: { } bname }, Value: var tuning })
            {
                y.Problem(item, $"element '{element}': a behaviour is a name, or a name with its tuning values");
                continue;
            }
            var values = new Dictionary<string, double>(StringComparer.Ordinal);
            if (tuning is YamlMappingNode tm)
            {
                foreach (var kv in tm.Children)
                {
                    if (y.Number(kv.Value, $"element '{element}': {bname}.{YamlReading.Key(kv)}") is { } v)
                    {
                        values[YamlReading.Key(kv)] = v;
                    }
                }
            }
            into.Add(new BehaviourSpec(bname, values, YamlReading.LineOf(item)));
        }
        foreach (var b in into.Where(b => !BehaviourNames.Contains(b.Name)))
        {
            y.Problem(b.Line, $"element '{element}': no behaviour named '{b.Name}'");
        }
    }

    /// <summary>Which numbers of a shape's geometry are sizes or radii (see <see cref="Shape"/>).</summary>
    private static int[] SizePositions(ShapeKind kind) => kind switch
    {
        ShapeKind.Rect or ShapeKind.Ellipse => [2, 3],
        ShapeKind.RoundRect => [2, 3, 4],
        ShapeKind.Circle => [2],
        _ => [],
    };

    private static Shape? ReadShape(YamlReading y, YamlNode node, string element)
    {
        if (node is not YamlMappingNode map)
        {
            y.Problem(node, $"element '{element}': a shape is a mapping such as {{rect: [0, 0, 10, 10], fill: \"#FFFFFF\"}}");
            return null;
        }
        var kinds = map.Children.Where(kv => ShapeKinds.Contains(YamlReading.Key(kv))).ToList();
        if (kinds.Count != 1)
        {
            y.Problem(node, $"element '{element}': a shape needs exactly one of rect, rrect, circle, ellipse, poly, path, text");
            return null;
        }
        foreach (var kv in map.Children)
        {
            if (!ShapeKeys.Contains(YamlReading.Key(kv)))
            {
                y.Problem(kv.Key, $"element '{element}': unknown shape property '{YamlReading.Key(kv)}'");
                return null;
            }
        }
        var kindKey = YamlReading.Key(kinds[0]);
        var what = $"element '{element}': {kindKey}";
        Rgba? fill = null, stroke = null;
        float width = 3f, size = 32f;
        var align = TextAlign.Left;
        float[]? at = null;
        foreach (var kv in map.Children)
        {
            switch (YamlReading.Key(kv))
            {
                case "fill":
                    fill = y.Colour(kv.Value, what + " fill");
                    break;
                case "stroke":
                    stroke = y.Colour(kv.Value, what + " stroke");
                    break;
                case "width":
                    width = y.Number(kv.Value, what + " width", 0, float.MaxValue) ?? width;
                    break;
                case "size":
                    size = y.Number(kv.Value, what + " size", 1, float.MaxValue) ?? size;
                    break;
                case "at":
                    at = y.Numbers(kv.Value, what + " at", 2, 2);
                    break;
                case "align":
                    var a = y.Scalar(kv.Value, what + " align");
                    align = a switch
                    {
                        "left" => TextAlign.Left,
                        "centre" or "center" => TextAlign.Centre,
                        "right" => TextAlign.Right,
                        _ => align,
                    };
                    if (a is not ("left" or "centre" or "center" or "right"))
                    {
                        y.Problem(kv.Value, $"{what}: align is left, centre or right");
                    }
                    break;
            }
        }
        if (kindKey == "text")
        {
            var text = y.Scalar(kinds[0].Value, what);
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
        var geometry = y.Sizes(kinds[0].Value, what, y.Numbers(kinds[0].Value, what, min, max, even), SizePositions(kind));
        if (geometry is null)
        {
            return null;
        }
        if (fill is null && stroke is null)
        {
            y.Problem(node, $"{what}: a shape needs a fill or a stroke");
            return null;
        }
        return new Shape { Kind = kind, Geometry = geometry, Fill = fill, Stroke = stroke, StrokeWidth = width };
    }
}
