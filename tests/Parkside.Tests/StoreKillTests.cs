using System.Collections.Concurrent;
using System.Diagnostics;
using Parkside.Desktop.Files;
using Parkside.Play.Headless;
using Parkside.SaveLoop;
using Parkside.Store;
using Xunit.Abstractions;

namespace Parkside.Tests;

/// <summary>A real process that saves without end, killed at random moments.</summary>
public sealed class StoreKillTests(ITestOutputHelper output)
{
    /// <summary>PARKSIDE_KILLS sets how many, for the long run the README gives.</summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("PARKSIDE_KILLS"), out var n) ? n : 100;

    [Fact]
    public void A_process_killed_while_saving_leaves_a_whole_save_no_older_than_the_last_it_acknowledged()
    {
        var kills = Kills;
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var faults = new ConcurrentQueue<string>();
        var watch = Stopwatch.StartNew();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            var dir = Directory.CreateTempSubdirectory("parkside-kill-").FullName;
            try
            {
                var random = new Random(worker);
                for (var kill = worker; kill < kills; kill += workers)
                {
                    if (KillWhileSaving(dir, random) is { } fault)
                    {
                        faults.Enqueue($"kill {kill}: {fault}");
                        return;
                    }
                }
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        });
        output.WriteLine($"{kills} kills in {watch.Elapsed.TotalSeconds:0.0} s on {workers} folders at once");
        Assert.Empty(faults);
    }

    /// <summary>Null when the folder holds up after the kill, else what went wrong.</summary>
    private static string? KillWhileSaving(string dir, Random random)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Parkside.SaveLoop.dll"));
        start.ArgumentList.Add(dir);
        int acknowledged;
        string errors;
        using (var saver = Process.Start(start)!)
        {
            var errorText = saver.StandardError.ReadToEndAsync();
            if (!int.TryParse(saver.StandardOutput.ReadLine(), out acknowledged))
            {
                saver.Kill();
                return "the saving process did not save: " + errorText.Result;
            }
            // A save takes about a millisecond: the kill lands anywhere in the next few dozen.
            Thread.Sleep(random.Next(20));
            saver.Kill();
            while (saver.StandardOutput.ReadLine() is { } line)
            {
                // A number cut short by the kill only understates what was acknowledged.
                if (int.TryParse(line, out var n))
                {
                    acknowledged = n;
                }
            }
            saver.WaitForExit();
            errors = errorText.Result;
        }
        var log = new RecordingLog();
        var store = new PrefsStore(dir, log, SystemFiles.Store);
        var saved = store.Get("saved1");
        if (log.Lines.Count > 0 || errors.Length > 0)
        {
            return string.Join(" ", log.Lines) + errors;
        }
        if (!store.Values.OrderBy(kv => kv.Key).SequenceEqual(Saves.Values(saved).OrderBy(kv => kv.Key)))
        {
            return $"the file holds no save that was written: {File.ReadAllText(store.FilePath)}";
        }
        // One save further is possible: its flush returned, and the kill came before it was printed.
        if (saved < acknowledged || saved > acknowledged + 1)
        {
            return $"save {acknowledged} was acknowledged last, the file holds save {saved}";
        }
        var left = Directory.GetFiles(dir, ".*.tmp");
        return left.Length == 0 ? null : $"the next start left {string.Join(", ", left)}";
    }
}
