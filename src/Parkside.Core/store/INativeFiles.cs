using Microsoft.Win32.SafeHandles;

namespace Parkside.Store;

/// <summary>
/// The file calls .NET does not offer: opening without waiting on a pipe in a file's place, appending with one
/// write that lands at the end however many processes write, flushing a file so that a disk's error is never
/// lost, and flushing a folder. The desktop program brings the C library's where there is one;
/// <see cref="ManagedFiles"/> does what .NET alone can.
/// </summary>
public interface INativeFiles
{
    /// <summary>Null when nothing is there, and null with why not when what is there cannot be opened.</summary>
    FileStream? OpenForReading(string path, out string? why);

    /// <summary>Opens a file for appending, creating it owner-only, and makes an existing one owner-only.</summary>
    SafeFileHandle OpenAppend(string path);

    /// <summary>One write for the whole line; a short or failed write (a full disk) loses the rest of it.</summary>
    void AppendOnce(SafeFileHandle file, byte[] line);

    /// <summary>Returns once what was written to the file is on the disk; a disk that did not take it is an <see cref="IOException"/>.</summary>
    void FlushFile(FileStream file);

    /// <summary>Makes the names last created, renamed or deleted in the folder survive a power loss; a folder that cannot be flushed at all is not an error.</summary>
    void FlushFolder(string dir);
}
