using System.Runtime.InteropServices;
using Raylib_cs;
using static Parkside.Desktop.Xlib;

namespace Parkside.Desktop.Input;

/// <summary>
/// Button and key presses read from the X server's raw input events on a connection of our own. The
/// server queues every event, so a press and release that arrive together (a touchpad tap, a quick click)
/// still count, where Raylib's polling sees neither. Raw events carry no position and are the whole
/// screen's, whichever window they go to; so the same connection also follows the pointer's entering,
/// leaving and moving over the game's window, in the same queue, and a press counts only when, at that
/// point of the queue, the pointer was on the game's window and that window was the one under it (not
/// merely beneath another window there). It counts only while the game has the focus or the click gives
/// it the focus (a window manager that focuses on click does so a moment later). Keys count while the
/// window is focused.
/// </summary>
public sealed unsafe partial class X11RawPresses : IPressSource
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int MotionNotify = 6;
    private const int EnterNotify = 7;
    private const int LeaveNotify = 8;
    private const int NotifyInferior = 2;
    private const long EnterWindowMask = 1 << 4;
    private const long LeaveWindowMask = 1 << 5;
    private const long PointerMotionMask = 1 << 6;
    private const int XIAllMasterDevices = 1;
    private const int XIRawKeyPress = 13;
    private const int XIRawKeyRelease = 14;
    private const int XIRawButtonPress = 15;
    private const int LeftButton = 1;
    private const int RightButton = 3;
    private const nint PointerRoot = 1;
    private const nint XaCardinal = 6;
    private const int RevertToParent = 2;

    /// <summary>
    /// How long a press on the unfocused window waits for the focus its click should bring: a window manager
    /// on a busy machine can take its time, and a press that never brings it (another program holds the
    /// pointer) never counts.
    /// </summary>
    private const double FocusGrace = 2.0;

    /// <summary>How often the server is asked who has the focus when no press asks it.</summary>
    private const double FocusAskEvery = 0.25;

    /// <summary>The keys the game takes, by keysym; Shift is followed so that Shift+Tab goes back.</summary>
    private static readonly (ulong Keysym, PressKind Kind)[] Keys =
    [
        (0xFFC8, PressKind.FullScreenKey),
        (0xFF09, PressKind.Tab),
        (0xFE20, PressKind.BackTab),
        (0xFF0D, PressKind.Enter),
        (0xFF8D, PressKind.Enter),
        (0xFF1B, PressKind.Escape),
        (0x006D, PressKind.MuteKey),
        (0x006F, PressKind.OutlineKey),
        (0xFFBE, PressKind.PanelKey),
    ];

    private static readonly ulong[] ShiftKeysyms = [0xFFE1, 0xFFE2];

    // XEvent is a union of 24 longs; the generic-event cookie and the raw event are read at fixed offsets.
    private const int XEventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawEventDetail = 56;
    // XMotionEvent and XCrossingEvent: the window, then the position in it, then (crossing) the detail.
    private const int EventWindow = 32;
    private const int EventX = 64;
    private const int EventY = 68;
    private const int CrossingDetail = 84;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly Dictionary<int, PressKind> _keys = [];
    private readonly HashSet<int> _shifts = [];
    private readonly HashSet<int> _shiftsDown = [];
    private readonly List<Press> _waitingForFocus = [];
    private readonly nint _pidAtom;
    private readonly nint _wmSelection;
    private nint _own;
    private double _waitingSince;
    private double _focusAskedAt = double.NegativeInfinity;
    private bool _focused;
    private bool _following;
    private Pointed _pointer;

    private X11RawPresses(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        // Every window manager owns this selection while it runs (ICCCM 2.8).
        _wmSelection = XInternAtom(display, $"WM_S{XDefaultScreen(display)}", 0);
        // Tab and its shifted keysym may share one key; the key's plain meaning comes first.
        foreach (var (keysym, kind) in Keys)
        {
            if (XKeysymToKeycode(display, keysym) is > 0 and var code)
            {
                _keys.TryAdd(code, kind);
            }
        }
        foreach (var keysym in ShiftKeysyms)
        {
            if (XKeysymToKeycode(display, keysym) is > 0 and var code)
            {
                _shifts.Add(code);
            }
        }
    }

    /// <summary>A source on the display of DISPLAY, or none where there is no X server or no XInput 2.</summary>
    public static X11RawPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !NativeLibrary.TryLoad(X11, out _) || !NativeLibrary.TryLoad(Xi, out _))
        {
            return null;
        }
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return null;
        }
        int major = 2, minor = 2;
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            XCloseDisplay(display);
            return null;
        }
        var mask = stackalloc byte[4];
        mask[XIRawKeyPress >> 3] |= 1 << (XIRawKeyPress & 7);
        mask[XIRawKeyRelease >> 3] |= 1 << (XIRawKeyRelease & 7);
        mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
        var selection = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0)
        {
            XCloseDisplay(display);
            return null;
        }
        XFlush(display);
        return new X11RawPresses(display, opcode);
    }

    public void Drain(List<Press> into)
    {
        var ev = stackalloc byte[XEventSize];
        Pointed? pointer = null;
        Follow();
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev is MotionNotify or EnterNotify or LeaveNotify && *(nint*)(ev + EventWindow) == _own)
            {
                Crossed(ev);
                continue;
            }
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode || XGetEventData(_display, ev) == 0)
            {
                continue;
            }
            var type = *(int*)(ev + CookieEvType);
            var detail = *(int*)(*(byte**)(ev + CookieData) + RawEventDetail);
            XFreeEventData(_display, ev);
            if (type == XIRawButtonPress && detail is LeftButton or RightButton)
            {
                // Followed, the pointer is where the queue says it was at the press; else where it is now.
                var p = _following ? _pointer with { Focused = _pointer.OnWindow && AskFocus() } : pointer ??= Pointer();
                if (p.OnWindow)
                {
                    var press = new Press(detail == LeftButton ? PressKind.Left : PressKind.Right, p.X, p.Y);
                    if ((p.Focused || TakeFocus()) && _waitingForFocus.Count == 0)
                    {
                        into.Add(press);
                    }
                    else
                    {
                        Wait(press);
                    }
                }
            }
            else if (type == XIRawKeyRelease)
            {
                _shiftsDown.Remove(detail);
            }
            else if (type == XIRawKeyPress && _shifts.Contains(detail))
            {
                _shiftsDown.Add(detail);
            }
            else if (type == XIRawKeyPress && _keys.TryGetValue(detail, out var kind) && AskFocus())
            {
                into.Add(new Press(kind == PressKind.Tab && _shiftsDown.Count > 0 ? PressKind.BackTab : kind, 0, 0));
            }
        }
        FocusArrived(into);
    }

    /// <summary>
    /// From the moment the game's window is known, its crossings and motions come to this connection too, so
    /// that each press is judged by where the pointer was when it was made, however late the frame reads it.
    /// </summary>
    private void Follow()
    {
        if (_following || Own() == 0)
        {
            return;
        }
        XSelectInput(_display, _own, EnterWindowMask | LeaveWindowMask | PointerMotionMask);
        // Events from here on come after this look, so they bring it up to date in their order.
        _pointer = UnderPointer();
        _following = true;
    }

    private void Crossed(byte* ev)
    {
        var (x, y) = (*(int*)(ev + EventX), *(int*)(ev + EventY));
        var on = *(int*)ev switch
        {
            MotionNotify => _pointer.OnWindow,
            EnterNotify => true,
            // Leaving for a window inside it is still being on it; a grab elsewhere is leaving.
            _ => *(int*)(ev + CrossingDetail) == NotifyInferior && _pointer.OnWindow,
        };
        _pointer = new Pointed(x, y, on && x >= 0 && y >= 0 && x < Raylib.GetRenderWidth() && y < Raylib.GetRenderHeight(), false);
    }

    private void Wait(Press press)
    {
        if (_waitingForFocus.Count == 0)
        {
            _waitingSince = Raylib.GetTime();
        }
        _waitingForFocus.Add(press);
    }

    /// <summary>Presses that waited for the focus count once it has come, in their order; without it, they never do.</summary>
    private void FocusArrived(List<Press> into)
    {
        if (_waitingForFocus.Count == 0)
        {
            return;
        }
        if (AskFocus())
        {
            into.AddRange(_waitingForFocus);
            _waitingForFocus.Clear();
        }
        else if (Raylib.GetTime() - _waitingSince > FocusGrace)
        {
            _waitingForFocus.Clear();
        }
    }

    /// <summary>
    /// Whether the window has the keyboard's focus, asked of the server a few times a second. The window
    /// library's own answer cannot be had without a window manager: there the focus follows the pointer, and
    /// no focus events come.
    /// </summary>
    public bool Focused
    {
        get
        {
            var now = Raylib.GetTime();
            if (now - _focusAskedAt >= FocusAskEvery)
            {
                AskFocus();
            }
            return _focused;
        }
    }

    private bool AskFocus()
    {
        _focusAskedAt = Raylib.GetTime();
        XGetInputFocus(_display, out var focus, out _);
        _focused = (focus != 0 && focus == Own()) || (focus == PointerRoot && UnderPointer().OnWindow);
        return _focused;
    }

    /// <summary>
    /// Without a window manager nothing gives the focus on a click; the game takes it as a window manager
    /// would give it, so that the keys follow the click. With one, the press waits for the manager's decision.
    /// </summary>
    private bool TakeFocus()
    {
        if (XGetSelectionOwner(_display, _wmSelection) != 0 || Own() == 0)
        {
            return false;
        }
        XSetInputFocus(_display, _own, RevertToParent, 0);
        XFlush(_display);
        _focused = true;
        return true;
    }

    private readonly record struct Pointed(float X, float Y, bool OnWindow, bool Focused);

    /// <summary>The pointer in window pixels now, whether the game's window is the one under it, and whether it has the focus.</summary>
    private Pointed Pointer()
    {
        var under = UnderPointer();
        return under.OnWindow ? under with { Focused = AskFocus() } : under;
    }

    /// <summary>
    /// The pointer in window pixels now, and whether the game's window is the one under it: the deepest window
    /// there, walking down from the root, is the game's (or the walk passes through it).
    /// </summary>
    private Pointed UnderPointer()
    {
        var window = XDefaultRootWindow(_display);
        var onWindow = false;
        while (XQueryPointer(_display, window, out _, out var child, out _, out _, out _, out _, out _) != 0 && child != 0)
        {
            window = child;
            if (IsOwn(window))
            {
                onWindow = true;
                break;
            }
        }
        if (!onWindow || XQueryPointer(_display, _own, out _, out _, out _, out _, out var x, out var y, out _) == 0)
        {
            return default;
        }
        var inside = x >= 0 && y >= 0 && x < Raylib.GetRenderWidth() && y < Raylib.GetRenderHeight();
        return new Pointed(x, y, inside, false);
    }

    /// <summary>The game's window: found once among the root's children and theirs (a window manager puts a frame around it).</summary>
    private nint Own()
    {
        if (_own == 0)
        {
            Find(XDefaultRootWindow(_display), depth: 3);
        }
        return _own;
    }

    private void Find(nint window, int depth)
    {
        if (XQueryTree(_display, window, out _, out _, out var children, out var count) == 0)
        {
            return;
        }
        try
        {
            for (var i = 0; i < count && _own == 0; i++)
            {
                var child = ((nint*)children)[i];
                if (!IsOwn(child) && depth > 1)
                {
                    Find(child, depth - 1);
                }
            }
        }
        finally
        {
            if (children != 0)
            {
                XFree(children);
            }
        }
    }

    /// <summary>The game's own window carries the process's id, as its window library sets it.</summary>
    private bool IsOwn(nint window)
    {
        if (_own != 0)
        {
            return window == _own;
        }
        if (XGetWindowProperty(_display, window, _pidAtom, 0, 1, 0, XaCardinal, out _, out var format, out var count, out _, out var data) != 0 || data == 0)
        {
            return false;
        }
        var pid = format == 32 && count == 1 ? *(long*)data : -1;
        XFree(data);
        if (pid != Environment.ProcessId)
        {
            return false;
        }
        _own = window;
        return true;
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial nint XGetSelectionOwner(nint display, nint selection);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(nint display, nint focus, int revertTo, nint time);

    [LibraryImport(X11)]
    private static partial int XGetInputFocus(nint display, out nint focus, out int revertTo);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
