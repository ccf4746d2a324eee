using System.Diagnostics;
using System.Text.RegularExpressions;
using Parkside.Store;
using Xunit.Abstractions;

namespace Parkside.Tests;

/// <summary>
/// The save on a real folder through the system's own file calls, watched and failed from outside by strace:
/// the game plays in a helper process, continues an old save, and the player taps the save button.
/// </summary>
public sealed partial class RealDiskSaveTests(ITestOutputHelper output) : IDisposable
{
    private const string OldSave = "{\"saved0\": 2, \"saved3\": 1}";

    private readonly string _dir = Directory.CreateTempSubdirectory("parkside-disk-").FullName;

    private string DataDir => Path.Combine(_dir, "data");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_save_writes_a_temporary_file_flushes_it_renames_it_over_the_old_and_flushes_the_folder()
    {
        var run = Play("saveendtext", inject: null);

        Assert.True(run.Passed, run.Output);
        output.WriteLine(string.Join('\n', run.Calls));
        Assert.Equal(
        [
            "openat(DIR/.progress.json.PID.tmp, O_WRONLY|O_CREAT) = FD",
            "write(DIR/.progress.json.PID.tmp) = N",
            "fsync(DIR/.progress.json.PID.tmp) = 0",
            "rename(DIR/.progress.json.PID.tmp, DIR/progress.json) = 0",
            "openat(DIR, O_RDONLY) = FD",
            "fsync(DIR) = 0",
        ], run.Calls);
        Assert.Equal(28, new PrefsStore(DataDir, new Play.Headless.RecordingLog(), Desktop.Files.SystemFiles.Store).Values.Count);
    }

    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        // the fault, the call it hits, what the player sees, what the log says, what the folder holds after
        { "fsync:error=EIO:when=1", "fsync(DIR/.progress.json.PID.tmp) = -1 EIO", "savefailtext", "did not reach the disk: Input/output error", "the old save" },
        { "fsync:error=EIO:when=2", "fsync(DIR) = -1 EIO", "savefailtext", "could not be flushed: Input/output error; the previous save was put back.", "the old save" },
        { "fsync:error=EINTR:when=1", "fsync(DIR/.progress.json.PID.tmp) = -1 EINTR", "saveendtext", "", "the new save" },
        { "fsync:error=EINTR:when=2", "fsync(DIR) = -1 EINTR", "saveendtext", "", "the new save" },
    };

    /// <summary>
    /// A failed fsync refuses the save, and the folder holds the old save whole, as the player was told: where only
    /// the folder's flush failed, the rename had gone through, and the old save is put back over it. A signal that
    /// cuts an fsync short is not a failure: the flush is tried again.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Faults))]
    public void A_failed_flush_refuses_the_save_and_leaves_one_whole_save(string inject, string hit, string shown, string logged, string left)
    {
        var run = Play(shown, inject);

        output.WriteLine(string.Join('\n', run.Calls));
        Assert.True(run.Passed, run.Output);
        Assert.Contains(hit + " (INJECTED)", run.Calls);
        var why = run.Errors.Split('\n').Where(l => l.Contains("could not be written", StringComparison.Ordinal)).ToArray();
        if (logged.Length == 0)
        {
            Assert.Empty(why);
            // The interrupted flush was made again, and then it held.
            Assert.Equal(hit.Replace("-1 EINTR", "0", StringComparison.Ordinal), run.Calls.Last(c => c.StartsWith(hit[..hit.IndexOf('=', StringComparison.Ordinal)], StringComparison.Ordinal)));
        }
        else
        {
            Assert.Contains(logged, Assert.Single(why), StringComparison.Ordinal);
        }
        var onDisk = File.ReadAllText(Path.Combine(DataDir, PrefsStore.FileName));
        Assert.Equal(left, onDisk == OldSave ? "the old save" : new PrefsStore(DataDir, new Play.Headless.RecordingLog(), Desktop.Files.SystemFiles.Store).Values.Count == 28 ? "the new save" : onDisk);
        Assert.Equal([PrefsStore.FileName], Directory.GetFiles(DataDir).Select(Path.GetFileName));
    }

    private sealed record Run(bool Passed, string Output, string Errors, List<string> Calls);

    /// <summary>Continues the old save, taps the save button and expects <paramref name="shown"/>, under strace.</summary>
    private Run Play(string shown, string? inject)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "strace is Linux's");
        Skip.If(Which("strace") is null, "strace is not installed (.ci/run installs it)");
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, PrefsStore.FileName), OldSave);
        var scenario = Path.Combine(_dir, "save.scn");
        File.WriteAllLines(scenario, ["title", "click loadbotan", "wait 1.7", "click savebotan", $"expect visible {shown}"]);
        var trace = Path.Combine(_dir, "trace");
        var start = new ProcessStartInfo("strace") { RedirectStandardOutput = true, RedirectStandardError = true };
        // One file a thread: no call of the save is cut in two by another thread's.
        foreach (var arg in new[] { "-ff", "-y", "-qq", "-e", "trace=openat,write,pwrite64,fsync,rename,renameat,renameat2", "-o", trace })
        {
            start.ArgumentList.Add(arg);
        }
        if (inject is not null)
        {
            start.ArgumentList.Add("-e");
            start.ArgumentList.Add("inject=" + inject);
        }
        foreach (var arg in new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Parkside.SaveLoop.dll"), DataDir, "--play", Path.Combine(TestWorld.RepoRoot, "content"), scenario })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The save's thread, from the creation of the temporary file: before it the store read the old save.
        var calls = Directory.GetFiles(_dir, "trace.*")
            .Select(f => File.ReadAllLines(f).Select(Call).OfType<string>().SkipWhile(c => !c.Contains("O_CREAT", StringComparison.Ordinal)).ToList())
            .SingleOrDefault(c => c.Count > 0) ?? [];
        return new Run(process.ExitCode == 0, text + errors.Result, errors.Result, calls);
    }

    /// <summary>A traced call on the data folder with the folder, the process and the descriptors named alike; null for any other.</summary>
    private string? Call(string line)
    {
        var m = TracedCall().Match(line);
        if (!m.Success || !line.Contains(DataDir, StringComparison.Ordinal))
        {
            return null;
        }
        var (name, args, result) = (m.Groups["name"].Value, m.Groups["args"].Value, m.Groups["result"].Value);
        string Path(string s) => TempOfProcess().Replace(s.Replace(DataDir, "DIR", StringComparison.Ordinal), ".PID.tmp");
        var paths = QuotedOrNamed().Matches(args).Select(p => p.Groups["path"].Value).Where(p => p.StartsWith(DataDir, StringComparison.Ordinal)).ToList();
        var error = ErrorName().Match(result);
        var outcome = error.Success ? $"-1 {error.Value}" : name switch
        {
            "openat" => "FD",
            "write" or "pwrite64" => "N",
            _ => result.Split(' ')[0],
        };
        var injected = result.Contains("(INJECTED)", StringComparison.Ordinal) ? " (INJECTED)" : "";
        return name switch
        {
            "openat" => $"openat({Path(paths[0])}, {Flags(args)}) = {outcome}{injected}",
            "pwrite64" or "write" => $"write({Path(paths[0])}) = {outcome}{injected}",
            "rename" or "renameat" or "renameat2" => $"rename({string.Join(", ", paths.Select(Path))}) = {outcome}{injected}",
            _ => $"{name}({Path(paths[0])}) = {outcome}{injected}",
        };
    }

    /// <summary>Whether the call opened for writing and created, or only read: the rest of the flags vary by runtime.</summary>
    private static string Flags(string args) => (args.Contains("O_WRONLY", StringComparison.Ordinal), args.Contains("O_CREAT", StringComparison.Ordinal)) switch
    {
        (true, true) => "O_WRONLY|O_CREAT",
        (true, false) => "O_WRONLY",
        _ => "O_RDONLY",
    };

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    [GeneratedRegex(@"^(?<name>\w+)\((?<args>.*)\)\s+= (?<result>.*)$")]
    private static partial Regex TracedCall();

    /// <summary>A path as strace shows it: quoted, or after a descriptor's number in angle brackets.</summary>
    [GeneratedRegex("\"(?<path>[^\"]*)\"|<(?<path>[^>]*)>")]
    private static partial Regex QuotedOrNamed();

    [GeneratedRegex(@"\.\d+\.tmp")]
    private static partial Regex TempOfProcess();

    [GeneratedRegex(@"\bE[A-Z]+\b")]
    private static partial Regex ErrorName();
}
