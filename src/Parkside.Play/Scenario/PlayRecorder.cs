using System.Globalization;
using System.Text;
using Parkside.Host;
using Parkside.Scene;
using Parkside.Store;

namespace Parkside.Play.Scenario;

/// <summary>
/// Writes a player's play as a scenario file that replays headless to the same state: each tap that reaches an
/// element with something to run as a click on that element, the game time between as waits of whole frames, and
/// at the end the expectations of where the play stopped. While it records, the game must run fixed frames of
/// 1/30 s on <see cref="NextFrame"/>'s clock, as a scenario does, so that the replay runs the very same frames.
/// </summary>
/// <remarks>
/// After each line the whole file is written again, with the expectations of that moment, through a temporary
/// file renamed over it: a play cut short leaves a whole file that replays as far as it got.
/// </remarks>
public sealed class PlayRecorder
{
    private const string Header = "# played in the window with --record; replays with: parkside scenario FILE";

    private readonly List<string> _lines = [];
    private long _frames;
    private long _written;
    private readonly IStoreFiles _files;

    /// <summary>The file is written through <paramref name="files"/>, so that it outlives a power loss like a save.</summary>
    public PlayRecorder(string path, IStoreFiles files)
    {
        Path = System.IO.Path.GetFullPath(path);
        _files = files;
    }

    public string Path { get; }

    /// <summary>Why the last write failed; null once one has worked.</summary>
    public string? WriteProblem { get; private set; }

    /// <summary>The lines so far, without the closing expectations.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Why a recording cannot be written to <paramref name="path"/>, found out before the play starts; null when it can.</summary>
    public static string? Problem(string path)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return $"--record {path}: that is a folder, not a file";
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            var probe = TempBeside(full);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write))
            {
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--record {path}: cannot write there: {ex.Message}";
        }
    }

    /// <summary>The opening lines: the store as the game found it, the advertising, then the title. Call before the title loads.</summary>
    public void Begin(PrefsStore store, bool adsFill)
    {
        _lines.Add(Header);
        foreach (var (key, value) in store.Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // A key no line could carry is one the game never reads.
            if (IsWord(key))
            {
                _lines.Add(Invariant($"store {key} {value}"));
            }
        }
        if (!adsFill)
        {
            _lines.Add("ads nofill");
        }
        _lines.Add("title");
    }

    /// <summary>Counts the frame about to run and gives the game time it must run at.</summary>
    public double NextFrame()
    {
        _frames++;
        return _frames / (double)ScenarioSession.FramesPerSecond;
    }

    /// <summary>The player's tap at a canvas point, carried out and written down when it runs something.</summary>
    public SceneElement? Tap(GameHost host, float x, float y)
    {
        var target = host.Screen?.HitTest(x, y);
        // Worked out before the tap, which may change what lies under the point.
        var line = target is null ? null : LineFor(target);
        var tapped = host.Tap(x, y);
        if (line is not null)
        {
            Add(host, line);
        }
        return tapped;
    }

    /// <summary>The right click that puts the held item down: each selected toggle deselected.</summary>
    public void Deselect(GameHost host)
    {
        var selected = host.Screen?.Toggles.Values.Where(t => t.isOn).Select(t => t.Name).ToList() ?? [];
        host.Deselect();
        foreach (var name in selected.Where(IsWord))
        {
            Add(host, $"deselect {name}");
        }
    }

    /// <summary>Something the window did that a scenario line says as it stands (<c>ad close</c>, <c>ad reward</c>, <c>tap OPERATION</c>).</summary>
    public void Note(GameHost host, string line) => Add(host, line);

    /// <summary>The play is over: the waits up to its last frame and the expectations of where it ended. False when the file could not be written.</summary>
    public bool Finish(GameHost host)
    {
        AddWaits();
        return Save(host);
    }

    /// <summary>Writes the file as it stands, with the expectations of this moment. False when it could not be written.</summary>
    public bool Save(GameHost host) => Write(host);

    private void Add(GameHost host, string line)
    {
        AddWaits();
        _lines.Add(line);
        Write(host);
    }

    private void AddWaits()
    {
        var left = _frames - _written;
        while (left > 0)
        {
            var n = Math.Min(left, (long)ScenarioSession.MaxWaitSeconds * ScenarioSession.FramesPerSecond);
            _lines.Add(WaitFor(n));
            left -= n;
        }
        _written = _frames;
    }

    /// <summary>A wait that runs exactly <paramref name="frames"/> frames, as short as it can be written.</summary>
    internal static string WaitFor(long frames)
    {
        for (var decimals = 3; decimals <= 6; decimals++)
        {
            // Cut, not rounded: a second rounded up could cost one frame more.
            var scale = Math.Pow(10, decimals);
            var seconds = Math.Floor(frames * scale / ScenarioSession.FramesPerSecond) / scale;
            var text = seconds.ToString("0." + new string('#', decimals), CultureInfo.InvariantCulture);
            if (ScenarioSession.Seconds(text) is { } read && ScenarioSession.FramesOf(read) == frames)
            {
                return $"wait {text}";
            }
        }
        return Invariant($"frames {frames}");
    }

    /// <summary>
    /// The line that does what a tap on <paramref name="target"/> does, or null when the tap runs nothing. A
    /// scenario's click lands on the element's centre; where something else covers that, the line names what runs.
    /// </summary>
    private static string? LineFor(SceneElement target)
    {
        var selects = target.Toggle is { isOn: false };
        if (!selects && target.TapOperation is null)
        {
            return null;
        }
        var r = target.DrawRect;
        if (IsWord(target.Name) && target.Screen.HitTest(r.CentreX, r.CentreY) == target)
        {
            return $"click {target.Name}";
        }
        return selects ? $"select {target.Toggle!.Name}" : $"tap {target.TapOperation}";
    }

    /// <summary>
    /// Where the game is: the screen, the shown views (and the authored ones it hid), the item bar, every other element
    /// the play turned on or off, the selection, the flags set, the music and the store.
    /// </summary>
    public static IEnumerable<string> Expectations(GameHost host)
    {
        if (host.Screen is not { } screen)
        {
            yield break;
        }
        yield return $"expect screen {screen.Name}";
        foreach (var root in screen.Roots.Where(e => (e.IsOn || e.AuthoredOn) && IsWord(e.Name)))
        {
            yield return $"expect {(root.IsOn ? "visible" : "hidden")} {root.Name}";
        }
        // The item pages whole, every icon and after-use marker on or off; of the rest, what the play changed.
        var pages = screen.DrawOrder.Where(e => e.Toggle is not null).Select(e => e.Parent).Distinct().ToList();
        foreach (var e in screen.DrawOrder.Where(e => e.Parent is { } p && IsWord(e.Name) && (pages.Contains(p) || e.IsOn != e.AuthoredOn)))
        {
            yield return $"expect {(e.IsOn ? "on" : "off")} {e.Name}";
        }
        foreach (var toggle in screen.Toggles.Values.Where(t => t.isOn && IsWord(t.Name)))
        {
            yield return $"expect selected {toggle.Name}";
        }
        if (host.Controller is { } controller)
        {
            foreach (var flag in controller.FlagNames.Where(f => controller.Flag(f) == true))
            {
                yield return $"expect flag {flag} true";
            }
        }
        yield return $"expect flag {nameof(ProcessState.tudukikarahajimeru)} {(host.Process.tudukikarahajimeru ? "true" : "false")}";
        if (host.Audio is { } audio)
        {
            yield return $"expect music {(audio.MusicPlaying ? "playing" : "stopped")}";
        }
        foreach (var (key, value) in host.Services.Store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Where(p => IsWord(p.Key)))
        {
            yield return Invariant($"expect store {key} {value}");
        }
    }

    private bool Write(GameHost host)
    {
        var text = new StringBuilder();
        foreach (var line in _lines)
        {
            text.Append(line).Append('\n');
        }
        text.Append("# where the play ended\n");
        foreach (var line in Expectations(host))
        {
            text.Append(line).Append('\n');
        }
        var temp = TempBeside(Path);
        try
        {
            // The store's own file calls: .NET's flush to disk passes over a disk that did not take the bytes.
            using (var file = _files.Create(temp, mustBeNew: false))
            {
                file.Write(Encoding.UTF8.GetBytes(text.ToString()));
                file.Flush();
            }
            _files.Rename(temp, Path, overwrite: true);
            _files.FlushFolder(System.IO.Path.GetDirectoryName(Path)!);
            WriteProblem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                _files.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            WriteProblem = ex.Message;
            return false;
        }
    }

    private static string TempBeside(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, $".{System.IO.Path.GetFileName(path)}.{Environment.ProcessId}.tmp");

    /// <summary>A name a line can carry: one word, no comment sign.</summary>
    private static bool IsWord(string name) => name.Length > 0 && !name.Any(c => char.IsWhiteSpace(c) || c == '#');

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
