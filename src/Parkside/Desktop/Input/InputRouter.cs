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

    /// <summary>Tab, Enter, Escape, M and O; without it those keys do nothing.</summary>
    public KeyboardPlay? Keys { get; init; }

    /// <summary>Writes down what the taps and the right click do; without it they are only carried out.</summary>
    public PlayRecorder? Recorder { get; init; }

    /// <summary>The tap target under the held left button, drawn pressed.</summary>
    public SceneElement? Held { get; private set; }

    public void Route(GameHost host, AdCards ads, Letterbox box)
    {
        _presses.Clear();
        source.Drain(_presses);
        foreach (var press in _presses)
        {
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
        var mouse = Raylib.GetMousePosition();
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

    private void TapAt(GameHost host, AdCards ads, float x, float y)
    {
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
        }
        trace?.WriteLine($"tap {target?.Name ?? "-"}");
    }

    /// <summary>The element a tap here would reach, when the tap would do something.</summary>
    private static SceneElement? TapTargetAt(GameHost host, float x, float y) =>
        host.Screen?.HitTest(x, y) is { } e && TapTargets.IsTarget(e) ? e : null;

    public void Dispose() => source.Dispose();
}
