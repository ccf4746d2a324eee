/*
 * Holds each file as a byte array in one dictionary keyed by its exact path, so a store can write,
 * rename and list without a disk. Create puts an empty entry there, and each Write replaces it
 * with everything written so far, so a reader sees the bytes before any flush.
 */
using Parkside.Store;

namespace Parkside.Play.Headless;

/// <summary>
/// The progress store's files kept in memory, for runs that start thousands of games: no disk, no flush waits,
/// and nothing left behind.
/// </summary>
public sealed class MemoryStoreFiles : IStoreFiles
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public byte[]? Read(string path, int limit, out string? why)
    {
        why = null;
        // The slice is a copy cut to limit: a 10-byte file read with limit 4 gives its first 4
        // bytes.
        return _files.TryGetValue(path, out var bytes) ? bytes[..Math.Min(limit, bytes.Length)] : null;
    }

    /// <summary>
    /// The folder is compared as text, so files in subfolders are left out.
    /// </summary>
    public IReadOnlyList<string> List(string dir, string prefix, string suffix) =>
        _files.Keys.Where(p => Path.GetDirectoryName(p) == dir && Path.GetFileName(p) is var n
            && n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(suffix, StringComparison.Ordinal)).ToList();

    public bool Exists(string path) => _files.ContainsKey(path);

    public void CreateFolder(string dir)
    {
    }

    public IStoreFile Create(string path, bool mustBeNew)
    {
        if (mustBeNew && _files.ContainsKey(path))
        {
            throw new IOException($"{path} already exists");
        }
        _files[path] = [];
        // The callback is tied to the path, not to the entry: finish writing before a Rename, or a
        // later Write brings the old name back.
        return new File(bytes => _files[path] = bytes);
    }

    public void Rename(string from, string to, bool overwrite)
    {
        if (!_files.Remove(from, out var bytes))
        {
            throw new FileNotFoundException($"no file {from}");
        }
        if (!overwrite && _files.ContainsKey(to))
        {
            // The entry was taken out above, so it goes back before the throw and a refused rename
            // changes nothing.
            _files[from] = bytes;
            throw new IOException($"{to} already exists");
        }
        _files[to] = bytes;
    }

    public void FlushFolder(string dir)
    {
    }

    public void Delete(string path) => _files.Remove(path);

    private sealed class File(Action<byte[]> keep) : IStoreFile
    {
        private readonly MemoryStream _written = new();

        public void Write(ReadOnlySpan<byte> bytes)
        {
            _written.Write(bytes);
            keep(_written.ToArray());
        }

        public void Flush()
        {
        }

        public void Dispose() => _written.Dispose();
    }
}
