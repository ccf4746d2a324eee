using System.Diagnostics;
using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Proof;
using Parkside.Scene;

namespace Parkside.Play.Authoring;

/// <summary>
/// The content read again and checked as <c>validate</c> checks it, with the screens it read; put into a running
/// game only when nothing is wrong, so a broken save leaves the last good screens playing.
/// </summary>
public sealed class ContentRead
{
    private readonly Dictionary<string, Screen> _screens = new(StringComparer.Ordinal);

    private ContentRead(ContentFolder content)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            Problems = ContentCheck.Run(content, _screens);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder taken away or a file locked while it was being saved: told like any problem, and read again at the next change.
            _screens.Clear();
            Problems = [new ContentProblem(content.Relative(""), 1, $"cannot be read: {ex.Message}")];
        }
        ReadTime = clock.Elapsed;
    }

    /// <summary>Reads and checks everything; safe on any thread, as it touches no running game.</summary>
    public static ContentRead Of(ContentFolder content) => new(content);

    public IReadOnlyList<ContentProblem> Problems { get; }

    public TimeSpan ReadTime { get; }

    /// <summary>Every screen read, kept for the loads to come: a later broken change leaves these to load.</summary>
    public void KeepIn(ScreenTemplates templates)
    {
        if (Problems.Count == 0)
        {
            foreach (var screen in _screens.Values)
            {
                templates.Keep(screen);
            }
        }
    }

    /// <summary>Rebuilds the screen on show from what was read, keeping the game's state; false when nothing was put in.</summary>
    public bool ApplyTo(GameHost host)
    {
        if (Problems.Count > 0 || host.Screen is not { } shown || !_screens.Remove(shown.Name, out var fresh))
        {
            return false;
        }
        ScreenReloader.Reload(host, fresh);
        return true;
    }

    /// <summary>What an author sees of the problems: the first as FILE:LINE: MESSAGE, and how many more.</summary>
    public string? Summary => Problems.Count switch
    {
        0 => null,
        1 => Problems[0].ToString(),
        _ => $"{Problems[0]} (and {Problems.Count - 1} more)",
    };
}
