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
        try
        {
            return Play(options, scripted, afterFrame, log);
        }
        catch (ContentException ex)
        {
            foreach (var problem in ex.Problems)
            {
                Console.Error.WriteLine(problem);
            }
            return 1;
        }
    }

    private static int Play(PlayOptions options, IScriptedPlay? scripted, Action<GameHost, TimeSpan>? afterFrame, FileLog log)
    {
        using var session = WindowSession.Open(options, log);
        if (session is null)
        {
            Console.Error.WriteLine("parkside: the window could not be opened (no OpenGL?)");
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
