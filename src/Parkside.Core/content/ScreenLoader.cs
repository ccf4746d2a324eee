using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>
/// Reads a screen from content/screens/NAME.yaml (its controller, its music and its part files in draw order)
/// and the part files it lists. Every problem is collected; any problem stops the load.
/// </summary>
public static class ScreenLoader
{

    public static string ManifestPath(ContentFolder content, string screen) => content.Relative(Path.Combine("screens", screen + ".yaml"));

    /// <param name="notes">given, it gets the properties written at their default value: the content check reports them, the game loads regardless</param>
    public static Screen Load(ContentFolder content, string screenName, IScreenAdditions game, List<ContentProblem>? notes = null)
    {
        var problems = new List<ContentProblem>();
        var screen = Read(content, screenName, problems, game, notes);
        if (screen is not null)
        {
            game.Complete(content, screen, problems);
            screen.MakeMotions = s => game.CreateBehaviours(s, []);
            screen.Motions = game.CreateBehaviours(screen, problems);
        }
        if (problems.Count > 0 || screen is null)
        {
            // A picture placed many times reports its own faults once.
            throw new ContentException(problems.Distinct().ToList());
        }
        return screen;
    }

    private static Screen? Read(ContentFolder content, string screenName, List<ContentProblem> problems, IScreenAdditions game, List<ContentProblem>? notes)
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
        var pictures = new PictureLoader(content, problems);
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
            ReadPart(screen, new YamlReading(partRel, problems), partText, pictures, game);
        }
        notes?.AddRange(pictures.Notes);
        return screen;
    }

    private static void ReadPart(Screen screen, YamlReading y, string? text, PictureLoader pictures, IScreenAdditions game)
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
            ReadElement(screen, y, node, parent, topLevel: true, pictures, game);
        }
    }

    private static string NameOf(YamlNode node) =>
        node is YamlMappingNode m && m.Children.TryGetValue(new YamlScalarNode("name"), out var n) && n is YamlScalarNode s
            ? s.Value ?? "?"
            : "?";

    private static void ReadElement(Screen screen, YamlReading y, YamlNode node, SceneElement? parent, bool topLevel, PictureLoader pictures, IScreenAdditions game)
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
        YamlNode? catchNode = null;
        string? toggle = null;
        Rgba? tint = null;
        string? teaches = null, sign = null;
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
                    if (on)
                    {
                        pictures.Note(y, entry.Key, $"{what}: true is the default; leave it out");
                    }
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
                    catchNode = entry.Key;
                    break;
                case "toggle":
                    toggle = y.Scalar(entry.Value, what);
                    break;
                case "tint":
                    tint = pictures.Colour(y, entry.Value, what);
                    break;
                case "teaches":
                    teaches = y.Scalar(entry.Value, what);
                    break;
                case "sign":
                    sign = y.Scalar(entry.Value, what);
                    break;
                case "shapes":
                    shapes.AddRange(pictures.ReadShapes(y, entry.Value, $"element '{name}'"));
                    break;
                case "behaviours":
                    ReadBehaviours(y, entry.Value, name, behaviours, game);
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
        var catchesByDefault = tap is not null || toggle is not null;
        e.CatchesTaps = catches ?? catchesByDefault;
        if (catches == catchesByDefault && catchNode is not null)
        {
            pictures.Note(y, catchNode, $"element '{name}': catch: {(catchesByDefault ? "an element with a tap or toggle catches taps" : "false is the default")}; leave it out");
        }
        e.Behaviours = behaviours;
        e.Teaches = teaches;
        e.Sign = sign;
        if (tint is { } t)
        {
            e.Tint = t;
            e.AuthoredTint = t;
        }
        foreach (var child in children?.Children ?? [])
        {
            ReadElement(screen, y, child, e, topLevel: false, pictures, game);
        }
    }

    private static void ReadBehaviours(YamlReading y, YamlNode node, string element, List<BehaviourSpec> into, IScreenAdditions game)
    {
        if (node is not YamlSequenceNode list)
        {
            y.Problem(node, $"element '{element}': behaviours: expected a list");
            return;
        }
        foreach (var item in list.Children)
        {
            var (bname, tuning) = item switch
            {
                YamlScalarNode { Value: { } plain } => (plain, null),
                YamlMappingNode { Children.Count: 1 } m when m.Children.First() is { Key: YamlScalarNode { Value: { } n }, Value: var t } => (n, t),
                _ => ((string?)null, (YamlNode?)null),
            };
            if (bname is null)
            {
                y.Problem(item, $"element '{element}': a behaviour is a name, or a name with its tuning values");
                continue;
            }
            if (!game.TryReadBehaviour(bname, y, tuning, element, out var values))
            {
                y.Problem(item, $"element '{element}': no behaviour named '{bname}'");
                continue;
            }
            into.Add(new BehaviourSpec(bname, values, YamlReading.LineOf(item)));
        }
    }
}
