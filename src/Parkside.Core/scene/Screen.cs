namespace Parkside.Scene;

/// <summary>One loaded screen: its element tree in draw order, its item toggles and a revision that moves on every visible change.</summary>
public sealed class Screen
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    private readonly Dictionary<string, SceneElement> _byName;
    private readonly List<SceneElement> _drawOrder = [];
    private List<SceneElement>? _drawOrderCache;
    private int[]? _parentIndices;

    internal Screen(string name, string controller, string? music, string manifestFile, int controllerLine, int capacity = 0)
    {
        _byName = new Dictionary<string, SceneElement>(capacity, StringComparer.Ordinal);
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
    public long Revision { get; private set; }

    internal void Touch() => Revision++;

    /// <summary>A change of one element, which it remembers, so that a renderer can find what moved without comparing everything.</summary>
    internal void Touch(SceneElement e) => e.ChangedAt = ++Revision;

    public IReadOnlyList<SceneElement> Roots => _drawOrder;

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
        var order = DrawOrder;
        var parents = ParentIndices();
        var copy = new Screen(Name, ControllerName, Music, ManifestFile, ControllerLine, order.Count) { MakeMotions = MakeMotions };
        foreach (var (name, toggle) in Toggles)
        {
            copy.ToggleNamed(name).isOn = toggle.isOn;
        }
        // Parents come before their children in draw order, so one pass in that order makes the whole tree.
        var copies = new List<SceneElement>(order.Count);
        for (var i = 0; i < order.Count; i++)
        {
            var e = order[i];
            var c = new SceneElement(copy, e, parents[i] < 0 ? null : copies[parents[i]]);
            copy.Added(c);
            if (e.Toggle is { } toggle)
            {
                c.Toggle = copy.Toggles[toggle.Name];
            }
            copies.Add(c);
        }
        copy._drawOrderCache = copies;
        copy.Motions = MakeMotions?.Invoke(copy) ?? [];
        return copy;
    }

    /// <summary>Each element's parent as its place in draw order, -1 for a root; worked out once, for the copies.</summary>
    private int[] ParentIndices()
    {
        var order = DrawOrder;
        if (_parentIndices is { } known && known.Length == order.Count)
        {
            return known;
        }
        var at = new Dictionary<SceneElement, int>(order.Count, ReferenceEqualityComparer.Instance);
        var parents = new int[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            at[order[i]] = i;
            parents[i] = order[i].Parent is { } p ? at[p] : -1;
        }
        _parentIndices = parents;
        return parents;
    }

    public SceneElement? Find(string name) => _byName.GetValueOrDefault(name);

    public bool Contains(string name) => _byName.ContainsKey(name);

    internal SceneElement Add(string name, SceneElement? parent, RectF rect, bool on)
    {
        var e = new SceneElement(this, name, parent, rect, on);
        Added(e);
        return e;
    }

    private void Added(SceneElement e)
    {
        _byName.Add(e.Name, e);
        if (e.Parent is null)
        {
            _drawOrder.Add(e);
        }
        _drawOrderCache = null;
        _parentIndices = null;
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

    /// <summary>The topmost visible element under the point that catches taps, or none.</summary>
    public SceneElement? HitTest(float x, float y)
    {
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
