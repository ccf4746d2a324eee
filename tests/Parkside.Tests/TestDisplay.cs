using System.Diagnostics;

namespace Parkside.Tests;

/// <summary>The display of DISPLAY, or an Xvfb of our own on a display number it picks, stopped at the end.</summary>
internal sealed class TestDisplay : IDisposable
{
    private readonly Process? _server;

    private readonly bool _endsWithClients;

    private TestDisplay(string name, Process? server, bool endsWithClients)
    {
        _endsWithClients = endsWithClients;
        Name = name;
        _server = server;
    }

    public string Name { get; }

    /// <param name="forSeveralRuns">keep our own server up between programs, instead of ending with the first one</param>
    public static TestDisplay? Find(bool forSeveralRuns = false)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
        {
            return new TestDisplay(existing, null, false);
        }
        return Own(forSeveralRuns, null);
    }

    /// <summary>
    /// An Xvfb of our own, even where DISPLAY is set, whose screen can be read at any moment: it keeps its frame
    /// buffer as the file <c>Xvfb_screen0</c> (XWD) in <paramref name="frameBufferDir"/>. Null without Xvfb.
    /// </summary>
    public static TestDisplay? WithFrameBuffer(string frameBufferDir) => Own(forSeveralRuns: true, frameBufferDir);

    private static TestDisplay? Own(bool forSeveralRuns, string? frameBufferDir)
    {
        if (!OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not { } xvfb)
        {
            return null;
        }
        // -displayfd: the server takes the first free display number and writes it to its standard output.
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }
        if (frameBufferDir is not null)
        {
            start.ArgumentList.Add("-fbdir");
            start.ArgumentList.Add(frameBufferDir);
        }
        if (!forSeveralRuns)
        {
            start.ArgumentList.Add("-terminate");
        }
        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException($"{xvfb} did not report a display number");
        }
        return new TestDisplay($":{number}", server, !forSeveralRuns);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        // Started with -terminate, the server ends by itself, cleanly, once the game has disconnected.
        if (_server is { } server && !server.WaitForExit(_endsWithClients ? 10_000 : 0))
        {
            server.Kill();
            server.WaitForExit(5000);
            // A killed server leaves its socket and lock file behind.
            File.Delete($"/tmp/.X11-unix/X{Name[1..]}");
            File.Delete($"/tmp/.X{Name[1..]}-lock");
        }
        _server?.Dispose();
    }
}
