namespace Parkside.Scene;

/// <summary>
/// A named display element. Its own flag is "on"; it is "visible" only when it and every ancestor are on.
/// Position offset, scale and tint are the run-time values that the fade and the motion behaviours change.
/// </summary>
public sealed class SceneElement
{
    private bool _on;
    private Vec2 _position;
    private Vec3 _scale = Vec3.One;
    private Rgba _tint = Rgba.White;
    private List<SceneElement>? _children;
    private Authored _authored;
    private bool _sharesAuthored;
    private bool _catchesTaps;

    /// <summary>What the content says of an element; a copy of a screen shares it with the screen it was copied from.</summary>
    private sealed class Authored
    {
        public required string Name;
        public IReadOnlyList<Shape> Shapes = [];
        public bool CatchesTaps;
        public string? TapOperation;
        public IReadOnlyList<BehaviourSpec> Behaviours = [];
        public string SourceFile = "";
        public int SourceLine;
        public bool On;
        public Rgba Tint = Rgba.White;
        public string? Teaches;
        public string? Sign;

        public Authored Clone() => (Authored)MemberwiseClone();
    }

    internal SceneElement(Screen screen, string name, SceneElement? parent, RectF rect, bool on)
    {
        Screen = screen;
        Parent = parent;
        _authored = new Authored { Name = name, On = on };
        LocalRect = rect;
        _on = on;
        parent?.AddChild(this);
    }

    /// <summary>A copy of <paramref name="original"/> as it is now, for another screen.</summary>
    internal SceneElement(Screen screen, SceneElement original, SceneElement? parent)
    {
        Screen = screen;
        Parent = parent;
        _authored = original._authored;
        LocalRect = original.LocalRect;
        _catchesTaps = original._catchesTaps;
        _sharesAuthored = true;
        // Read before it is written: copies are made on many threads at once, and a write to the original on each
        // would pass its memory from core to core.
        if (!original._sharesAuthored)
        {
            original._sharesAuthored = true;
        }
        _on = original._on;
        _position = original._position;
        _scale = original._scale;
        _tint = original._tint;
        if (original._children is { } children)
        {
            _children = new List<SceneElement>(children.Count);
        }
        parent?.AddChild(this);
    }

    /// <summary>
    /// Back to what a new copy of <paramref name="original"/> would be, in place: every value a copy takes from it,
    /// and the change mark of a new element. The tree, the toggle and the choice group are the screen's, and stay.
    /// </summary>
    internal void ResetTo(SceneElement original)
    {
        _authored = original._authored;
        _sharesAuthored = true;
        _catchesTaps = original._catchesTaps;
        _on = original._on;
        _position = original._position;
        _scale = original._scale;
        _tint = original._tint;
        ChangedAt = 0;
    }

    private void AddChild(SceneElement child) => (_children ??= []).Add(child);

    /// <summary>The authored values to change: its own, no longer shared with a copy.</summary>
    private Authored Own()
    {
        if (_sharesAuthored)
        {
            _authored = _authored.Clone();
            _sharesAuthored = false;
        }
        return _authored;
    }

    public Screen Screen { get; }
    public string Name => _authored.Name;
    public SceneElement? Parent { get; }
    public IReadOnlyList<SceneElement> Children => (IReadOnlyList<SceneElement>?)_children ?? [];

    /// <summary>Rectangle relative to the parent's top-left corner.</summary>
    public RectF LocalRect { get; }

    public IReadOnlyList<Shape> Shapes
    {
        get => _authored.Shapes;
        internal set => Own().Shapes = value;
    }

    // Kept on the element as well: every hit test reads it for every element.
    public bool CatchesTaps
    {
        get => _catchesTaps;
        internal set => _catchesTaps = Own().CatchesTaps = value;
    }

    public string? TapOperation
    {
        get => _authored.TapOperation;
        internal set => Own().TapOperation = value;
    }

    public ItemToggle? Toggle { get; internal set; }

    public IReadOnlyList<BehaviourSpec> Behaviours
    {
        get => _authored.Behaviours;
        internal set => Own().Behaviours = value;
    }

    public string SourceFile
    {
        get => _authored.SourceFile;
        internal set => Own().SourceFile = value;
    }

    public int SourceLine
    {
        get => _authored.SourceLine;
        internal set => Own().SourceLine = value;
    }

    /// <summary>The group of siblings of which at most one is on, when the content puts this element in one.</summary>
    public ChoiceGroup? Choice { get; internal set; }

    /// <summary>The progress flag a player learns by reading this element, for the check that it is legible only where that counts.</summary>
    public string? Teaches
    {
        get => _authored.Teaches;
        internal set => Own().Teaches = value;
    }

    /// <summary>What this element stands for by its colour and mark, written LOCK/VALUE, for the check that colours tell apart without colour vision.</summary>
    public string? Sign
    {
        get => _authored.Sign;
        internal set => Own().Sign = value;
    }

    public bool IsOn => _on;

    /// <summary>The screen's <see cref="Screen.Revision"/> at this element's last change of flag, offset, scale or tint.</summary>
    public long ChangedAt { get; internal set; }

    /// <summary>The own flag the content gives it, before the game changed anything.</summary>
    public bool AuthoredOn
    {
        get => _authored.On;
        internal set => Own().On = value;
    }

    /// <summary>The tint the content gives it, before the fade or a behaviour changed anything.</summary>
    public Rgba AuthoredTint
    {
        get => _authored.Tint;
        internal set => Own().Tint = value;
    }

    public bool IsVisible
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
            {
                if (!e._on)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void Show() => SetOn(true);

    public void Hide() => SetOn(false);

    public void SetOn(bool on)
    {
        if (_on != on)
        {
            _on = on;
            Screen.TouchState(this);
        }
    }

    /// <summary>Puts the own flag back as it was, without counting it as a change: a tried tap being undone.</summary>
    internal void RestoreOn(bool on) => _on = on;

    internal void RestoreTint(Rgba tint) => _tint = tint;

    /// <summary>Anchored position offset from the authored rectangle; the behaviours treat y as growing upwards.</summary>
    public Vec2 Position
    {
        get => _position;
        set
        {
            if (_position != value)
            {
                _position = value;
                Screen.Touch(this);
            }
        }
    }

    public Vec3 Scale
    {
        get => _scale;
        set
        {
            if (_scale != value)
            {
                _scale = value;
                Screen.Touch(this);
            }
        }
    }

    /// <summary>The colour of the element's picture: multiplies every shape's colour; alpha is clamped to 1 when drawn.</summary>
    public Rgba Tint
    {
        get => _tint;
        set
        {
            if (_tint != value)
            {
                _tint = value;
                Screen.Touch(this);
            }
        }
    }

    /// <summary>The authored rectangle on the canvas, without the run-time offset.</summary>
    public RectF CanvasRect
    {
        get
        {
            var r = LocalRect;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                r = r.Offset(p.LocalRect.X, p.LocalRect.Y);
            }
            return r;
        }
    }

    /// <summary>Where the top-left corner of its picture is drawn: the draw rectangle scaled about its centre.</summary>
    public Vec2 DrawnCorner
    {
        get
        {
            var r = DrawRect;
            return new Vec2(r.CentreX + ((r.X - r.CentreX) * _scale.X), r.CentreY + ((r.Y - r.CentreY) * _scale.Y));
        }
    }

    /// <summary>Where the element is drawn now: the canvas rectangle moved by its own and its ancestors' offsets (canvas y down).</summary>
    public RectF DrawRect
    {
        get
        {
            var r = CanvasRect;
            for (var e = this; e is not null; e = e.Parent)
            {
                r = r.Offset(e._position.X, -e._position.Y);
            }
            return r;
        }
    }

    public override string ToString() => Name;
}

/// <summary>A behaviour attached to an element, with its authored tuning values.</summary>
public sealed record BehaviourSpec(string Name, IReadOnlyDictionary<string, BehaviourValue> Values, int Line);

/// <summary>A tuning value as read: a float, a bool or an element's name, and its line.</summary>
public readonly record struct BehaviourValue(object Value, int Line);
