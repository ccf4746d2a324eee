using Parkside.Play.Headless;
using Parkside.SaveLoop;
using Parkside.Store;
using Xunit.Abstractions;

namespace Parkside.Tests;

/// <summary>
/// A run of saves cut off at each of its file calls, by a crash of the process and by a power loss, and with
/// each call failing in turn before the power goes.
/// </summary>
public sealed class StoreCrashTests(ITestOutputHelper output)
{
    private const int SaveCount = 3;
    private const int Seeds = 10;

    private static readonly string Dir = Path.GetFullPath("/home/player/.local/share/parkside");

    private readonly HashSet<string> _started = [];

    private enum Crash { Process, PowerLoss, FailedCallThenPowerLoss }

    /// <summary>The values of the n-th save; the 0th is the store before any save.</summary>
    private static Dictionary<string, int> SaveValues(int n) => n == 0 ? [] : Saves.Values(n);

    /// <summary>Opens the store, saves twice, opens it again as a new launch would and saves once more. Returns the last save whose flush returned true.</summary>
    private static int ScriptedRun(IStoreFiles files)
    {
        var acknowledged = 0;
        try
        {
            var store = new PrefsStore(Dir, new RecordingLog(), files);
            for (var n = 1; n <= SaveCount; n++)
            {
                if (n == SaveCount)
                {
                    store = new PrefsStore(Dir, new RecordingLog(), files);
                }
                foreach (var (key, value) in SaveValues(n))
                {
                    store.Set(key, value);
                }
                if (store.Flush())
                {
                    acknowledged = n;
                }
            }
        }
        catch (DiskCrash)
        {
        }
        return acknowledged;
    }

    /// <summary>Null when every crash holds; else the first that does not, and how.</summary>
    private string? Sweep(Func<FakeDisk, IStoreFiles> store, bool startTheGame)
    {
        var clean = new FakeDisk().WithFolder(Path.GetDirectoryName(Dir)!);
        ScriptedRun(store(clean));
        var crashes = 0;
        for (var at = 1; at <= clean.Calls.Count; at++)
        {
            foreach (var crash in Enum.GetValues<Crash>())
            {
                // Reading reports what it cannot read instead of failing.
                if (crash == Crash.FailedCallThenPowerLoss && clean.Calls[at - 1].Split(' ')[0] is "read" or "exists")
                {
                    continue;
                }
                for (var seed = 0; seed < Seeds; seed++)
                {
                    var disk = new FakeDisk { Damage = new Random(seed) }.WithFolder(Path.GetDirectoryName(Dir)!);
                    if (crash == Crash.FailedCallThenPowerLoss)
                    {
                        disk.Fault = (_, _) => disk.Calls.Count == at ? new IOException("Input/output error", 5) : null;
                    }
                    else
                    {
                        disk.CrashAt = at;
                    }
                    var acknowledged = ScriptedRun(store(disk));
                    if (crash != Crash.Process)
                    {
                        disk.PowerLoss(new Random(seed));
                    }
                    disk.CrashAt = null;
                    disk.Fault = null;
                    crashes++;
                    var where = $"{crash} at call {at} ({clean.Calls[at - 1]}), seed {seed}";
                    if (Reopened(store(disk), acknowledged, startTheGame) is { } fault)
                    {
                        return $"{where}: {fault}";
                    }
                }
            }
        }
        output.WriteLine($"{clean.Calls.Count} calls, each cut off by a process crash and a power loss and failed before a power loss, {Seeds} seeds each: {crashes} runs, all held");
        return null;
    }

    private string? Reopened(IStoreFiles files, int acknowledged, bool startTheGame)
    {
        var log = new RecordingLog();
        var store = new PrefsStore(Dir, log, files);
        var held = Enumerable.Range(0, SaveCount + 1).Where(n => SaveValues(n).OrderBy(kv => kv.Key).SequenceEqual(store.Values.OrderBy(kv => kv.Key))).ToList();
        if (held.Count == 0)
        {
            return $"the store reads as no save: {string.Join(", ", store.Values.Select(kv => $"{kv.Key}={kv.Value}"))}; {string.Join(" ", log.Lines)}";
        }
        if (held[0] < acknowledged)
        {
            return $"save {acknowledged} was acknowledged, the store holds save {held[0]}; {string.Join(" ", log.Lines)}";
        }
        // The start depends on the values only: once for each set of them is enough.
        if (startTheGame && _started.Add(string.Join(",", store.Values.OrderBy(kv => kv.Key))))
        {
            TestWorld.StartOn(store, log);
        }
        store.Set("saved1", 99);
        return store.Flush() && new PrefsStore(Dir, log, files).Get("saved1") == 99 ? null : "the next save after the crash did not hold";
    }

    [Fact]
    public void A_run_of_saves_cut_off_at_any_file_call_keeps_a_whole_save_no_older_than_the_last_acknowledged()
    {
        Assert.Null(Sweep(disk => disk, startTheGame: true));
        foreach (var safeguard in Enum.GetValues<Safeguard>())
        {
            var caught = Sweep(disk => new WithoutSafeguard(disk, safeguard), startTheGame: false);
            Assert.True(caught is not null, $"the sweep passes a store without its {safeguard}");
            output.WriteLine($"without the {safeguard}: {caught}");
        }
    }
}
