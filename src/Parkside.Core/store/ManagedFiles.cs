using Microsoft.Win32.SafeHandles;

namespace Parkside.Store;

/// <summary>What .NET alone can do of <see cref="INativeFiles"/>: no folder flush, and appends that seek to the end first.</summary>
public sealed class ManagedFiles : INativeFiles
{
    public FileStream? OpenForReading(string path, out string? why)
    {
        why = null;
        return File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1) : null;
    }

    public SafeFileHandle OpenAppend(string path) =>
        File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    public void AppendOnce(SafeFileHandle file, byte[] line) => RandomAccess.Write(file, line, RandomAccess.GetLength(file));

    public void FlushFile(FileStream file) => file.Flush(flushToDisk: true);

    public void FlushFolder(string dir)
    {
    }
}
