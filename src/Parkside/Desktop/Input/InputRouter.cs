using Parkside.Host;
using Parkside.Play.Scenario;
using Parkside.Scene;
using Raylib_cs;

namespace Parkside.Desktop.Input;

/// <summary>
/// Each frame's presses to the game: a left press is a tap (the advertising cards first), a right press puts
/// the held item down, F11 switches full screen, the other keys go to <see cref="Keys"/>. Also says which
/// tap target the pointer holds or hovers.
/// </summary>
public sealed class InputRouter(IPressSource source, TextWriter? trace = null) : IDisposable
{
    private readonly List<Press> _presses = [];
    private MouseCursor _cursor = MouseCursor.Default;
    private (Screen?, long, System.Numerics.Vector2, Letterbox, bool)? _hoverKey;
    private SceneElement? _hovered;
    private (TapAnswer Answer, long Frame)? _lastTap;

    /// <summary>Tab, Enter, Escape, M and O; without it those keys do nothing.</summary>
    public KeyboardPlay? Keys { get; init; }

    /// <summary>Writes down what the taps and the right click do; without it they are only carried out.</summary>
    public PlayRecorder? Recorder { get; init; }

    /// <summary>Told of every tap, of the pointer or of a key, before the game sees it.</summary>
    public Action? Tapped { get; init; }

    /// <summary>The tap target under the held left button, drawn pressed.</summary>
    public SceneElement? Held { get; private set; }

    /// <summary>Whether the window has the keyboard's focus, as the source of presses sees it.</summary>
    public bool Focused => source.Focused;

    /// <summary>The window's frame now; a tap's answer shows for a few from the one that routed it.</summary>
    public long Frame { get; set; }

    /// <summary>The answer to the last tap that reached an element, while it shows.</summary>
    public TapAnswer? Answer => _lastTap is { } tap && Frame - tap.Frame < TapAnswer.Frames ? tap.Answer : null;

    /// <summary>The question the window's close asks; while it shows, it takes the taps and the keys that tap.</summary>
    public CloseQuestion? Question { get; init; }

    /// <summary>What the player answered the question since the last frame, if anything.</summary>
    public CloseQuestion.Choice? Answered { get; private set; }

    public void Route(GameHost host, AdCards ads, Letterbox box)
    {
        _presses.Clear();
        Answered = null;
        source.Drain(_presses);
        foreach (var press in _presses)
        {
            if (Question?.Current is not null && TakenByQuestion(press, box, out var choice))
            {
                if (choice is { } answer)
                {
                    trace?.WriteLine($"answer {answer}");
                    Answered = answer;
                }
                continue;
            }
            switch (press.Kind)
            {
                case PressKind.FullScreenKey:
                    trace?.WriteLine("key F11");
                    // Borderless keeps the monitor's own mode, so switching is quick and the desktop is not resized.
                    Raylib.ToggleBorderlessWindowed();
                    break;
                case PressKind.Left when box.ToCanvas(press.X, press.Y) is var (x, y):
                    host.Comforts.ClearFocus();
                    TapAt(host, ads, x, y);
                    break;
                case PressKind.Right when !ads.CardShown:
                    if (Recorder is { } recorder)
                    {
                        recorder.Deselect(host);
                    }
                    else
                    {
                        host.Deselect();
                    }
                    break;
                case PressKind.Left or PressKind.Right:
                    break;
                default:
                    if (Keys?.Press(press.Kind, host, ads) is var (kx, ky))
                    {
                        TapAt(host, ads, kx, ky);
                    }
                    break;
            }
        }
        var mouse = GameWindow.Pointer;
        // Walking every element each frame would be most of an idle frame's work; the answer changes only with these.
        var hoverKey = (host.Screen, host.Screen?.Revision ?? -1, mouse, box, ads.CardShown);
        if (hoverKey != _hoverKey)
        {
            _hovered = box.ToCanvas(mouse.X, mouse.Y) is var (hx, hy) && !ads.CardShown ? TapTargetAt(host, hx, hy) : null;
            _hoverKey = hoverKey;
        }
        var hovered = _hovered;
        Held = Raylib.IsMouseButtonDown(MouseButton.Left) ? hovered : null;
        var cursor = hovered is null ? MouseCursor.Default : MouseCursor.PointingHand;
        if (cursor != _cursor)
        {
            Raylib.SetMouseCursor(cursor);
            _cursor = cursor;
        }
    }

    /// <summary>
    /// A press while the question shows: taps and the keys that tap go to the question alone, with its answer
    /// if they gave one; F11, M and O go on as ever.
    /// </summary>
    private bool TakenByQuestion(Press press, Letterbox box, out CloseQuestion.Choice? choice)
    {
        choice = null;
        switch (press.Kind)
        {
            case PressKind.Left when box.ToCanvas(press.X, press.Y) is var (x, y):
                choice = Question!.Tap(x, y);
                return true;
            case PressKind.Left or PressKind.Right:
                return true;
            case PressKind.Tab or PressKind.BackTab or PressKind.Enter or PressKind.Escape:
                trace?.WriteLine($"key {KeyboardPlay.Name(press.Kind)}");
                choice = Question!.Key(press.Kind);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Taps the canvas point as the player's tap would: advertising first, then the game; traced and recorded alike.</summary>
    public void TapAt(GameHost host, AdCards ads, float x, float y)
    {
        Tapped?.Invoke();
        var card = ads.CardShown;
        SceneElement? target = null;
        if (ads.Tap(x, y))
        {
            if (card && !ads.CardShown)
            {
                Recorder?.Note(host, "ad close");
            }
        }
        else
        {
            target = Recorder is { } recorder ? recorder.Tap(host, x, y) : host.Tap(x, y);
            if (target is not null)
            {
                _lastTap = (new TapAnswer(target, x, y), Frame);
            }
        }
        trace?.WriteLine($"tap {target?.Name ?? "-"}");
    }

    /// <summary>The element a tap here would reach, when the tap would do something.</summary>
    private static SceneElement? TapTargetAt(GameHost host, float x, float y) =>
        host.Screen?.HitTest(x, y) is { } e && TapTargets.IsTarget(e) ? e : null;

    public void Dispose() => source.Dispose();
}
