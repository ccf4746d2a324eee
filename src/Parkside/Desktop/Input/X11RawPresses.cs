using System.Runtime.InteropServices;
using Raylib_cs;

namespace Parkside.Desktop.Input;

/// <summary>
/// Button and key presses read from the X server's raw input events on a connection of our own. The
/// server queues every event, so a press and release that arrive together (a touchpad tap, a quick click)
/// still count, where Raylib's polling sees neither. Raw events carry no position and are the whole
/// screen's: the pointer is asked for where it is now (Raylib's own position can be a frame old), and a
/// press counts only with the pointer on the window (keys: with the window focused).
/// </summary>
public sealed unsafe partial class X11RawPresses : IPressSource
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawKeyPress = 13;
    private const int XIRawKeyRelease = 14;
    private const int XIRawButtonPress = 15;
    private const int LeftButton = 1;
    private const int RightButton = 3;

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

    private readonly nint _display;
    private readonly int _opcode;
    private readonly Dictionary<int, PressKind> _keys = [];
    private readonly HashSet<int> _shifts = [];
    private readonly HashSet<int> _shiftsDown = [];

    private X11RawPresses(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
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
        (float X, float Y, bool OnWindow)? pointer = null;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode || XGetEventData(_display, ev) == 0)
            {
                continue;
            }
            var type = *(int*)(ev + CookieEvType);
            var detail = *(int*)(*(byte**)(ev + CookieData) + RawEventDetail);
            XFreeEventData(_display, ev);
            if (type == XIRawButtonPress && detail is LeftButton or RightButton)
            {
                pointer ??= Pointer();
                if (pointer is { OnWindow: true } p)
                {
                    into.Add(new Press(detail == LeftButton ? PressKind.Left : PressKind.Right, p.X, p.Y));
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
            else if (type == XIRawKeyPress && _keys.TryGetValue(detail, out var kind) && Raylib.IsWindowFocused())
            {
                into.Add(new Press(kind == PressKind.Tab && _shiftsDown.Count > 0 ? PressKind.BackTab : kind, 0, 0));
            }
        }
    }

    /// <summary>The pointer in window coordinates now, and whether it is on the window.</summary>
    private (float X, float Y, bool OnWindow) Pointer()
    {
        if (XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out var rootX, out var rootY, out _, out _, out _) == 0)
        {
            return (0, 0, false);
        }
        var window = Raylib.GetWindowPosition();
        var (x, y) = (rootX - window.X, rootY - window.Y);
        return (x, y, x >= 0 && y >= 0 && x < Raylib.GetScreenWidth() && y < Raylib.GetScreenHeight());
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
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
