using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Parkside.Platform;

/// <summary>
/// Every file call the progress store makes, one method each, so that a test can fail or cut off any one of
/// them. Failures are <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </summary>
public interface IStoreFiles
{
    /// <summary>At most <paramref name="limit"/> bytes; null when nothing is there, and null with why not when what is there cannot be read.</summary>
    byte[]? Read(string path, int limit, out string? why);

    /// <summary>Full paths of the files in the folder whose names start with the prefix and end with the suffix.</summary>
    IReadOnlyList<string> List(string dir, string prefix, string suffix);

    bool Exists(string path);

    /// <summary>Creates the folder, owner-only, with any missing parents, and makes a new one survive a power loss.</summary>
    void CreateFolder(string dir);

    /// <summary>Opens an owner-only file for writing: a new one, or emptied unless <paramref name="mustBeNew"/>.</summary>
    IStoreFile Create(string path, bool mustBeNew);

    /// <summary>Gives a file, or a folder, a new name; with overwrite a file under that name is replaced in one step.</summary>
    void Rename(string from, string to, bool overwrite);

    /// <summary>Makes the names last created, renamed or deleted in the folder survive a power loss.</summary>
    void FlushFolder(string dir);

    /// <summary>Nothing happens when there is no such file.</summary>
    void Delete(string path);
}

public interface IStoreFile : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Returns once what was written is on the disk.</summary>
    void Flush();
}

/// <summary>The store's file calls on the real disk.</summary>
public sealed class StoreFiles : IStoreFiles
{
    public static readonly StoreFiles Disk = new();

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private StoreFiles()
    {
    }

    public byte[]? Read(string path, int limit, out string? why)
    {
        why = null;
        if (Directory.Exists(path))
        {
            why = "it is a folder, not a file";
            return null;
        }
        try
        {
            using var file = OpenForReading(path, out why);
            if (file is null)
            {
                return null;
            }
            if (!file.CanSeek)
            {
                why = "it is not a regular file";
                return null;
            }
            var buffer = new byte[limit];
            var length = 0;
            for (int n; length < buffer.Length && (n = file.Read(buffer, length, buffer.Length - length)) > 0;)
            {
                length += n;
            }
            return buffer[..length];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = $"it cannot be read ({ex.Message})";
            return null;
        }
    }

    /// <summary>Opens without waiting: a pipe in the file's place would otherwise block until something writes to it.</summary>
    private static FileStream? OpenForReading(string path, out string? why)
    {
        why = null;
        if (!Posix.Supported)
        {
            return File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1) : null;
        }
        var fd = Posix.Open(path, Posix.ReadOnly | Posix.NonBlock | Posix.NoCtty | Posix.CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is not (Posix.NoEntry or Posix.NotDirectory))
            {
                why = $"it cannot be read ({Marshal.GetPInvokeErrorMessage(errno)})";
            }
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    public IReadOnlyList<string> List(string dir, string prefix, string suffix) =>
        Directory.EnumerateFiles(dir, prefix + "*" + suffix).ToList();

    public bool Exists(string path) => Path.Exists(path);

    public void CreateFolder(string dir) => CreateDataDir(dir);

    /// <summary>
    /// Owner-only, with any missing parents. A folder it creates is flushed into its parent: without that the
    /// first save could be acknowledged and still vanish with the folder in a power loss.
    /// </summary>
    public static void CreateDataDir(string dir)
    {
        if (Directory.Exists(dir))
        {
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
        }
        else
        {
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        if (Path.GetDirectoryName(Path.GetFullPath(dir)) is { } parent)
        {
            Disk.FlushFolder(parent);
        }
    }

    public IStoreFile Create(string path, bool mustBeNew)
    {
        var options = new FileStreamOptions { Mode = mustBeNew ? FileMode.CreateNew : FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        return new DiskFile(new FileStream(path, options));
    }

    private sealed class DiskFile(FileStream stream) : IStoreFile
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        public void Flush() => stream.Flush(flushToDisk: true);

        public void Dispose() => stream.Dispose();
    }

    public void Rename(string from, string to, bool overwrite)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            // A rename needs only the folder, so even a file nobody may read can be moved.
            File.Move(from, to, overwrite);
        }
    }

    /// <summary>.NET has no call for flushing a folder. As with its flush of a file, a folder that cannot be flushed at all is not an error.</summary>
    public void FlushFolder(string dir)
    {
        if (!Posix.Supported)
        {
            return;
        }
        var fd = Posix.Open(dir, Posix.ReadOnly | Posix.CloseOnExec);
        if (fd < 0)
        {
            return;
        }
        var failed = Posix.Fsync(fd) < 0 ? Marshal.GetLastPInvokeError() : 0;
        _ = Posix.Close(fd);
        if (failed != 0 && !Posix.CannotSync(failed))
        {
            throw new IOException($"the folder {dir} could not be flushed: {Marshal.GetPInvokeErrorMessage(failed)}", failed);
        }
    }

    public void Delete(string path) => File.Delete(path);
}

/// <summary>Temporary files of a write that a process did not live to finish, named after that process.</summary>
public static class StaleTemps
{
    public static void Remove(IStoreFiles files, string dir, string prefix, string suffix)
    {
        IReadOnlyList<string> temps;
        try
        {
            temps = files.List(dir, prefix, suffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var temp in temps)
        {
            var pid = Path.GetFileName(temp)[prefix.Length..^suffix.Length];
            if (int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id != Environment.ProcessId && !IsRunning(id))
            {
                try
                {
                    files.Delete(temp);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
