/*
 * Exercises the store that keeps saved progress as JSON in a data folder, using real files in a
 * temporary folder. Tests put something in the file's place, open a PrefsStore and check values,
 * folder entries and log lines together, because content that cannot be read is to be kept under
 * an ".unreadable-" name and reported. Saves go through Set and then Flush, and a second
 * PrefsStore on the folder shows what reached the disk. The last tests cover the lock on the data
 * folder, one of them by starting the game as a separate process.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Parkside.Desktop.Files;
using Parkside.Play.Headless;
using Parkside.SaveLoop;
using Parkside.Store;
using Xunit.Abstractions;

namespace Parkside.Tests;

public sealed class PrefsStoreTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// A new folder for each test case, because xUnit creates the class anew for each; Dispose
    /// removes it with whatever the case left inside.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("parkside-store-").FullName;
    private readonly RecordingLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Missing_keys_read_0_and_flushed_values_survive_a_reopen()
    {
        var store = new PrefsStore(_dir, _log, SystemFiles.Store);
        Assert.Equal(0, store.Get("saved0"));
        store.Set("saved0", 2);
        store.Set("saved7", -3);
        store.Flush();
        // A new instance has none of the first one's memory, so what it returns was read from the
        // file.
        var again = new PrefsStore(_dir, _log, SystemFiles.Store);
        Assert.Equal(2, again.Get("saved0"));
        Assert.Equal(-3, again.Get("saved7"));
        Assert.Equal(0, again.Get("saved1"));
        // One file in the folder means that the save left no temporary file beside it.
        Assert.Single(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// A save whose folder flush fails is refused after its rename went through: the folder is put back as the
    /// player last saved it (or as empty as it was), so what the next start finds is what the player was told.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_refused_after_its_rename_leaves_the_folder_as_it_was(bool savedBefore)
    {
        if (savedBefore)
        {
            var first = new PrefsStore(_dir, _log, SystemFiles.Store);
            first.Set("saved0", 1);
            Assert.True(first.Flush());
        }
        // Maps file names to their text, and is empty when nothing was saved before. Comparing it
        // again after the refused save catches leftovers as well as changed content.
        var before = Directory.GetFiles(_dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
        var files = new FolderFlushFailsOnce(SystemFiles.Store);
        var store = new PrefsStore(_dir, _log, files);
        store.Set("saved0", 2);

        Assert.False(store.Flush());
        // The store still holds the value as unsaved, which is why the second Flush below writes 2
        // without another Set.
        Assert.True(store.Unsaved);
        Assert.Equal(before, Directory.GetFiles(_dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllText));
        Assert.Contains(savedBefore ? "the previous save was put back" : "the new save was removed", _log.Lines.Last(), StringComparison.Ordinal);
        // The next save, on a folder that flushes again, is whole.
        Assert.True(store.Flush());
        Assert.Equal(2, new PrefsStore(_dir, _log, SystemFiles.Store).Get("saved0"));
    }

    /// <summary>
    /// Passes calls on to the real files, except that the first FlushFolder throws. In a save this
    /// comes after the rename, the moment when the new file is already in place.
    /// </summary>
    private sealed class FolderFlushFailsOnce(IStoreFiles files) : IStoreFiles
    {
        private bool _failed;

        public byte[]? Read(string path, int limit, out string? why) => files.Read(path, limit, out why);

        public IReadOnlyList<string> List(string dir, string prefix, string suffix) => files.List(dir, prefix, suffix);

        public bool Exists(string path) => files.Exists(path);

        public void CreateFolder(string dir) => files.CreateFolder(dir);

        public IStoreFile Create(string path, bool mustBeNew) => files.Create(path, mustBeNew);

        public void Rename(string from, string to, bool overwrite) => files.Rename(from, to, overwrite);

        public void Delete(string path) => files.Delete(path);

        public void FlushFolder(string dir)
        {
            if (!_failed)
            {
                // Set before the throw, so later flushes go through, including any made while the
                // folder is being put back.
                _failed = true;
                throw new IOException("the folder could not be flushed: Input/output error");
            }
            files.FlushFolder(dir);
        }
    }

    [SkippableFact]
    public void The_file_is_readable_by_its_owner_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix permissions");
        // The folder does not exist yet, so the store has to make it before the file can be
        // written.
        var store = new PrefsStore(Path.Combine(_dir, "fresh"), _log, SystemFiles.Store);
        store.Set("saved0", 2);
        store.Flush();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        }
    }

    /// <summary>What opening the store made of what was in its place.</summary>
    private enum Opened
    {
        /// <summary>Read whole, or nothing there: nothing kept, nothing logged.</summary>
        Read,

        /// <summary>Read with some keys as 0, and a copy kept.</summary>
        Copied,

        /// <summary>Kept aside under a new name, and read as empty.</summary>
        Moved,
    }

    /// <summary>Something in the store's place; no expectation where either way is sound.</summary>
    private sealed record Damage(string Name, Action<string> Put, Opened? Expect);

    /// <summary>
    /// Gives 29 names: saved0, saved01, and saved1 to saved27. Here saved01 and saved1 are
    /// different keys.
    /// </summary>
    private static readonly string[] GameKeys = ["saved0", "saved01", .. Enumerable.Range(1, 27).Select(k => $"saved{k}")];

    private static readonly bool Unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>
    /// Yields the cases lazily. A Put expects a path where nothing exists yet, and an Expect of
    /// null accepts any of the three outcomes.
    /// </summary>
    private IEnumerable<Damage> Damages()
    {
        var save = RealSave();
        Damage Bytes(string name, byte[] bytes, Opened? expect) => new(name, path => File.WriteAllBytes(path, bytes), expect);
        byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

        yield return Bytes("0 bytes", [], Opened.Moved);
        // Tries each proper prefix of a real save. Even one that lacks just the last byte has to
        // be refused, so a half-written file is not taken for progress.
        for (var n = 1; n < save.Length; n++)
        {
            yield return Bytes($"a save cut to {n} bytes", save[..n], Opened.Moved);
        }
        for (var i = 0; i < save.Length; i++)
        {
            var flipped = save.ToArray();
            // Flipping the lowest bit may break the syntax or leave a sound save with another
            // value: the digit 2 (0x32) becomes 3 (0x33). That is why no outcome is expected.
            flipped[i] ^= 1;
            yield return Bytes($"a save with byte {i} flipped", flipped, null);
        }
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(16).NextBytes(garbage);
        yield return Bytes("garbage", garbage, Opened.Moved);
        yield return Bytes("control characters", Text("\u0000\u0001garbage"), Opened.Moved);
        // The byte 0xFF cannot occur in UTF-8.
        yield return Bytes("a byte that is not UTF-8 between the keys", [.. Text("{\"saved0\": 2,"), 0xFF, .. Text(" \"saved1\": 1}")], Opened.Moved);
        yield return Bytes("a byte that is not UTF-8 in a key", [.. Text("{\"saved"), 0xFF, .. Text("\": 1}")], Opened.Moved);
        // 0xC3 opens a two-byte sequence and needs a byte from 0x80 to 0xBF next; the "(" that
        // follows is 0x28.
        yield return Bytes("a cut sequence in a string value", [.. Text("{\"saved0\": 2, \"saved1\": \""), 0xC3, .. Text("(\"}")], Opened.Moved);
        // The escape is the first half of a surrogate pair without its second half, so the key is
        // not valid text although the file's bytes are.
        yield return Bytes("a lone surrogate escape in a key", Text("{\"saved\\ud800\": 1}"), Opened.Moved);
        yield return new Damage("100 MB", path =>
        {
            using var file = File.Create(path);
            file.Write(save);
            // Stretches a valid save to 104,857,600 bytes. Together with the limit on allocation
            // in the test, this shows that the store does not load such a file whole.
            file.SetLength(100L << 20);
        }, Opened.Moved);
        yield return Bytes("an array", Text("[1, 2, 3]"), Opened.Moved);
        yield return Bytes("an array of a save", [.. Text("["), .. save, .. Text("]")], Opened.Moved);
        yield return Bytes("nesting 10,000 deep", Text("{\"saved0\": " + new string('[', 10_000) + new string(']', 10_000) + "}"), Opened.Moved);
        // 2147483648 is one more than the largest 32-bit integer. Since saved0 is sound, the file
        // stays in use and a copy is kept.
        yield return Bytes("huge numbers", Text("{\"saved0\": 2, \"saved1\": 1e999999, \"saved2\": 123456789012345678901234567890, \"saved3\": 2147483648}"), Opened.Copied);
        yield return Bytes("floats", Text("{\"saved0\": 2, \"saved1\": 1.0, \"saved2\": 0.5, \"saved3\": -1e2}"), Opened.Copied);
        yield return Bytes("strings and other values", Text("{\"saved0\": 2, \"saved1\": \"3\", \"saved2\": null, \"saved3\": true, \"saved4\": {\"x\": 1}, \"saved5\": [1]}"), Opened.Copied);
        yield return Bytes("a repeated key", Text("{\"saved0\": 2, \"saved0\": 1}"), Opened.Moved);
        yield return Bytes("a key repeated through an escape", Text("{\"saved0\": 2, \"saved\\u0030\": 1}"), Opened.Moved);
        yield return Bytes("text after the keys", Text("{\"saved0\": 2} {}"), Opened.Moved);
        // The mark is three bytes before the opening brace and has to be accepted without a copy
        // or a log line.
        yield return Bytes("a save after a byte order mark", [.. Encoding.UTF8.Preamble, .. save], Opened.Read);
        yield return new Damage("a link to a save elsewhere", path => File.CreateSymbolicLink(path, WriteElsewhere(save)), Opened.Read);
        // A link whose target is missing counts as no file at all: nothing is kept and nothing is
        // logged.
        yield return new Damage("a link to nothing", path => File.CreateSymbolicLink(path, Path.Combine(_dir, "nothing")), Opened.Read);
        yield return new Damage("an empty folder", path => Directory.CreateDirectory(path), Opened.Moved);
        yield return new Damage("a folder with a file in it", path => File.WriteAllText(Path.Combine(Directory.CreateDirectory(path).FullName, "x"), "x"), Opened.Moved);
        if (Unix)
        {
            // Reading to the end would never finish here, and opening the pipe in the next case
            // would wait for a writer.
            yield return new Damage("a link to a device without end", path => File.CreateSymbolicLink(path, "/dev/zero"), Opened.Moved);
            yield return new Damage("a pipe", MakeFifo, Opened.Moved);
            // Root reads any file, and then the store reads it whole.
            yield return new Damage("a save its owner may not read", path =>
            {
                // The bytes go in first, because the mode set below also stops this process from
                // opening the file, unless it runs as root.
                File.WriteAllBytes(path, save);
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(path, UnixFileMode.None);
                }
            }, Environment.UserName == "root" ? Opened.Read : Opened.Moved);
        }
    }

    /// <summary>
    /// Lets the store write the file itself, so the damaged cases follow its format if that
    /// changes. It lives in its own folder, apart from the cases.
    /// </summary>
    private byte[] RealSave()
    {
        var store = new PrefsStore(Path.Combine(_dir, "real"), _log, SystemFiles.Store);
        foreach (var (key, value) in Saves.Values(3))
        {
            store.Set(key, value);
        }
        store.Flush();
        return File.ReadAllBytes(store.FilePath);
    }

    private string WriteElsewhere(byte[] bytes)
    {
        var path = Path.Combine(_dir, $"elsewhere-{Guid.NewGuid():N}.json");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
    }

    /// <summary>What is at the path, without opening anything that is not a file with bytes in it.</summary>
    private static string Snapshot(string path)
    {
        // The link is looked at first, because the checks below follow links and would describe
        // the target instead.
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            return $"a link to {target}";
        }
        if (Directory.Exists(path))
        {
            return $"a folder of {string.Join(", ", Directory.GetFileSystemEntries(path).Select(Path.GetFileName))}";
        }
        // A pipe reports a length of 0 and is answered here; opening it for a hash would wait for
        // a writer.
        if (!info.Exists || info.Length == 0)
        {
            return info.Exists ? "0 bytes" : "nothing";
        }
        try
        {
            using var file = info.OpenRead();
            // Hashes from the stream, so the 100 MB case is not held in memory.
            return $"{info.Length} bytes {Convert.ToHexString(SHA256.HashData(file))}";
        }
        catch (UnauthorizedAccessException)
        {
            // The length can still be read without permission to open the file, so such a save is
            // compared by length alone.
            return $"{info.Length} bytes nobody may read";
        }
    }

    [Fact]
    public async Task Whatever_is_in_the_files_place_the_game_starts_and_keeps_what_it_could_not_read()
    {
        var started = new HashSet<string>();
        var rows = 0;
        foreach (var damage in Damages())
        {
            // The counter gives each case its own folder and ends up as the number of cases in the
            // output.
            var dir = Directory.CreateDirectory(Path.Combine(_dir, $"case-{rows++}")).FullName;
            var path = Path.Combine(dir, PrefsStore.FileName);
            damage.Put(path);
            // Taken before the store is opened, as the reference for both the kept entry and the
            // state after the next save.
            var before = Snapshot(path);
            var linked = new FileInfo(path).LinkTarget;
            var elsewhere = linked is not null && File.Exists(linked) ? Snapshot(linked) : null;
            // The cases share one test, so the failure text has to name the one that broke.
            void Must(bool holds, string what)
            {
                if (!holds)
                {
                    throw new Xunit.Sdk.XunitException($"{damage.Name}: {what}");
                }
            }

            var log = new RecordingLog();
            long allocated = 0;
            // Only a guard against hanging the run, as a pipe with no writer would.
            var opening = Task.Run(() =>
            {
                // The counter belongs to the current thread, so both readings are taken inside the
                // task, around the constructor.
                var start = GC.GetAllocatedBytesForCurrentThread();
                var opened = new PrefsStore(dir, log, SystemFiles.Store);
                allocated = GC.GetAllocatedBytesForCurrentThread() - start;
                return opened;
            });
            PrefsStore store;
            try
            {
                // The timeout ends the waiting and not the task, which is enough to fail the test
                // with the name of the case.
                store = await opening.WaitAsync(TimeSpan.FromSeconds(30));
            }
            catch (TimeoutException)
            {
                throw new Xunit.Sdk.XunitException($"{damage.Name}: opening the store waits");
            }
            // The limit is 1 << 20, or 1,048,576 bytes, whatever the size of the file in the
            // store's place.
            Must(allocated < 1 << 20, $"opening the store took {allocated} bytes");
            Must(!log.Lines.Any(l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal)), "a trace in the log");

            var kept = Directory.GetFileSystemEntries(dir, PrefsStore.FileName + ".unreadable-*");
            // Without a kept entry the file was read. With one, a path that still exists means a
            // copy was made, and an empty place means the file itself was moved.
            var how = kept.Length == 0 ? Opened.Read : Path.Exists(path) ? Opened.Copied : Opened.Moved;
            Must(damage.Expect is null || how == damage.Expect, $"{how}, not {damage.Expect}: {string.Join(" ", log.Lines)}");
            // Keeping something goes with exactly one log line, and a plain read with none.
            Must(kept.Length <= 1 && log.Lines.Count == (how == Opened.Read ? 0 : 1), $"kept {kept.Length} times, logged {string.Join(" ", log.Lines)}");
            // Looks at the kept entry when there is one and else at the path itself, so a plain
            // read must not alter the file either.
            Must(Snapshot(kept.Length == 1 ? kept[0] : path) == before, "what was there was not kept as it was");
            Must(how != Opened.Moved || store.Values.Count == 0, "a file kept aside gave values");
            // The start reads the game's keys only: once for each set of their values is enough.
            if (started.Add(string.Join(",", GameKeys.Select(store.Get))))
            {
                TestWorld.StartOn(store, log);
            }

            store.Set("saved1", 5);
            Must(store.Flush(), "the next save failed: " + string.Join(" ", log.Lines));
            Must(kept.Length == 0 || Snapshot(kept[0]) == before, "the next save changed the kept file");
            // When the store's path is a link, the save must not write through it into the file it
            // points to.
            Must(elsewhere is null || Snapshot(linked!) == elsewhere, "the next save changed the linked file");
            var again = new PrefsStore(dir, new RecordingLog(), SystemFiles.Store);
            // The value has to come back through a new store, and no temporary file may remain in
            // the folder.
            Must(again.Get("saved1") == 5 && Directory.GetFiles(dir, ".*.tmp").Length == 0, "the next save did not hold");
        }
        output.WriteLine($"{rows} kinds of damage, {started.Count} game starts");
    }

    [SkippableFact]
    public void A_file_that_cannot_be_kept_aside_is_not_saved_over_until_it_can()
    {
        // On Linux a full path may be 4095 bytes: deep enough, the file and a temporary file beside it fit, and
        // the longer name it would be kept under does not.
        Skip.IfNot(OperatingSystem.IsLinux(), "Linux path limit");
        var deep = _dir;
        // One round adds 201 characters, a separator and 200 letters. Starting from 40 characters,
        // 19 rounds reach 3859 and the loop stops; the last folder then adds a separator and 200
        // letters to reach 4060.
        while (deep.Length < 4060 - 201)
        {
            deep = Path.Combine(deep, new string('d', 200));
        }
        deep = Path.Combine(deep, new string('e', 4060 - deep.Length - 1));
        Directory.CreateDirectory(deep);
        var path = Path.Combine(deep, PrefsStore.FileName);
        // A repeated key makes the file unreadable even when both values agree.
        File.WriteAllText(path, "{\"saved0\": 2, \"saved0\": 2}");

        var store = new PrefsStore(deep, _log, SystemFiles.Store);
        Assert.Empty(store.Values);
        Assert.Contains(_log.Lines, l => l.Contains("cannot be kept aside", StringComparison.Ordinal));
        store.Set("saved0", 2);
        // Drops the line logged on opening, so the check for a single line below sees what Flush
        // wrote.
        _log.Lines.Clear();
        Assert.False(store.Flush());
        // The player's file must be untouched, since no copy of it exists elsewhere.
        Assert.Equal("{\"saved0\": 2, \"saved0\": 2}", File.ReadAllText(path));
        Assert.Contains("does not save over it", Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(deep, ".*.tmp"));

        // Once the file is gone from its place, the next save goes through.
        File.Delete(path);
        // The same store still holds saved0 = 2 from the refused save, so no new Set is needed.
        Assert.True(store.Flush());
        Assert.Equal(2, new PrefsStore(deep, _log, SystemFiles.Store).Get("saved0"));
    }

    [Fact]
    public void A_failed_save_says_why_once_leaves_no_temporary_file_and_the_next_save_tries_again()
    {
        // Opened while the path is still empty, so the trouble below meets the save and not the
        // reading.
        var store = new PrefsStore(_dir, _log, SystemFiles.Store);
        var path = Path.Combine(_dir, PrefsStore.FileName);
        // A folder appearing in the file's place after the store was read: the rename over it fails.
        Directory.CreateDirectory(Path.Combine(path, "in-the-way"));
        store.Set("saved0", 2);
        Assert.False(store.Flush());
        Assert.Contains("could not be written", Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_dir, ".*.tmp"));
        Directory.Delete(path, recursive: true);
        // The failed save did not drop the value, so flushing again is enough once the folder is
        // gone.
        Assert.True(store.Flush());
        Assert.Equal(2, new PrefsStore(_dir, _log, SystemFiles.Store).Get("saved0"));
    }

    [Theory]
    [InlineData(PrefsStore.FileName)]
    [InlineData(ComfortSettings.FileName)]
    public void Temporary_files_of_processes_that_are_gone_are_removed_when_the_file_is_read(string file)
    {
        int gone;
        // Starts a short program and waits for its end, to get a process id that was real but is
        // no longer running.
        using (var exited = Process.Start(new ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!)
        {
            exited.WaitForExit();
            gone = exited.Id;
        }
        var stale = Path.Combine(_dir, $".{file}.{gone}.tmp");
        var running = Path.Combine(_dir, $".{file}.1.tmp");
        // The test's own process is running too, so a temporary file that bears its id has to
        // stay.
        var mine = Path.Combine(_dir, $".{file}.{Environment.ProcessId}.tmp");
        foreach (var temp in new[] { stale, running, mine })
        {
            File.WriteAllText(temp, "{}");
        }
        // The clean-up belongs to whichever class reads the file, so the case opens the reader
        // that goes with the name.
        if (file == PrefsStore.FileName)
        {
            _ = new PrefsStore(_dir, _log, SystemFiles.Store);
        }
        else
        {
            _ = ComfortSettings.Load(_dir, _log, SystemFiles.Store);
        }
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(running), "process 1 is running; its temporary file may be in use");
        Assert.True(File.Exists(mine));
    }

    [Fact]
    public void Values_that_are_not_32_bit_integers_read_0_and_the_rest_are_kept()
    {
        var path = Path.Combine(_dir, PrefsStore.FileName);
        File.WriteAllText(path, "{\"saved0\": 2, \"saved1\": 99999999999, \"saved2\": \"x\", \"saved3\": -7}");
        // Nothing is flushed between launches, so the store meets the same bytes three times.
        for (var launch = 0; launch < 3; launch++)
        {
            var store = new PrefsStore(_dir, _log, SystemFiles.Store);
            Assert.Equal(2, store.Get("saved0"));
            Assert.Equal(0, store.Get("saved1"));
            Assert.Equal(0, store.Get("saved2"));
            Assert.Equal(-7, store.Get("saved3"));
        }
        // The hand-edited original is copied beside the store once, not once a launch.
        Assert.Single(Directory.GetFiles(_dir, "*.unreadable-*"));
        Assert.Contains(_log.Lines, l => l.Contains("already kept as", StringComparison.Ordinal));
    }

    public static TheoryData<string, byte[], string> Unreadable()
    {
        byte[] Text(string text) => Encoding.UTF8.GetBytes(text);
        // The text before the spaces is 12 characters and the closing brace is 1, so MaxFileBytes
        // - 13 spaces make the file exactly as large as is allowed. The last case adds one more
        // space, which JSON permits, so its size alone is at fault.
        var largest = Text("{\"saved0\": 2" + new string(' ', (int)PrefsStore.MaxFileBytes - 13) + "}");
        return new()
        {
            // what is in the file's place, its bytes, why the log says it was kept aside (empty: it reads whole)
            { "bytes that are not UTF-8", [.. Text("{\"saved0\": 2,"), 0xFF, .. Text("}")], "it is not UTF-8 text" },
            { "an array", Text("[1, 2]"), "it does not hold a set of keys" },
            { "a repeated key", Text("{\"saved0\": 2, \"saved1\": [1], \"saved1\": 3}"), "the key saved1 appears more than once" },
            { "text after the keys", Text("{\"saved0\": 2} x"), "it is not readable" },
            { "a save as large as one can be", largest, "" },
            { "a byte more", [.. largest, (byte)' '], "it is larger than a save can be" },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void The_log_says_why_a_file_was_kept_aside_and_where(string what, byte[] bytes, string why)
    {
        var path = Path.Combine(_dir, PrefsStore.FileName);
        File.WriteAllBytes(path, bytes);
        var store = new PrefsStore(_dir, _log, SystemFiles.Store);
        var kept = Directory.GetFiles(_dir, PrefsStore.FileName + ".unreadable-*");
        // The case at the size limit has no reason text: it must read normally, with nothing kept
        // and nothing logged.
        if (why.Length == 0)
        {
            Assert.True(kept.Length == 0 && _log.Lines.Count == 0, what);
            Assert.Equal(2, store.Get("saved0"));
            return;
        }
        // Compares the complete log, so a second line or a wrong name for the kept file fails too.
        Assert.Equal([$"Progress file {path}: {why}; kept as {Assert.Single(kept)}, starting with no saved progress."], _log.Lines);
        Assert.Empty(store.Values);
    }

    [Fact]
    public void Keys_past_values_that_are_not_integers_still_read_and_the_copy_is_named_in_the_log()
    {
        var path = Path.Combine(_dir, PrefsStore.FileName);
        // The nested values contain keys of their own, a and x. The log is to name just the outer
        // keys, and the reader has to get past the nesting to reach saved3.
        File.WriteAllText(path, "{\"saved1\": [1, {\"a\": 2}], \"saved2\": {\"x\": [3]}, \"saved3\": 4}");
        var store = new PrefsStore(_dir, _log, SystemFiles.Store);
        Assert.Equal(4, store.Get("saved3"));
        var kept = Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".unreadable-*"));
        Assert.Equal([$"Progress file {path}: keys saved1, saved2 do not hold 32-bit integers and read as 0; kept as {kept}."], _log.Lines);
    }

    [Fact]
    public void A_damaged_file_already_kept_is_not_kept_twice_and_leaves_the_stores_place()
    {
        var path = Path.Combine(_dir, PrefsStore.FileName);
        File.WriteAllText(path, "not a save");
        _ = new PrefsStore(_dir, _log, SystemFiles.Store);
        var kept = Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".unreadable-*"));
        // Writes the same bytes again after the first file was moved away, so the second opening
        // meets content that is already kept.
        File.WriteAllText(path, "not a save");
        var store = new PrefsStore(_dir, _log, SystemFiles.Store);
        Assert.Equal(kept, Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".unreadable-*")));
        // The path is cleared even though no new copy is made, which leaves room for the next
        // save.
        Assert.False(File.Exists(path));
        // The first opening logged its own line, so the second one's is the last.
        Assert.Equal($"Progress file {path}: it is not readable; already kept as {kept}, starting with no saved progress.", _log.Lines[^1]);
        Assert.Empty(store.Values);
    }

    [SkippableFact]
    public void The_lock_makes_a_missing_data_folder_and_a_folder_that_cannot_be_made_is_not_claimed()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix permissions");
        // Two levels are missing, so the claim has to create the parent as well.
        var dir = Path.Combine(_dir, "new", "data");
        using (var claimed = PrefsStore.LockDataDir(dir, SystemFiles.Store))
        {
            // The result tells three cases apart: a file stream when the folder is claimed, null
            // when it is already held, and Stream.Null when the folder cannot be made.
            Assert.IsType<FileStream>(claimed);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, StoreFilesTests.ModeOf(Path.Combine(dir, PrefsStore.LockFileName)));
            Assert.Null(PrefsStore.LockDataDir(dir, SystemFiles.Store));
        }
        // A file where the folder should be: the game runs unclaimed, and its saves will say they failed.
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        using var unclaimed = PrefsStore.LockDataDir(file, SystemFiles.Store);
        Assert.Same(Stream.Null, unclaimed);
    }

    [Fact]
    public void The_data_folder_is_held_by_one_process_at_a_time()
    {
        using (var first = PrefsStore.LockDataDir(_dir, SystemFiles.Store))
        {
            Assert.NotNull(first);
            Assert.Null(PrefsStore.LockDataDir(_dir, SystemFiles.Store));
        }
        // The first claim ended with its using block. Disposing the stream is what lets go of the
        // folder, so this one succeeds.
        using var again = PrefsStore.LockDataDir(_dir, SystemFiles.Store);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_second_game_on_the_folder_says_it_is_running_there_while_elements_still_works()
    {
        // This process holds the folder while the programs below run, so they meet a lock held by
        // another process.
        using var game = PrefsStore.LockDataDir(_dir, SystemFiles.Store);
        var play = RunProgram("--data-dir", _dir);
        Assert.Equal(1, play.ExitCode);
        Assert.Equal($"parkside: the game is already running with the data folder {_dir}", play.Output.Trim());
        // The elements command does not need the claim, so it has to succeed while the folder is
        // held.
        var elements = RunProgram("elements", "taitlegamen", "--data-dir", _dir);
        Assert.True(elements.ExitCode == 0, elements.Output);
        Assert.StartsWith("name\tparent", elements.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the built program and waits for its end. The output is standard output followed by
    /// standard error, so a message can be checked whichever stream it went to.
    /// </summary>
    private static (int ExitCode, string Output) RunProgram(params string[] args)
    {
        // Redirecting the streams and changing the environment both need UseShellExecute to be
        // off.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Parkside.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // With no display a window could not open anyway: the game must have stopped at the lock before.
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        // Errors are read in the background while output is read to its end. Reading one after the
        // other could hang, with the program blocked on a full error pipe.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + errors.Result);
    }
}
