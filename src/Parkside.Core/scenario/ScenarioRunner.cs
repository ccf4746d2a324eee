using Parkside.Platform;

namespace Parkside.Scenario;

public sealed record ScenarioResult(string Path, bool Passed, int Line, string Message)
{
    public override string ToString() => Passed ? $"PASS {Path}" : $"FAIL {Path}:{Line}: {Message}";
}

/// <summary>Runs scenario files headless, each in a fresh data folder with no native library loaded.</summary>
public sealed class ScenarioRunner(ContentFolder content)
{
    private SoundBank? _sounds;

    /// <summary>Files, or every *.scn in a folder, in name order; null when a path cannot be read.</summary>
    public static List<string>? Expand(IEnumerable<string> paths, TextWriter errors)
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

    public ScenarioResult Run(string path)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "parkside-scenario-" + Guid.NewGuid().ToString("N"));
        try
        {
            _sounds ??= SoundBank.Load(content);
            GameSetup.ResetProcessState();
            var log = new RecordingLog();
            var preStore = new PrefsStore(dataDir, log);
            // One recording for the whole file, so that what was played before a restart still counts.
            var audio = new RecordingAudio();
            var session = new ScenarioSession(
                () => new GameHost(GameSetup.Headless(content, _sounds, dataDir, log, audio), GameSetup.Controllers),
                preStore);
            var lines = File.ReadAllLines(path);
            for (var i = 0; i < lines.Length; i++)
            {
                try
                {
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
        catch (ContentException ce)
        {
            return new ScenarioResult(path, false, 1, "content: " + ce.Problems[0]);
        }
        finally
        {
            GameSetup.ResetProcessState();
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }
}
