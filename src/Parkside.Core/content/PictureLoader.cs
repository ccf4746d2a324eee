/*
 * Expands nested shape descriptions into one flat list, in the order they are written. ReadShapes
 * hands each entry to Emit, which either reads a primitive and adds one transformed shape per
 * copy, or calls Place, which calls Emit again for the shapes in the picture's file. On the way
 * down the transform gains the factors of each level, and the scope is replaced by that of the
 * picture being placed. The cache of files and the stack of pictures in progress are shared by the
 * calls on one loader.
 */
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

    private static readonly HashSet<string> PrimitiveKinds = ["rect", "rrect", "circle", "ellipse", "poly", "path", "text"];
    private static readonly HashSet<string> RepeatKeys = ["repeat", "step", "turn", "about"];
    /// <summary>
    /// RepeatKeys is spread into this set and the next, and static fields are initialised in the
    /// order they are written, so it has to stay above both.
    /// </summary>
    private static readonly HashSet<string> PrimitiveKeys = ["fill", "stroke", "width", "size", "align", "at", .. RepeatKeys];
    private static readonly HashSet<string> PlacementKeys = ["picture", "at", "scale", "flip", "rotate", "with", .. RepeatKeys];

    private readonly ContentFolder _content;
    private readonly List<ContentProblem> _problems;
    /// <summary>
    /// Holds null for a name that could not be read, so a failed file is not read again.
    /// </summary>
    private readonly Dictionary<string, PictureFile?> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// Names of the pictures being expanded, outermost first; empty between calls to ReadShapes.
    /// </summary>
    private readonly List<string> _placing = [];
    private readonly List<ContentProblem> _notes = [];
    private readonly CopyReader _copies;
    private readonly PrimitiveReader _primitives;

    public PictureLoader(ContentFolder content, List<ContentProblem> problems)
    {
        _content = content;
        _problems = problems;
        Palette = Palette.Load(content, problems);
        _copies = new CopyReader(this);
        _primitives = new PrimitiveReader(this);
    }

    public Palette Palette { get; }

    /// <summary>Properties written at their default, each once.</summary>
    public IReadOnlyList<ContentProblem> Notes => _notes.Distinct().ToList();

    [GeneratedRegex("^[a-z0-9][a-z0-9-]*$")]
    private static partial Regex PictureName();

    public void Note(YamlReading y, YamlNode node, string message) => _notes.Add(new ContentProblem(y.File, YamlReading.LineOf(node), message));

    public void NoteDefault(YamlReading y, KeyValuePair<YamlNode, YamlNode> kv, bool atDefault, string what)
    {
        // A value taken from a parameter is left alone: it may equal the default in this placement
        // and differ in the next.
        if (atDefault && PictureScope.Written(kv.Value))
        {
            Note(y, kv.Key, $"{what} is the default; leave it out");
        }
    }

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
            Emit(y, item, owner, Affine.Identity, PictureScope.Outside, shapes);
        }
        return shapes;
    }

    public Rgba? Colour(YamlReading y, YamlNode node, string what) =>
        PictureScope.Outside.Value(y, node, what) is { } v ? Palette.Resolve(y, node, v, what) : null;

    private void Emit(YamlReading y, YamlNode node, string owner, Affine outer, PictureScope scope, List<Shape> into)
    {
        if (node is not YamlMappingNode map)
        {
            y.Problem(node, $"{owner}: a shape is a mapping such as {{rect: [0, 0, 10, 10], fill: grass}}");
            return;
        }
        var kinds = map.Children.Where(kv => PrimitiveKinds.Contains(YamlReading.Key(kv)) || YamlReading.Key(kv) == "picture").ToList();
        // Counting catches both a shape with no kind and one with two, such as rect and circle
        // together.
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
        if (_copies.Copies(y, map, what, scope) is not { } copies)
        {
            return;
        }
        if (kind == "picture")
        {
            // The picture's name goes through the scope too, so a parameter can choose which
            // picture is placed.
            if (scope.Value(y, kinds[0].Value, what) is not { } name || _copies.Placement(y, map, what, scope) is not { } placement)
            {
                return;
            }
            var with = map.Children.TryGetValue(new YamlScalarNode("with"), out var w) ? w : null;
            foreach (var copy in copies)
            {
                // The rightmost factor is the innermost: placement sets the picture in its copy,
                // copy sets that in the repeat, and outer sets the result in whatever contains it.
                Place(y, kinds[0].Value, name, outer * copy * placement, with, scope, into);
            }
            return;
        }
        if (_primitives.Read(y, map, kind, kinds[0].Value, what, scope) is not { } shape)
        {
            return;
        }
        // The primitive was read once, so its problems are reported once however many copies
        // follow; three copies add three shapes.
        foreach (var copy in copies)
        {
            into.Add(ShapeTransform.Apply(shape, outer * copy));
        }
    }

    private void Place(YamlReading y, YamlNode at, string name, Affine transform, YamlNode? with, PictureScope scope, List<Shape> into)
    {
        // Checked before the file is fetched, since a picture that contains itself would recurse
        // without end. With [x, a, b] on the stack, placing a again finds index 1 and reports a →
        // b → a, leaving x out.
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
                // The argument is read in the caller's scope, so '$tint' here means a parameter of
                // the picture that does the placing. If it cannot be read, the default stays.
                if (scope.Value(y, kv.Value, $"picture '{name}': {key}") is { } v)
                {
                    values[key] = v;
                    if (v == fallback && PictureScope.Written(kv.Value))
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
        // The new scope holds only this picture's parameters; those of the picture around it are
        // not visible unless passed on through 'with'.
        var inner = new PictureScope(values);
        foreach (var node in file.Shapes.Children)
        {
            Emit(file.Y, node, $"picture '{name}'", transform, inner, into);
        }
        // Nothing between the push and this pop returns early, so the stack matches the nesting.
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
        // The name is tested before the read, so one with a slash or a dot is reported and not
        // looked up.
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
            file = PictureFile.Read(name, new YamlReading(rel, _problems), text);
        }
        _files[name] = file;
        return file;
    }
}
