using System.Diagnostics;
using Parkside.Platform;

namespace Parkside.Tests;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("parkside-store-").FullName;
    private readonly RecordingLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Missing_keys_read_0_and_flushed_values_survive_a_reopen()
    {
        var store = new PrefsStore(_dir, _log);
        Assert.Equal(0, store.Get("saved0"));
        store.Set("saved0", 2);
        store.Set("saved7", -3);
        store.Flush();
        var again = new PrefsStore(_dir, _log);
        Assert.Equal(2, again.Get("saved0"));
        Assert.Equal(-3, again.Get("saved7"));
        Assert.Equal(0, again.Get("saved1"));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [SkippableFact]
    public void The_file_is_readable_by_its_owner_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix permissions");
        var store = new PrefsStore(Path.Combine(_dir, "fresh"), _log);
        store.Set("saved0", 2);
        store.Flush();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        }
    }

    public static TheoryData<string, byte[]> UnreadableContents() => new()
    {
        { "cut short", "{\"saved0\": 2, \"saved1\""u8.ToArray() },
        { "garbage", "\u0000\u0001garbage"u8.ToArray() },
        { "a list, not keys", "[1, 2, 3]"u8.ToArray() },
        { "empty", [] },
        { "a repeated key", "{\"saved0\": 2, \"saved0\": 1}"u8.ToArray() },
        { "a key repeated through an escape", "{\"saved0\": 2, \"saved\\u0030\": 1}"u8.ToArray() },
        { "a byte that is not UTF-8 in a key", [.. "{\"saved"u8, 0xFF, .. "\": 1}"u8] },
        { "a lone surrogate escape in a key", "{\"saved\\ud800\": 1}"u8.ToArray() },
        { "text after the keys", "{\"saved0\": 2} {}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableContents))]
    public void An_unreadable_file_is_kept_aside_as_it_was_and_read_as_empty(string kind, byte[] bytes)
    {
        var path = Path.Combine(_dir, PrefsStore.FileName);
        File.WriteAllBytes(path, bytes);
        var store = new PrefsStore(_dir, _log);
        Assert.True(store.Values.Count == 0, kind);
        var aside = Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(_log.Lines, l => l.Contains("kept as", StringComparison.Ordinal));
        // A save afterwards does not touch the kept copy.
        store.Set("saved0", 2);
        Assert.True(store.Flush());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(2, new PrefsStore(_dir, _log).Get("saved0"));
    }

    /// <summary>What a player or a tool may leave in the file's place: none of it is waited on or saved into.</summary>
    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("empty folder")]
    [InlineData("folder with a file in it")]
    public void Something_other_than_a_file_in_its_place_is_kept_aside_without_waiting(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix file kinds");
        var path = Path.Combine(_dir, PrefsStore.FileName);
        switch (kind)
        {
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            default:
                Directory.CreateDirectory(path);
                if (kind == "folder with a file in it")
                {
                    File.WriteAllText(Path.Combine(path, "x"), "x");
                }
                break;
        }
        // Only a guard against hanging the run: a pipe with no writer blocks an ordinary open for good.
        var opening = Task.Run(() => new PrefsStore(_dir, _log));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(30)), "opening the store waited on the pipe");
        var store = opening.Result;
        Assert.Empty(store.Values);
        Assert.Single(Directory.GetFileSystemEntries(_dir, PrefsStore.FileName + ".unreadable-*"));
        store.Set("saved0", 2);
        Assert.True(store.Flush());
        Assert.True(File.Exists(path));
        Assert.Equal(2, new PrefsStore(_dir, _log).Get("saved0"));
        Assert.Empty(Directory.GetFiles(_dir, ".*.tmp"));
    }

    [SkippableFact]
    public void A_file_its_owner_may_not_read_is_kept_aside_not_saved_over()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix permissions");
        Skip.If(Environment.UserName == "root", "root reads any file");
        var path = Path.Combine(_dir, PrefsStore.FileName);
        var before = new PrefsStore(_dir, _log);
        before.Set("saved0", 2);
        before.Set("saved5", 1);
        before.Flush();
        var length = new FileInfo(path).Length;
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.None);
        }
        var store = new PrefsStore(_dir, _log);
        Assert.Empty(store.Values);
        var aside = Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".unreadable-*"));
        Assert.Equal(length, new FileInfo(aside).Length);
        Assert.True(store.Flush());
        Assert.Equal(length, new FileInfo(aside).Length);
    }

    [SkippableFact]
    public void A_file_that_cannot_be_kept_aside_is_not_saved_over_until_it_can()
    {
        // On Linux a full path may be 4095 bytes: deep enough, the file and a temporary file beside it fit, and
        // the longer name it would be kept under does not.
        Skip.IfNot(OperatingSystem.IsLinux(), "Linux path limit");
        var deep = _dir;
        while (deep.Length < 4060 - 201)
        {
            deep = Path.Combine(deep, new string('d', 200));
        }
        deep = Path.Combine(deep, new string('e', 4060 - deep.Length - 1));
        Directory.CreateDirectory(deep);
        var path = Path.Combine(deep, PrefsStore.FileName);
        File.WriteAllText(path, "{\"saved0\": 2, \"saved0\": 2}");

        var store = new PrefsStore(deep, _log);
        Assert.Empty(store.Values);
        Assert.Contains(_log.Lines, l => l.Contains("cannot be kept aside", StringComparison.Ordinal));
        store.Set("saved0", 2);
        _log.Lines.Clear();
        Assert.False(store.Flush());
        Assert.Equal("{\"saved0\": 2, \"saved0\": 2}", File.ReadAllText(path));
        Assert.Contains("does not save over it", Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(deep, ".*.tmp"));

        // Once the file is gone from its place, the next save goes through.
        File.Delete(path);
        Assert.True(store.Flush());
        Assert.Equal(2, new PrefsStore(deep, _log).Get("saved0"));
    }

    [Fact]
    public void A_failed_save_says_why_once_leaves_no_temporary_file_and_the_next_save_tries_again()
    {
        var store = new PrefsStore(_dir, _log);
        var path = Path.Combine(_dir, PrefsStore.FileName);
        // A folder appearing in the file's place after the store was read: the rename over it fails.
        Directory.CreateDirectory(Path.Combine(path, "in-the-way"));
        store.Set("saved0", 2);
        Assert.False(store.Flush());
        Assert.Contains("could not be written", Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_dir, ".*.tmp"));
        Directory.Delete(path, recursive: true);
        Assert.True(store.Flush());
        Assert.Equal(2, new PrefsStore(_dir, _log).Get("saved0"));
    }

    [Fact]
    public void Temporary_files_of_processes_that_are_gone_are_removed_when_the_store_opens()
    {
        int gone;
        using (var exited = Process.Start(new ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!)
        {
            exited.WaitForExit();
            gone = exited.Id;
        }
        var stale = Path.Combine(_dir, $".{PrefsStore.FileName}.{gone}.tmp");
        var running = Path.Combine(_dir, $".{PrefsStore.FileName}.1.tmp");
        var mine = Path.Combine(_dir, $".{PrefsStore.FileName}.{Environment.ProcessId}.tmp");
        foreach (var temp in new[] { stale, running, mine })
        {
            File.WriteAllText(temp, "{}");
        }
        _ = new PrefsStore(_dir, _log);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(running), "process 1 is running; its temporary file may be in use");
        Assert.True(File.Exists(mine));
    }

    [Fact]
    public void An_oversized_file_is_kept_aside()
    {
        File.WriteAllText(Path.Combine(_dir, PrefsStore.FileName), new string(' ', (int)PrefsStore.MaxFileBytes + 1));
        var store = new PrefsStore(_dir, _log);
        Assert.Empty(store.Values);
        Assert.Single(Directory.GetFiles(_dir, "*.unreadable-*"));
    }

    [Fact]
    public void Values_that_are_not_32_bit_integers_read_0_and_the_rest_are_kept()
    {
        var path = Path.Combine(_dir, PrefsStore.FileName);
        File.WriteAllText(path, "{\"saved0\": 2, \"saved1\": 99999999999, \"saved2\": \"x\", \"saved3\": -7}");
        for (var launch = 0; launch < 3; launch++)
        {
            var store = new PrefsStore(_dir, _log);
            Assert.Equal(2, store.Get("saved0"));
            Assert.Equal(0, store.Get("saved1"));
            Assert.Equal(0, store.Get("saved2"));
            Assert.Equal(-7, store.Get("saved3"));
        }
        // The hand-edited original is copied beside the store once, not once a launch.
        Assert.Single(Directory.GetFiles(_dir, "*.unreadable-*"));
        Assert.Contains(_log.Lines, l => l.Contains("already kept as", StringComparison.Ordinal));
    }

    [Fact]
    public void The_data_folder_is_held_by_one_process_at_a_time()
    {
        using (var first = PrefsStore.LockDataDir(_dir))
        {
            Assert.NotNull(first);
            Assert.Null(PrefsStore.LockDataDir(_dir));
        }
        using var again = PrefsStore.LockDataDir(_dir);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_second_game_on_the_folder_says_it_is_running_there_while_elements_still_works()
    {
        using var game = PrefsStore.LockDataDir(_dir);
        var play = RunProgram("--data-dir", _dir);
        Assert.Equal(1, play.ExitCode);
        Assert.Equal($"parkside: the game is already running with the data folder {_dir}", play.Output.Trim());
        var elements = RunProgram("elements", "taitlegamen", "--data-dir", _dir);
        Assert.True(elements.ExitCode == 0, elements.Output);
        Assert.StartsWith("name\tparent", elements.Output, StringComparison.Ordinal);
    }

    private static (int ExitCode, string Output) RunProgram(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Parkside.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // With no display a window could not open anyway: the game must have stopped at the lock before.
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + errors.Result);
    }
}
