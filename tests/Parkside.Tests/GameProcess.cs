using System.Collections.Concurrent;
using System.Diagnostics;

namespace Parkside.Tests;

/// <summary>
/// The real program on a test display, silent, with its standard output readable line by line as it runs and
/// its standard input open for the waits a traced window answers.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly string[] SoundLibraries = ["libasound.so.2", "libasound.so", "libpulse.so.0", "libpulse.so", "libjack.so.0", "libjack.so"];

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = [];
    private readonly Task<string> _errors;

    private GameProcess(Process process)
    {
        _process = process;
        _errors = process.StandardError.ReadToEndAsync();
        // A thread of its own for the game's life: a pool thread held here would starve the searches beside it.
        _ = Task.Factory.StartNew(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                _lines.Add(line);
            }
            _lines.CompleteAdding();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <param name="soundLibraries">let the program find the machine's real sound libraries</param>
    public static ProcessStartInfo StartInfo(string display, string work, IEnumerable<string> args, bool soundLibraries = false)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Parkside.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(work, "mesa");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(work, "cache");
        if (!soundLibraries)
        {
            // Empty stand-ins for the sound libraries make the audio layer fall back to its silent null device.
            var silent = Directory.CreateDirectory(Path.Combine(work, "no-sound-libs")).FullName;
            foreach (var lib in SoundLibraries)
            {
                File.WriteAllBytes(Path.Combine(silent, lib), []);
            }
            start.Environment["LD_LIBRARY_PATH"] = silent;
        }
        return start;
    }

    public static GameProcess Start(string display, string work, params string[] args) =>
        new(Process.Start(StartInfo(display, work, args))!);

    /// <summary>Another build of the program, or the program under another loader, as the start info says.</summary>
    public static GameProcess Start(ProcessStartInfo start) => new(Process.Start(start)!);

    /// <summary>Runs the program to its end, silent: its exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) Run(string display, string work, params string[] args) =>
        Run(display, work, soundLibraries: false, args);

    public static (int ExitCode, string Output) Run(string display, string work, bool soundLibraries, params string[] args)
    {
        using var game = new GameProcess(Process.Start(StartInfo(display, work, args, soundLibraries))!);
        game._process.StandardInput.Close();
        if (!game._process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            return (-1, "timed out after 90 s\n" + game.Errors());
        }
        return (game._process.ExitCode, string.Join('\n', game._lines.GetConsumingEnumerable()) + "\n" + game.Errors());
    }

    public int Id => _process.Id;

    /// <summary>A line to the program's standard input.</summary>
    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>
    /// A scenario's "wait SECONDS" or "frames N" run by the traced window: true once it says the game has run
    /// them since the last tap (the machine's load decides how long that takes in real time).
    /// </summary>
    public bool Waited(string wait, TimeSpan within)
    {
        Send(wait);
        return WaitFor("waited", within);
    }

    /// <summary>As <see cref="Waited"/>, failing the test with what the program said when it did not.</summary>
    public void Wait(string wait, TimeSpan within, string? where = null)
    {
        if (!Waited(wait, within))
        {
            Assert.Fail($"{where ?? wait}: the game did not run it\n{Errors()}");
        }
    }

    /// <summary>The next line of standard output, or null when none came in time or the program ended.</summary>
    public string? NextLine(TimeSpan within) =>
        _lines.TryTake(out var line, within > TimeSpan.Zero ? within : TimeSpan.Zero) ? line : null;

    /// <summary>Reads lines until one equals <paramref name="wanted"/>; false when it did not come in time.</summary>
    public bool WaitFor(string wanted, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            if (NextLine(until - DateTime.UtcNow) is not { } line)
            {
                return false;
            }
            if (line == wanted)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The exit code once the program has ended by itself; null when it still runs after the time given.</summary>
    public int? WaitForExit(TimeSpan within) => _process.WaitForExit(within) ? _process.ExitCode : null;

    /// <summary>Ends the program if it still runs, and gives what it wrote to standard error.</summary>
    public string Errors()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.WaitForExit();
        return _errors.Result;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
