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
    private readonly List<SceneElement> _children = [];

    internal SceneElement(Screen screen, string name, SceneElement? parent, RectF rect, bool on)
    {
        Screen = screen;
        Name = name;
        Parent = parent;
        LocalRect = rect;
        _on = on;
        AuthoredOn = on;
        parent?._children.Add(this);
    }

    public Screen Screen { get; }
    public string Name { get; }
    public SceneElement? Parent { get; }
    public IReadOnlyList<SceneElement> Children => _children;

    /// <summary>Rectangle relative to the parent's top-left corner.</summary>
    public RectF LocalRect { get; }
    public IReadOnlyList<Shape> Shapes { get; internal set; } = [];
    public bool CatchesTaps { get; internal set; }
    public string? TapOperation { get; internal set; }
    public ItemToggle? Toggle { get; internal set; }
    public IReadOnlyList<BehaviourSpec> Behaviours { get; internal set; } = [];

    /// <summary>The group of siblings of which at most one is on, when the content puts this element in one.</summary>
    public ChoiceGroup? Choice { get; internal set; }

    public string SourceFile { get; internal set; } = "";
    public int SourceLine { get; internal set; }

    /// <summary>The progress flag a player learns by reading this element, for the check that it is legible only where that counts.</summary>
    public string? Teaches { get; internal set; }

    /// <summary>What this element stands for by its colour and mark, written LOCK/VALUE, for the check that colours tell apart without colour vision.</summary>
    public string? Sign { get; internal set; }

    public bool IsOn => _on;

    /// <summary>The own flag the content gives it, before the game changed anything.</summary>
    public bool AuthoredOn { get; internal set; }

    /// <summary>The tint the content gives it, before the fade or a behaviour changed anything.</summary>
    public Rgba AuthoredTint { get; internal set; } = Rgba.White;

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
            Screen.TouchState();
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
                Screen.Touch();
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
                Screen.Touch();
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
                Screen.Touch();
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
