using Parkside.Host;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;

namespace Parkside.Desktop;

/// <summary>Something that plays in the window beside the player: a scenario run before the window shows, or the autoplay.</summary>
public interface IScriptedPlay
{
    /// <summary>
    /// Called once the title is loaded; gives the game to show, or none when the play did not hold (it has said
    /// why). <paramref name="fresh"/> makes the game of a restarted program.
    /// </summary>
    GameHost? Begin(GameHost title, Func<GameHost> fresh);

    /// <summary>Called at the start of each frame; gives the game to go on with.</summary>
    GameHost Frame(GameHost host);

    /// <summary>Whether <see cref="Frame"/> still plays: then no frame may be slept through.</summary>
    bool Playing => true;
}

/// <summary>
/// A scenario file played fast-forward before the window shows its result. A line that does not hold stops it:
/// the state shown would not be the one the file describes.
/// </summary>
public sealed class PreparedPlay(string path, string[] lines, TextWriter errors) : IScriptedPlay
{
    public GameHost? Begin(GameHost title, Func<GameHost> fresh)
    {
        var session = Session(title, fresh);
        foreach (var (line, number) in lines.Select((l, i) => (l, i + 1)))
        {
            try
            {
                session.Execute(line);
            }
            catch (ScenarioFailure f)
            {
                errors.WriteLine($"parkside: --prepare {path}:{number}: {f.Message}");
                return null;
            }
        }
        return session.Host ?? title;
    }

    public GameHost Frame(GameHost host) => host;

    public bool Playing => false;

    /// <summary>A session whose first <c>title</c> is the game already shown, and whose restarts start fresh ones.</summary>
    internal static ScenarioSession Session(GameHost title, Func<GameHost> fresh)
    {
        GameHost? current = null;
        return new ScenarioSession(() =>
        {
            // The old game's music ends with it, as it does when a program quits.
            current?.Audio?.Stop();
            current = current is null ? title : fresh();
            return current;
        }, title.Services.Store);
    }
}

/// <summary>
/// The walkthrough played in the window at the game's own speed, for a person to watch: each tap after a short
/// pause, each wait as long as the game takes. A line that does not hold stops it; the player can carry on.
/// </summary>
public sealed class Autoplay(IReadOnlyList<string> lines, TextWriter errors) : IScriptedPlay
{
    /// <summary>How long a watcher gets to see each state before the next tap.</summary>
    public const double PauseBeforeTap = 0.45;

    /// <summary>
    /// Added to every wait: the file's waits are counted in the fixed frames of a headless run, while the window's
    /// frames fall where they may.
    /// </summary>
    public const double WaitMargin = 0.15;

    private ScenarioSession? _session;
    private int _next;
    private double _resumeAt;
    private bool _tapPaused;

    public bool Done => _next >= lines.Count;

    public bool Playing => !Done;

    public GameHost? Begin(GameHost title, Func<GameHost> fresh)
    {
        _session = PreparedPlay.Session(title, fresh);
        _resumeAt = title.Now + 1.0;
        return title;
    }

    public GameHost Frame(GameHost host)
    {
        while (!Done && host.Now >= _resumeAt)
        {
            var line = ScenarioSession.Command(lines[_next]);
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words.FirstOrDefault())
            {
                case null:
                    _next++;
                    continue;
                case "wait" when double.TryParse(words[^1], System.Globalization.CultureInfo.InvariantCulture, out var seconds):
                    _resumeAt = host.Now + seconds + WaitMargin;
                    _next++;
                    return host;
                case "frames" when int.TryParse(words[^1], out var frames):
                    _resumeAt = host.Now + (frames / 30.0) + WaitMargin;
                    _next++;
                    return host;
                case "click" when !_tapPaused:
                    _tapPaused = true;
                    _resumeAt = host.Now + PauseBeforeTap;
                    return host;
            }
            _tapPaused = false;
            try
            {
                _session!.Execute(line);
            }
            catch (ScenarioFailure f)
            {
                errors.WriteLine($"autoplay: {Walkthrough.FileName}:{_next + 1}: {f.Message}");
                _next = lines.Count;
                return _session!.Host ?? host;
            }
            _next++;
            if (Done)
            {
                Console.Out.WriteLine("autoplay: the walkthrough is over");
            }
            if (_session.Host is { } now && now != host)
            {
                // A restart: the new game's clock starts with its first frame.
                return now;
            }
        }
        return host;
    }
}
