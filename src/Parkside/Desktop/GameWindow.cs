using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>The one window: opening, the letterbox of the canvas in it, and pictures of it.</summary>
public sealed class GameWindow : IDisposable
{
    private GameWindow()
    {
    }

    /// <summary>Why a window cannot open here, before Raylib is asked (it crashes the process when there is no display).</summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)
            ? "parkside: no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set)"
            : null;
    }

    public static GameWindow? Open(PlayOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), "Parkside");
        if (!Raylib.IsWindowReady())
        {
            return null;
        }
        Raylib.SetWindowMinSize(180, 320);
        // Escape would quit without a word and lose unsaved progress; the window's close button stays.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // The frame pacer sleeps between frames; Raylib's own cap would spin.
        Raylib.SetTargetFPS(0);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            FitOnMonitor();
        }
        return new GameWindow();
    }

    /// <summary>A window taller than the monitor would hide the item bar; shrink it, aspect kept, leaving room for the desktop's panels.</summary>
    private static void FitOnMonitor()
    {
        const int margin = 64;
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (mw <= margin || mh <= margin || (w <= mw && h <= mh - margin))
        {
            return;
        }
        var scale = Math.Min((float)(mw - margin) / w, (float)(mh - margin) / h);
        var (nw, nh) = ((int)(w * scale), (int)(h * scale));
        Raylib.SetWindowSize(nw, nh);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + ((mw - nw) / 2), (int)at.Y + ((mh - nh) / 2));
    }

    public static bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>What the window manager may have done to the window since the last frame that asks for a fresh present.</summary>
    public static (bool Resized, bool Focused, bool Minimized) State => (Raylib.IsWindowResized(), Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());

    public static Letterbox Box => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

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
