/*
 * Runs the store's file calls in a temporary folder that each test gets for itself and that
 * Dispose deletes. FlushLog sits between StoreFiles and the system's native calls, noting each
 * flushed path and then passing the call on, so the flushes still happen while a test reads which
 * they were. The tests are skipped outside Linux and macOS, as they rest on Unix modes and named
 * pipes.
 */
using System.Diagnostics;
using Microsoft.Win32.SafeHandles;
using Parkside.Desktop.Files;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>The store's own file calls on the real disk: what they refuse, what they keep private, what they flush.</summary>
public sealed class StoreFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("parkside-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// GetUnixFileMode is not supported on Windows, so other systems get an empty mode; compare the
    /// result only behind a platform check.
    /// </summary>
    internal static UnixFileMode ModeOf(string path) =>
        OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() ? File.GetUnixFileMode(path) : default;

    /// <summary>The system's calls, with the folders and files they flush written down.</summary>
    private sealed class FlushLog(INativeFiles inner) : INativeFiles
    {
        public List<string> Flushed { get; } = [];

        public FileStream? OpenForReading(string path, out string? why) => inner.OpenForReading(path, out why);

        public SafeFileHandle OpenAppend(string path) => inner.OpenAppend(path);

        public void AppendOnce(SafeFileHandle file, byte[] line) => inner.AppendOnce(file, line);

        public void FlushFile(FileStream file)
        {
            // Noted before the inner call, so a flush that throws is in the list too.
            Flushed.Add(file.Name);
            inner.FlushFile(file);
        }

        public void FlushFolder(string dir)
        {
            Flushed.Add(dir);
            inner.FlushFolder(dir);
        }
    }

    [SkippableFact]
    public void A_new_folder_is_its_owners_alone_and_its_name_is_flushed_into_its_parent()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix permissions");
        var native = new FlushLog(SystemFiles.Native);
        var files = new StoreFiles(native);
        var dir = Path.Combine(_dir, "data");
        files.CreateFolder(dir);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, ModeOf(dir));
        // A folder's name is an entry in its parent, so the parent is what must be flushed for the
        // new folder to outlast a power loss.
        Assert.Equal([_dir], native.Flushed);
        // There already: nothing to make, nothing to flush.
        files.CreateFolder(dir);
        Assert.Single(native.Flushed);
    }

    [SkippableFact]
    public void A_file_that_must_be_new_never_replaces_one_and_every_file_is_flushed_and_its_owners_alone()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Unix permissions");
        var native = new FlushLog(SystemFiles.Native);
        var files = new StoreFiles(native);
        var path = Path.Combine(_dir, "kept");
        Write(files, path, mustBeNew: true, "first");
        // Exactly one flush, the file's own: this comes from the Flush in Write, and neither
        // creating nor closing the file may add another.
        Assert.Equal([path], native.Flushed);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, ModeOf(path));
        // Throws accepts IOException itself and no subclass. The read after it shows that the
        // refused call left the old text whole.
        Assert.Throws<IOException>(() => Write(files, path, mustBeNew: true, "second"));
        Assert.Equal("first", File.ReadAllText(path));
        Write(files, path, mustBeNew: false, "third");
        Assert.Equal("third", File.ReadAllText(path));
    }

    private static void Write(IStoreFiles files, string path, bool mustBeNew, string text)
    {
        using var file = files.Create(path, mustBeNew);
        file.Write(System.Text.Encoding.UTF8.GetBytes(text));
        file.Flush();
    }

    [SkippableFact]
    public void A_read_stops_at_its_limit_and_says_why_it_read_nothing()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes");
        var files = SystemFiles.Store;
        var path = Path.Combine(_dir, "long");
        File.WriteAllBytes(path, new byte[100]);
        // A limit below the file's length gives the first 10 bytes and no reason; one above it
        // gives all 100.
        Assert.Equal(10, files.Read(path, 10, out var why)?.Length);
        Assert.Null(why);
        Assert.Equal(100, files.Read(path, 1000, out _)?.Length);

        Assert.Null(files.Read(Path.Combine(_dir, "missing"), 10, out why));
        // Null alone does not mean trouble: a missing file gives no reason, while a folder or a
        // pipe gives one.
        Assert.Null(why);
        Assert.Null(files.Read(_dir, 10, out why));
        Assert.Equal("it is a folder, not a file", why);
        var pipe = Path.Combine(_dir, "pipe");
        using (var mkfifo = Process.Start("mkfifo", [pipe]))
        {
            mkfifo.WaitForExit();
        }
        // Nobody writes to this pipe, and a plain blocking open for reading would wait for a
        // writer, so Read has to refuse it without hanging.
        Assert.Null(files.Read(pipe, 10, out why));
        Assert.Equal("it is not a regular file", why);
    }
}
