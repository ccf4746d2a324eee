using Parkside.Content;
using Parkside.Host;
using Parkside.Log;
using Parkside.Play.Headless;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.Play.Scenario;

public sealed record ScenarioResult(string Path, bool Passed, int Line, string Message)
{
    /// <summary>The file could not be read or has no commands: it checked nothing.</summary>
    public bool CheckedNothing { get; init; }

    public override string ToString() =>
        OneLine.Of(Passed ? $"PASS {Path}" : Line > 0 ? $"FAIL {Path}:{Line}: {Message}" : $"FAIL {Path}: {Message}");
}

/// <summary>
/// Runs scenario files headless, each in a fresh data folder with no native library loaded. The content is read
/// once per runner: every game gets its own copy of the screens as read, so files can run side by side.
/// </summary>
public sealed class ScenarioRunner(ContentFolder content)
{
    private readonly ScreenTemplates _templates = new(content, GameSetup.Game.Screens);
    private readonly Lazy<SoundBank> _sounds = new(() => SoundBank.Load(content));

    /// <summary>Plays each file as the window does when nothing is due: the frames with nothing to do are slept through.</summary>
    public bool SkipsRestingFrames { get; init; }

    /// <summary>
    /// Runs the files, or every *.scn in the folders, printing a line for each and then the closing line.
    /// Exits 0 when all pass, 1 when one fails, and 2 when a path cannot be read or nothing was checked.
    /// </summary>
    public int RunAll(IReadOnlyList<string> paths, TextWriter output, TextWriter errors)
    {
        var files = Expand(paths, errors);
        if (files is null)
        {
            return 2;
        }
        if (files.Count == 0)
        {
            errors.WriteLine($"no scenario files in {string.Join(", ", paths)}");
            return 2;
        }
        var results = new ScenarioResult?[files.Count];
        var printed = 0;
        // Each file is a game of its own, so they run at once; their lines still come out in the files' order.
        Parallel.For(0, files.Count, i =>
        {
            var result = Run(files[i]);
            lock (results)
            {
                results[i] = result;
                for (; printed < results.Length && results[printed] is { } next; printed++)
                {
                    output.WriteLine(next);
                }
            }
        });
        var passed = results.Count(r => r!.Passed);
        output.WriteLine($"{passed} passed, {results.Length - passed} failed");
        return results.Any(r => r!.CheckedNothing) ? 2 : passed == results.Length ? 0 : 1;
    }

    /// <summary>Files, or every *.scn in a folder, in name order; null when a path cannot be read.</summary>
    private static List<string>? Expand(IEnumerable<string> paths, TextWriter errors)
    {
        var files = new List<string>();
        foreach (var p in paths)
        {
            if (Directory.Exists(p))
            {
                files.AddRange(Directory.GetFiles(p, "*.scn").Order(StringComparer.Ordinal));
            }
            else if (File.Exists(p))
            {
                files.Add(p);
            }
            else
            {
                errors.WriteLine($"cannot read {p}");
                return null;
            }
        }
        return files;
    }

    /// <summary>The lines of a scenario file, or the failure of a file that cannot be read or has no commands.</summary>
    public static (string[]? Lines, ScenarioResult? Failure) ReadLines(string path)
    {
        var (text, line, problem) = TextFile.Read(path);
        if (text is null)
        {
            return (null, new ScenarioResult(path, false, line, problem) { CheckedNothing = true });
        }
        var lines = text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
        if (!lines.Any(l => ScenarioSession.Command(l).Length > 0))
        {
            var why = text.Length == 0 ? "the file is empty (or not a regular file)" : "the file has no commands";
            return (null, new ScenarioResult(path, false, 0, why) { CheckedNothing = true });
        }
        return (lines, null);
    }

    /// <param name="beforeLine">called before each line runs, with the session and the line's number from 1</param>
    public ScenarioResult Run(string path, Action<ScenarioSession, int, string>? beforeLine = null)
    {
        var (lines, failure) = ReadLines(path);
        if (lines is null)
        {
            return failure!;
        }
        var dataDir = Path.Combine(Path.GetTempPath(), "parkside-scenario-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sounds = _sounds.Value;
            var log = new RecordingLog();
            var preStore = new PrefsStore(dataDir, log, StoreFiles.Managed);
            // One recording for the whole file, so that what was played before a restart still counts.
            var audio = new RecordingAudio();
            var session = new ScenarioSession(
                () => new GameHost(HeadlessServices.Create(content, sounds, dataDir, log, audio, templates: _templates), GameSetup.Game),
                preStore) { SkipsRestingFrames = SkipsRestingFrames };
            return Play(path, lines, session, beforeLine);
        }
        catch (ContentException ce)
        {
            return new ScenarioResult(path, false, 1, "content: " + ce.Problems[0]);
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }

    /// <summary>Plays the lines on a session the caller made, such as one whose games share a data folder with others.</summary>
    public static ScenarioResult Play(string path, IReadOnlyList<string> lines, ScenarioSession session, Action<ScenarioSession, int, string>? beforeLine = null)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            try
            {
                beforeLine?.Invoke(session, i + 1, lines[i]);
                session.Execute(lines[i]);
            }
            catch (ScenarioFailure f)
            {
                return new ScenarioResult(path, false, i + 1, f.Message);
            }
            catch (ContentException ce)
            {
                return new ScenarioResult(path, false, i + 1, "content: " + ce.Problems[0]);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A fault in the game fails this file; the other files still run.
                return new ScenarioResult(path, false, i + 1, $"the game failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        return new ScenarioResult(path, true, 0, "");
    }
}
