using System.Runtime.InteropServices;
using Raylib_cs;

namespace Parkside.Desktop.Input;

/// <summary>
/// Button and key presses taken from the game window's own messages, by subclassing its window procedure.
/// Windows queues every message, so a press and release that come together (a touchpad tap, a quick click)
/// still count, where Raylib's polling sees only the state after both. Messages reach a window only when
/// the pointer is over it (clicks) or it has the focus (keys), so nothing meant for another window counts.
/// </summary>
public sealed unsafe partial class WindowsMessagePresses : IPressSource
{
    private const string User32 = "user32.dll";
    private const string ComCtl32 = "comctl32.dll";
    private const uint WmNcDestroy = 0x0082;
    private const uint WmKeyDown = 0x0100;
    private const uint WmSysKeyDown = 0x0104;
    private const uint WmLButtonDown = 0x0201;
    private const uint WmLButtonDblClk = 0x0203;
    private const uint WmRButtonDown = 0x0204;
    private const uint WmRButtonDblClk = 0x0206;
    private const int VkShift = 0x10;
    private const nuint SubclassId = 0x5061726B;

    /// <summary>The keys the game takes, by virtual-key code; numpad Enter is Enter with the extended bit.</summary>
    private static readonly Dictionary<nint, PressKind> Keys = new()
    {
        [0x7A] = PressKind.FullScreenKey,
        [0x09] = PressKind.Tab,
        [0x0D] = PressKind.Enter,
        [0x1B] = PressKind.Escape,
        [0x4D] = PressKind.MuteKey,
        [0x4F] = PressKind.OutlineKey,
    };

    private readonly nint _window;
    private readonly List<(PressKind Kind, int X, int Y)> _queued = [];
    private GCHandle _self;

    private WindowsMessagePresses(nint window)
    {
        _window = window;
        _self = GCHandle.Alloc(this);
    }

    /// <summary>A source on the open game window, or none off Windows or where the window cannot be subclassed.</summary>
    public static WindowsMessagePresses? TryOpen()
    {
        if (!OperatingSystem.IsWindows() || (nint)Raylib.GetWindowHandle() is var window && window == 0)
        {
            return null;
        }
        var source = new WindowsMessagePresses(window);
        if (SetWindowSubclass(window, &OnMessage, SubclassId, GCHandle.ToIntPtr(source._self)) == 0)
        {
            source._self.Free();
            return null;
        }
        return source;
    }

    // The window procedure runs on the thread that pumps the messages, which is the frame's own, inside
    // Raylib's event poll: the queue needs no lock.
    public void Drain(List<Press> into)
    {
        if (_queued.Count == 0)
        {
            return;
        }
        // Messages are in client pixels; Raylib's own positions are in its screen units, which differ from
        // pixels on a scaled display.
        GetClientRect(_window, out var client);
        var sx = client.Right > 0 ? (float)Raylib.GetScreenWidth() / client.Right : 1f;
        var sy = client.Bottom > 0 ? (float)Raylib.GetScreenHeight() / client.Bottom : 1f;
        foreach (var (kind, x, y) in _queued)
        {
            into.Add(new Press(kind, x * sx, y * sy));
        }
        _queued.Clear();
    }

    private void Take(uint message, nint wParam, nint lParam)
    {
        switch (message)
        {
            case WmLButtonDown or WmLButtonDblClk or WmRButtonDown or WmRButtonDblClk:
                // The position is two signed 16-bit halves of the low word.
                var x = (short)(lParam & 0xFFFF);
                var y = (short)((lParam >> 16) & 0xFFFF);
                _queued.Add((message is WmLButtonDown or WmLButtonDblClk ? PressKind.Left : PressKind.Right, x, y));
                break;
            // Bit 30 is set on the repeats of a held key; a press counts once, as it does in the other sources.
            case WmKeyDown or WmSysKeyDown when (lParam & (1 << 30)) == 0 && Keys.TryGetValue(wParam, out var kind):
                var shifted = kind == PressKind.Tab && (GetKeyState(VkShift) & 0x8000) != 0;
                _queued.Add((shifted ? PressKind.BackTab : kind, 0, 0));
                break;
        }
    }

    [UnmanagedCallersOnly]
    private static nint OnMessage(nint window, uint message, nint wParam, nint lParam, nuint id, nuint self)
    {
        if (GCHandle.FromIntPtr((nint)self).Target is WindowsMessagePresses source)
        {
            source.Take(message, wParam, lParam);
        }
        if (message == WmNcDestroy)
        {
            RemoveWindowSubclass(window, &OnMessage, id);
        }
        return DefSubclassProc(window, message, wParam, lParam);
    }

    /// <summary>Windows tells the window of its focus, and the window library follows it.</summary>
    public bool Focused => Raylib_cs.Raylib.IsWindowFocused();

    public void Dispose()
    {
        if (_self.IsAllocated)
        {
            RemoveWindowSubclass(_window, &OnMessage, SubclassId);
            _self.Free();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [LibraryImport(ComCtl32)]
    private static partial int SetWindowSubclass(nint window, delegate* unmanaged<nint, uint, nint, nint, nuint, nuint, nint> proc, nuint id, nint data);

    [LibraryImport(ComCtl32)]
    private static partial int RemoveWindowSubclass(nint window, delegate* unmanaged<nint, uint, nint, nint, nuint, nuint, nint> proc, nuint id);

    [LibraryImport(ComCtl32)]
    private static partial nint DefSubclassProc(nint window, uint message, nint wParam, nint lParam);

    [LibraryImport(User32)]
    private static partial short GetKeyState(int key);

    [LibraryImport(User32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetClientRect(nint window, out Rect rect);
}
