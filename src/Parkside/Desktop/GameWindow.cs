using Parkside.Content;
using Parkside.Store;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>The one window: opening, the letterbox of the canvas in it, and pictures of it.</summary>
public sealed class GameWindow : IDisposable
{
    private const int MinWidth = 180;
    private const int MinHeight = 320;

    /// <summary>The icon, drawn with the rest of the game's pictures; the packages' icons are made from the same drawing.</summary>
    public const string IconFile = "icon.png";

    private GameWindow()
    {
    }

    /// <summary>
    /// Why a window cannot open here, before Raylib is asked: it crashes the process when there is no X display,
    /// and its window library speaks X11 only, so a Wayland session needs its X server (Xwayland).
    /// </summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            return X11Display.CanConnect() ? null : $"parkside: cannot connect to the X display {display} (is it running, and may this user use it?)";
        }
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "parkside: no display to open the window on (DISPLAY is not set)"
            : "parkside: the window needs X11, and this Wayland session has no X display (DISPLAY is not set): start Xwayland, or run the game from an X session";
    }

    /// <param name="remembered">
    /// how the window was last closed: on a plain start it opens there, kept on a monitor, and in full screen
    /// if it was closed in full screen
    /// </param>
    public static GameWindow? Open(PlayOptions options, ComfortSettings? remembered = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A high-density screen gets a window of as many more pixels, and the canvas is drawn at that size.
        // Raylib would stop the loop while the window is minimised; the game stands still by its own rule instead,
        // so that the music is held too and the player's choice to keep playing holds.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib.SetConfigFlags(flags);
        using (ComposeTable.LeftUnreadWhileOpening())
        {
            Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), "Parkside");
        }
        if (!Raylib.IsWindowReady())
        {
            return null;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape would quit without a word and lose unsaved progress; the window's close button stays.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // The frame pacer sleeps between frames; Raylib's own cap would spin.
        Raylib.SetTargetFPS(0);
        var restoring = options.RestoreWindow ? remembered : null;
        if (restoring?.Window is { } place && place.OnMonitor(Monitors(), MinWidth, MinHeight) is { } seen)
        {
            Raylib.SetWindowSize(seen.Width, seen.Height);
            Raylib.SetWindowPosition(seen.X, seen.Y);
        }
        else if (FitOnMonitor() is { } shrunk && !options.RestoreWindow)
        {
            Console.Error.WriteLine($"parkside: a {options.Width}x{options.Height} window does not fit on this screen of {shrunk.Screen}; it opens at {shrunk.Size}");
        }
        if (options.Fullscreen || restoring is { Fullscreen: true })
        {
            Raylib.ToggleBorderlessWindowed();
        }
        return new GameWindow();
    }

    /// <summary>
    /// The game's icon read and made ready on the CPU alone, so that it can be decoded while the window opens.
    /// None without the file.
    /// </summary>
    public static Image? ReadIcon(ContentFolder content)
    {
        var path = content.FullPath(IconFile);
        if (!File.Exists(path))
        {
            return null;
        }
        var icon = Raylib.LoadImage(path);
        if (icon.Width <= 0)
        {
            Raylib.UnloadImage(icon);
            return null;
        }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        return icon;
    }

    /// <summary>The icon for the window's frame and the task bar; without one the system's own stays.</summary>
    public static void ShowIcon(Image? icon)
    {
        if (icon is { } picture)
        {
            Raylib.SetWindowIcon(picture);
            Raylib.UnloadImage(picture);
        }
    }

    /// <summary>
    /// A window taller than the monitor would hide the item bar; shrink it, aspect kept, leaving room for the
    /// desktop's panels. Says to what, when it did.
    /// </summary>
    private static (WindowSize Screen, WindowSize Size)? FitOnMonitor()
    {
        const int margin = 64;
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (mw <= margin || mh <= margin || (w <= mw && h <= mh - margin))
        {
            return null;
        }
        var scale = Math.Min((float)(mw - margin) / w, (float)(mh - margin) / h);
        var (nw, nh) = ((int)(w * scale), (int)(h * scale));
        Raylib.SetWindowSize(nw, nh);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + ((mw - nw) / 2), (int)at.Y + ((mh - nh) / 2));
        return (new WindowSize(mw, mh), new WindowSize(nw, nh));
    }

    private static List<WindowPlace> Monitors()
    {
        var monitors = new List<WindowPlace>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new WindowPlace((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>Where the window is and how large in screen pixels, while it is an ordinary window: none in full screen or minimised.</summary>
    public static WindowPlace? Place
    {
        get
        {
            if (IsFullscreen || Raylib.IsWindowMinimized())
            {
                return null;
            }
            var at = Raylib.GetWindowPosition();
            return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public static bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>What the window manager may have done to the window since the last frame that asks for a fresh present.</summary>
    public static (bool Resized, bool Focused, bool Minimized) State => (Raylib.IsWindowResized(), Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());

    /// <summary>The canvas in the window's pixels: on a high-density screen there are more of them than of the window's units.</summary>
    public static Letterbox Box => Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Raylib's pointer position, given in the window's units, in pixels.</summary>
    public static System.Numerics.Vector2 Pointer => Raylib.GetMousePosition() * PixelsPerUnit;

    private static float PixelsPerUnit => Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;

    /// <summary>Saves what the window shows as a PNG; call after drawing a frame and before it is presented.</summary>
    public static bool SavePicture(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
        }
        // Shapes wait in Raylib's batch until the frame ends; the picture must include them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
