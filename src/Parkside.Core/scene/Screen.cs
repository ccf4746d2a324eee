namespace Parkside.Scene;

/// <summary>One loaded screen: its element tree in draw order, its item toggles and a revision that moves on every visible change.</summary>
public sealed class Screen
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    private readonly Dictionary<string, SceneElement> _byName = new(StringComparer.Ordinal);
    private readonly List<SceneElement> _drawOrder = [];
    private List<SceneElement>? _drawOrderCache;
    private readonly List<ChoiceGroup> _choices = [];

    internal Screen(string name, string controller, string? music, string manifestFile, int controllerLine)
    {
        Name = name;
        ControllerName = controller;
        Music = music;
        ManifestFile = manifestFile;
        ControllerLine = controllerLine;
    }

    public string Name { get; }
    public string ControllerName { get; }
    public string? Music { get; }
    public string ManifestFile { get; }
    public int ControllerLine { get; }
    public Dictionary<string, ItemToggle> Toggles { get; } = new(StringComparer.Ordinal);

    /// <summary>Moves on whenever anything that is drawn changes, so a renderer can skip unchanged frames.</summary>
    public long Revision { get; internal set; }

    /// <summary>Moves on whenever an element is shown or hidden or a toggle turns: what taps can change, not what motion does.</summary>
    public long StateRevision { get; internal set; }

    internal void Touch() => Revision++;

    internal void TouchState()
    {
        Revision++;
        StateRevision++;
    }

    public IReadOnlyList<SceneElement> Roots => _drawOrder;

    /// <summary>The groups of elements of which at most one is on, in the order the content gives them.</summary>
    public IReadOnlyList<ChoiceGroup> Choices => _choices;

    internal ChoiceGroup AddChoice(SceneElement[] members, string file, int line)
    {
        var group = new ChoiceGroup(members, file, line);
        _choices.Add(group);
        return group;
    }

    /// <summary>The behaviours of the screen's elements, in draw order.</summary>
    public IReadOnlyList<IFrameBehaviour> Motions { get; internal set; } = [];

    /// <summary>How the screen's behaviours are made again for a copy.</summary>
    internal Func<Screen, IReadOnlyList<IFrameBehaviour>>? MakeMotions { get; set; }

    /// <summary>Every element, parents before children, later siblings after earlier ones: the order they are drawn in.</summary>
    public IReadOnlyList<SceneElement> DrawOrder
    {
        get
        {
            if (_drawOrderCache is null)
            {
                var list = new List<SceneElement>(_byName.Count);
                foreach (var root in _drawOrder)
                {
                    AddTree(root, list);
                }
                _drawOrderCache = list;
            }
            return _drawOrderCache;
        }
    }

    private static void AddTree(SceneElement e, List<SceneElement> list)
    {
        list.Add(e);
        foreach (var c in e.Children)
        {
            AddTree(c, list);
        }
    }

    /// <summary>
    /// A screen of its own with the same elements, pictures, bindings and states, and motions not yet started:
    /// what loading the content again would give, without reading it again.
    /// </summary>
    public Screen Copy()
    {
        var copy = new Screen(Name, ControllerName, Music, ManifestFile, ControllerLine) { MakeMotions = MakeMotions };
        foreach (var (name, toggle) in Toggles)
        {
            copy.ToggleNamed(name).isOn = toggle.isOn;
        }
        foreach (var root in _drawOrder)
        {
            CopyTree(root, null, copy);
        }
        foreach (var group in _choices)
        {
            copy.AddChoice([.. group.Members.Select(m => copy._byName[m.Name])], group.SourceFile, group.SourceLine);
        }
        copy.Motions = MakeMotions?.Invoke(copy) ?? [];
        return copy;
    }

    private static void CopyTree(SceneElement e, SceneElement? parent, Screen into)
    {
        var c = into.Add(e.Name, parent, e.LocalRect, e.IsOn);
        c.Shapes = e.Shapes;
        c.AuthoredOn = e.AuthoredOn;
        c.AuthoredTint = e.AuthoredTint;
        c.CatchesTaps = e.CatchesTaps;
        c.TapOperation = e.TapOperation;
        c.Toggle = e.Toggle is null ? null : into.Toggles[e.Toggle.Name];
        c.Behaviours = e.Behaviours;
        c.SourceFile = e.SourceFile;
        c.SourceLine = e.SourceLine;
        c.Teaches = e.Teaches;
        c.Sign = e.Sign;
        c.Position = e.Position;
        c.Scale = e.Scale;
        c.Tint = e.Tint;
        foreach (var child in e.Children)
        {
            CopyTree(child, c, into);
        }
    }

    public SceneElement? Find(string name) => _byName.GetValueOrDefault(name);

    public bool Contains(string name) => _byName.ContainsKey(name);

    internal SceneElement Add(string name, SceneElement? parent, RectF rect, bool on)
    {
        var e = new SceneElement(this, name, parent, rect, on);
        _byName.Add(name, e);
        if (parent is null)
        {
            _drawOrder.Add(e);
        }
        _drawOrderCache = null;
        return e;
    }

    internal ItemToggle ToggleNamed(string name)
    {
        if (!Toggles.TryGetValue(name, out var t))
        {
            t = new ItemToggle(this, name);
            Toggles.Add(name, t);
        }
        return t;
    }

    /// <summary>Whether the point is on the canvas, where a player's tap can land.</summary>
    public static bool OnCanvas(float x, float y) => x >= 0 && x < CanvasWidth && y >= 0 && y < CanvasHeight;

    /// <summary>The topmost visible element under the point that catches taps, or none; nothing is drawn off the canvas, so nothing is hit there.</summary>
    public SceneElement? HitTest(float x, float y)
    {
        if (!OnCanvas(x, y))
        {
            return null;
        }
        var order = DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (e.CatchesTaps && e.IsVisible && e.DrawRect.Contains(x, y))
            {
                return e;
            }
        }
        return null;
    }
}
