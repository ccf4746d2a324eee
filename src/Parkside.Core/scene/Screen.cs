namespace Parkside.Scene;

/// <summary>One loaded screen: its element tree in draw order, its item toggles and a revision that moves on every visible change.</summary>
public sealed class Screen
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    private Dictionary<string, SceneElement>? _byName;
    // A copy finds its elements by its original's places of names in draw order, shared, instead of hashing every name again.
    private Dictionary<string, int>? _sharedIndex;
    private List<SceneElement>? _sharedElements;
    private Dictionary<string, int>? _nameIndex;
    private readonly List<SceneElement> _drawOrder = [];
    private List<SceneElement>? _drawOrderCache;
    private int[]? _parentIndices;
    private int[][]? _choiceIndices;
    private readonly List<ChoiceGroup> _choices = [];

    /// <param name="copy">a copy's elements are found through its original's names, so it makes no table of its own</param>
    internal Screen(string name, string controller, string? music, string manifestFile, int controllerLine, bool copy = false)
    {
        _byName = copy ? null : new Dictionary<string, SceneElement>(StringComparer.Ordinal);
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

    /// <summary>A change of one element, which it remembers, so that a renderer can find what moved without comparing everything.</summary>
    internal void Touch(SceneElement e) => e.ChangedAt = ++Revision;

    internal void TouchState()
    {
        Revision++;
        StateRevision++;
    }

    /// <summary>An element shown or hidden: a change of what taps can reach as well as of the picture.</summary>
    internal void TouchState(SceneElement e)
    {
        Touch(e);
        StateRevision++;
    }

    public IReadOnlyList<SceneElement> Roots => _drawOrder;

    /// <summary>The groups of elements of which at most one is on, in the order the content gives them.</summary>
    public IReadOnlyList<ChoiceGroup> Choices => _choices;

    internal ChoiceGroup AddChoice(SceneElement[] members, string file, int line)
    {
        var group = new ChoiceGroup(members, file, line);
        _choices.Add(group);
        _choiceIndices = null;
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
                var list = new List<SceneElement>(_byName?.Count ?? 0);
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
        var copy = new Screen(Name, ControllerName, Music, ManifestFile, ControllerLine, copy: true) { MakeMotions = MakeMotions };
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
            if (c.Parent is null)
            {
                copy._drawOrder.Add(c);
            }
            if (e.Toggle is { } toggle)
            {
                c.Toggle = copy.Toggles[toggle.Name];
            }
            copies.Add(c);
        }
        copy._drawOrderCache = copies;
        copy._sharedElements = copies;
        copy._sharedIndex = NameIndex();
        var members = ChoiceIndices();
        for (var g = 0; g < _choices.Count; g++)
        {
            var places = members[g];
            var chosen = new SceneElement[places.Length];
            for (var m = 0; m < places.Length; m++)
            {
                chosen[m] = copies[places[m]];
            }
            copy.AddChoice(chosen, _choices[g].SourceFile, _choices[g].SourceLine);
        }
        copy.Motions = MakeMotions?.Invoke(copy) ?? [];
        return copy;
    }

    /// <summary>Whether <see cref="ResetTo"/> can make this screen a new copy of <paramref name="original"/>: it is a copy of it, and has not grown.</summary>
    public bool IsCopyOf(Screen original) =>
        _byName is null && _sharedElements is not null && ReferenceEquals(_sharedIndex, original.NameIndex()) && Toggles.Count == original.Toggles.Count;

    /// <summary>
    /// Makes this copy of <paramref name="original"/>, in place, what <see cref="Copy"/> would make of it now: every
    /// element, toggle and revision as in a new copy, the motions made again and not yet started. Only for a copy that
    /// nothing uses any more: a game that still held it would find its screen changed under it.
    /// </summary>
    public void ResetTo(Screen original)
    {
        if (!IsCopyOf(original))
        {
            throw new ArgumentException($"the screen '{Name}' is not an unchanged copy of this original", nameof(original));
        }
        var order = _sharedElements!;
        var from = original.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            order[i].ResetTo(from[i]);
        }
        // A new copy counts each toggle it turns on as a change, as setting it does.
        var on = 0;
        foreach (var (name, toggle) in original.Toggles)
        {
            Toggles[name].Restore(toggle.isOn);
            on += toggle.isOn ? 1 : 0;
        }
        Revision = on;
        StateRevision = on;
        (_nameIndex, _parentIndices, _choiceIndices) = (null, null, null);
        MakeMotions = original.MakeMotions;
        Motions = MakeMotions?.Invoke(this) ?? [];
    }

    /// <summary>Each element's place in draw order by name; worked out once, for the copies.</summary>
    private Dictionary<string, int> NameIndex()
    {
        if (_nameIndex is { } known)
        {
            return known;
        }
        var order = DrawOrder;
        var index = new Dictionary<string, int>(order.Count, StringComparer.Ordinal);
        for (var i = 0; i < order.Count; i++)
        {
            index.Add(order[i].Name, i);
        }
        return _nameIndex = index;
    }

    /// <summary>Each choice group's members as their places in draw order; worked out once, for the copies.</summary>
    private int[][] ChoiceIndices()
    {
        if (_choiceIndices is { } known)
        {
            return known;
        }
        var index = NameIndex();
        return _choiceIndices = [.. _choices.Select(g => g.Members.Select(m => index[m.Name]).ToArray())];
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

    /// <summary>
    /// The same object for this screen and every copy of it while their elements stay as read, a new one once they
    /// change: a key for what is worked out once from the elements and holds for all the copies.
    /// </summary>
    internal object Template => _sharedIndex ?? NameIndex();

    public SceneElement? Find(string name) =>
        _byName is { } own ? own.GetValueOrDefault(name) : _sharedIndex!.TryGetValue(name, out var i) ? _sharedElements![i] : null;

    public bool Contains(string name) => Find(name) is not null;

    internal SceneElement Add(string name, SceneElement? parent, RectF rect, bool on)
    {
        var e = new SceneElement(this, name, parent, rect, on);
        Added(e);
        return e;
    }

    private void Added(SceneElement e)
    {
        if (_byName is null)
        {
            // A copy that grows takes its names as its own.
            _byName = new Dictionary<string, SceneElement>(StringComparer.Ordinal);
            foreach (var known in _sharedElements ?? [])
            {
                _byName.Add(known.Name, known);
            }
            (_sharedIndex, _sharedElements) = (null, null);
        }
        _byName.Add(e.Name, e);
        if (e.Parent is null)
        {
            _drawOrder.Add(e);
        }
        _drawOrderCache = null;
        _parentIndices = null;
        _nameIndex = null;
        _choiceIndices = null;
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
