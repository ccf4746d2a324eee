using Parkside.Content;
using Parkside.Desktop.Files;
using Parkside.Host;

namespace Parkside.Desktop;

/// <summary>Plays the game in a window: each frame routes input, runs the game, then draws.</summary>
public static class DesktopGame
{
    /// <param name="afterFrame">told each frame's work, the wait for the next frame left out, for benchmarks</param>
    public static int Run(PlayOptions options, IScriptedPlay? scripted = null, Action<GameHost, TimeSpan>? afterFrame = null)
    {
        if (GameWindow.NoDisplayReason() is { } reason)
        {
            Console.Error.WriteLine(reason);
            return 1;
        }
        using var log = new FileLog(options.DataDir, SystemFiles.Native);
        // A windowed program started from the desktop has no console: what stops the game goes to the log file too.
        try
        {
            return Play(options, scripted, afterFrame, log);
        }
        catch (ContentException ex)
        {
            foreach (var problem in ex.Problems)
            {
                log.Error(problem.ToString());
            }
            return 1;
        }
        catch (Exception ex) when (Logged(log, ex))
        {
            throw;
        }
    }

    /// <summary>Writes down a failure the game does not handle, then lets it end the program as it would have.</summary>
    private static bool Logged(FileLog log, Exception ex)
    {
        log.Error($"the game stopped on an unexpected error: {ex}");
        return false;
    }

    private static int Play(PlayOptions options, IScriptedPlay? scripted, Action<GameHost, TimeSpan>? afterFrame, FileLog log)
    {
        using var session = WindowSession.Open(options, log);
        if (session is null)
        {
            log.Error("the window could not be opened (no OpenGL?)");
            return 1;
        }
        if (!session.Begin(scripted))
        {
            return 1;
        }
        session.RunUntilClosed(afterFrame);
        return session.Finish() ? 0 : 1;
    }
}
