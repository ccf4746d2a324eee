using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Parkside.Store;

namespace Parkside.Desktop.Files;

/// <summary>The C library's file calls, where .NET has none of its own.</summary>
internal sealed class LibcFiles : INativeFiles
{
    /// <summary>Opens without waiting: a pipe in the file's place would otherwise block until something writes to it.</summary>
    public FileStream? OpenForReading(string path, out string? why)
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

    public SafeFileHandle OpenAppend(string path) => Posix.OpenAppend(path);

    public void AppendOnce(SafeFileHandle file, byte[] line) => Posix.AppendOnce(file, line);

    /// <summary>The file's own fsync, so that a disk that did not take the bytes fails the write instead of passing unseen.</summary>
    public void FlushFile(FileStream file)
    {
        if (!Posix.Supported)
        {
            file.Flush(flushToDisk: true);
            return;
        }
        file.Flush();
        var failed = Posix.Sync(file.SafeFileHandle);
        if (failed != 0 && !Posix.CannotSync(failed))
        {
            throw new IOException($"{file.Name} did not reach the disk: {Marshal.GetPInvokeErrorMessage(failed)}", failed);
        }
    }

    /// <summary>As with a file, a folder whose file system cannot flush it is not an error.</summary>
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
        var failed = Posix.Sync(fd);
        _ = Posix.Close(fd);
        if (failed != 0 && !Posix.CannotSync(failed))
        {
            throw new IOException($"the folder {dir} could not be flushed: {Marshal.GetPInvokeErrorMessage(failed)}", failed);
        }
    }
}
