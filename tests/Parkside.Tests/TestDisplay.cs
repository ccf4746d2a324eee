using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Parkside.Tests;

/// <summary>
/// An Xvfb of our own on a display number it picks, never the user's DISPLAY, stopped at the end; with a window
/// manager on it if asked. It keeps its root window's settings while programs come and go.
/// </summary>
internal sealed partial class TestDisplay : IDisposable
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(20);

    private readonly Process _server;
    private Process? _manager;

    private TestDisplay(string name, Process server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    /// <summary>Whether a window manager of this kind is installed: the tests that need one skip without it.</summary>
    public static bool HasWindowManager => FindOnPath("openbox") is not null;

    /// <param name="frameBufferDir">keep the screen as the file <c>Xvfb_screen0</c> (XWD) there, readable at any moment</param>
    /// <param name="screen">the screen's size and depth</param>
    /// <param name="dpi">the desktop's text density (Xft.dpi) that programs read at their start; 192 is a screen of double density</param>
    /// <param name="windowManager">run a window manager (openbox), which frames windows, focuses them on click and can minimise them</param>
    /// <returns>null where Xvfb is not installed</returns>
    public static TestDisplay? Start(string? frameBufferDir = null, string screen = "1280x1024x24", int? dpi = null, bool windowManager = false)
    {
        if (!OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not { } xvfb)
        {
            return null;
        }
        // -displayfd: the server takes the first free display number and writes it to its standard output.
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(a);
        }
        if (frameBufferDir is not null)
        {
            start.ArgumentList.Add("-fbdir");
            start.ArgumentList.Add(frameBufferDir);
        }
        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(Soon) || !int.TryParse(line.Result, out var number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException($"{xvfb} did not report a display number");
        }
        var display = new TestDisplay($":{number}", server);
        try
        {
            if (dpi is { } density)
            {
                X11Root.SetResources(display.Name, $"Xft.dpi:\t{density}\n");
            }
            if (windowManager)
            {
                display.StartWindowManager();
            }
            return display;
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    private void StartWindowManager()
    {
        var start = new ProcessStartInfo(FindOnPath("openbox") ?? throw new InvalidOperationException("openbox is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Name;
        _manager = Process.Start(start)!;
        _ = _manager.StandardOutput.ReadToEndAsync();
        _ = _manager.StandardError.ReadToEndAsync();
        // Every window manager owns the screen's manager selection once it runs.
        var until = DateTime.UtcNow + Soon;
        while (!X11Root.HasWindowManager(Name))
        {
            Assert.True(DateTime.UtcNow < until && !_manager.HasExited, "the window manager did not start");
            Thread.Sleep(20);
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        Stop(_manager);
        // Asked to end, the server removes its socket and lock file itself.
        Stop(_server);
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
            File.Delete($"/tmp/.X11-unix/X{Name[1..]}");
            File.Delete($"/tmp/.X{Name[1..]}-lock");
        }
        _server.Dispose();
        _manager?.Dispose();
    }

    private static void Stop(Process? process)
    {
        if (process is null || process.HasExited)
        {
            return;
        }
        _ = SendSignal(process.Id, Terminate);
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            process.WaitForExit(5000);
        }
    }

    private const int Terminate = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);
}
