using Parkside.Content;
using Parkside.Desktop.Files;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Scenario;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.SaveLoop;

/// <summary>
/// Plays one scenario on a progress store in a real folder through the system's own file calls, so that a tracer
/// outside can watch or fail the save's calls while the game shows what a player would see.
/// </summary>
public static class PlayOnDisk
{
    /// <summary>Prints the scenario's result line and the log; exits 0 when it passed, 1 when not.</summary>
    public static int Run(string dataDir, string contentDir, string scenario)
    {
        var content = new ContentFolder(contentDir);
        var (lines, failure) = ScenarioRunner.ReadLines(scenario);
        if (lines is null)
        {
            Console.WriteLine(failure);
            return 1;
        }
        // The log goes to the console: the folder is the store's alone, so the trace shows only its calls.
        using var log = FileLog.ToConsole(Console.Error);
        var store = new PrefsStore(dataDir, log, SystemFiles.Store);
        var sounds = SoundBank.Load(content);
        var session = new ScenarioSession(() => new GameHost(HeadlessServices.Create(content, sounds, dataDir, log, store: store), GameSetup.Game), store);
        var result = ScenarioRunner.Play(scenario, lines, session);
        Console.WriteLine(result);
        return result.Passed ? 0 : 1;
    }
}
