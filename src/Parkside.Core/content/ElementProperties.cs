/*
 * Collects one element's properties from its YAML mapping and later turns them into a scene
 * element. Read passes each entry to ReadOne, which stores the value or reports a problem and
 * carries on, so one pass can report several mistakes. AddTo then creates the element on the
 * screen and copies the stored values over, settling defaults that depend on more than one key.
 * Children and Choices are only kept as YAML nodes for the caller, since AddTo does not touch
 * them.
 */
using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>An element's properties as one mapping of a part file gives them, before the element is made.</summary>
internal sealed class ElementProperties
{
    private bool _on = true;
    private RectF _rect = new(0, 0, 0, 0);
    private string? _tap;
    /// <summary>
    /// Null until catch gives a readable value, which lets AddTo tell an explicit false from no
    /// answer.
    /// </summary>
    private bool? _catches;
    /// <summary>
    /// The key node of catch, kept because AddTo can only judge later whether the value was
    /// redundant, and its note needs a place to point to.
    /// </summary>
    private YamlNode? _catchNode;
    private string? _toggle;
    private Rgba? _tint;
    private string? _teaches;
    private string? _sign;
    private readonly List<Shape> _shapes = [];
    private readonly List<BehaviourSpec> _behaviours = [];

    private ElementProperties(string name) => Name = name;

    public string Name { get; }

    public IEnumerable<YamlNode> Children { get; private set; } = [];

    /// <summary>The element's choice groups, read once every element of the screen exists.</summary>
    public YamlNode? Choices { get; private set; }

    /// <summary>
    /// The name comes from the caller, not from the mapping. Behaviours are read through the
    /// delegate, which fills the list it is given.
    /// </summary>
    public static ElementProperties Read(
        YamlReading y, YamlMappingNode map, string name, bool topLevel, PictureLoader pictures, Action<YamlReading, YamlNode, string, List<BehaviourSpec>> readBehaviours)
    {
        var p = new ElementProperties(name);
        foreach (var entry in map.Children)
        {
            p.ReadOne(y, entry, topLevel, pictures, readBehaviours);
        }
        return p;
    }

    /// <summary>
    /// Handles one entry by its key. Nothing here may depend on another key, because entries arrive
    /// in the order they were written; such decisions wait for AddTo.
    /// </summary>
    private void ReadOne(YamlReading y, KeyValuePair<YamlNode, YamlNode> entry, bool topLevel, PictureLoader pictures, Action<YamlReading, YamlNode, string, List<BehaviourSpec>> readBehaviours)
    {
        var key = YamlReading.Key(entry);
        var what = $"element '{Name}': {key}";
        switch (key)
        {
            // Already supplied by the caller; the case keeps the key from being reported as
            // unknown.
            case "name":
                break;
            case "parent" when !topLevel:
                y.Problem(entry.Key, $"element '{Name}': only a file's top elements name their parent");
                break;
            // Reached only for a top element, where the key is allowed but not used here; the
            // guarded case above must stay first.
            case "parent":
                break;
            case "on":
                _on = y.Bool(entry.Value, what) ?? _on;
                if (_on)
                {
                    pictures.Note(y, entry.Key, $"{what}: true is the default; leave it out");
                }
                break;
            case "rect":
                // Sizes is given positions 2 and 3, the width and height. If it returns null, the
                // rectangle stays all zeros.
                if (y.Sizes(entry.Value, what, y.Numbers(entry.Value, what, 4, 4), 2, 3) is { } r)
                {
                    _rect = new RectF(r[0], r[1], r[2], r[3]);
                }
                break;
            case "tap":
                _tap = y.Scalar(entry.Value, what);
                break;
            case "catch":
                _catches = y.Bool(entry.Value, what);
                _catchNode = entry.Key;
                break;
            case "toggle":
                _toggle = y.Scalar(entry.Value, what);
                break;
            case "tint":
                _tint = pictures.Colour(y, entry.Value, what);
                break;
            case "teaches":
                _teaches = y.Scalar(entry.Value, what);
                break;
            case "sign":
                _sign = y.Scalar(entry.Value, what);
                break;
            case "shapes":
                _shapes.AddRange(pictures.ReadShapes(y, entry.Value, $"element '{Name}'"));
                break;
            case "behaviours":
                readBehaviours(y, entry.Value, Name, _behaviours);
                break;
            case "choices":
                Choices = entry.Value;
                break;
            // Only a list is kept; any other value falls to the next case and leaves Children
            // empty.
            case "children" when entry.Value is YamlSequenceNode list:
                Children = list.Children;
                break;
            case "children":
                y.Problem(entry.Value, $"{what}: expected a list of elements");
                break;
            default:
                y.Problem(entry.Key, $"element '{Name}': unknown property '{key}'");
                break;
        }
    }

    /// <summary>Makes the element on the screen; a tap or a toggle makes it catch taps unless it says otherwise.</summary>
    public SceneElement AddTo(Screen screen, SceneElement? parent, YamlReading y, YamlNode node, PictureLoader pictures)
    {
        // The parent is passed as an existing element, so it must be added before its children.
        var e = screen.Add(Name, parent, _rect, _on);
        e.SourceFile = y.File;
        e.SourceLine = YamlReading.LineOf(node);
        e.Shapes = _shapes;
        e.TapOperation = _tap;
        // The toggle is stored by name until now, because looking it up needs the screen.
        e.Toggle = _toggle is null ? null : screen.ToggleNamed(_toggle);
        var catchesByDefault = _tap is not null || _toggle is not null;
        e.CatchesTaps = _catches ?? catchesByDefault;
        // A null never equals the default, so an element without catch gets no note. With a tap,
        // catch: true is redundant and noted, while catch: false overrides the default and is not.
        if (_catches == catchesByDefault && _catchNode is not null)
        {
            pictures.Note(y, _catchNode, $"element '{Name}': catch: {(catchesByDefault ? "an element with a tap or toggle catches taps" : "false is the default")}; leave it out");
        }
        e.Behaviours = _behaviours;
        e.Teaches = _teaches;
        e.Sign = _sign;
        // Without a readable tint, the element keeps the tints it was created with.
        if (_tint is { } t)
        {
            e.Tint = t;
            e.AuthoredTint = t;
        }
        return e;
    }
}
