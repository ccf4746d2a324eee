using Parkside.Store;

namespace Parkside.Tests;

/// <summary>The process stops in the middle of a file call.</summary>
internal sealed class DiskCrash : Exception;

/// <summary>
/// An in-memory disk for the progress store that numbers its calls and can cut off or fail any one of them.
/// Beside what the running system shows it keeps what a power loss would leave: each file's bytes as of its
/// last flush, and the names in a folder as of the folder's last flush.
/// </summary>
internal sealed class FakeDisk : IStoreFiles
{
    private sealed class Node(bool folder)
    {
        public bool IsFolder { get; } = folder;
        public byte[] Data { get; set; } = [];
        public byte[] Flushed { get; set; } = [];
        public (int Offset, byte[] Bytes)? LastUnflushed { get; set; }
    }

    private sealed record NameChange(string Folder, Action<Dictionary<string, Node>> Apply);

    private Dictionary<string, Node> _names = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node> _lasting = new(StringComparer.Ordinal);
    private readonly List<NameChange> _unflushed = [];

    public FakeDisk()
    {
        var root = Path.GetPathRoot(Path.GetFullPath("/"))!;
        _names[root] = _lasting[root] = new Node(folder: true);
    }

    /// <summary>Calls made so far, each as "kind path".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The number of the call (from 1) at which the process stops.</summary>
    public int? CrashAt { get; set; }

    /// <summary>How much of the write cut off by the crash lands.</summary>
    public Random Damage { get; set; } = new(0);

    /// <summary>Given the kind of call and its path, the failure to throw in its place.</summary>
    public Func<string, string, Exception?>? Fault { get; set; }

    /// <summary>A folder that is there from the start, with its parents.</summary>
    public FakeDisk WithFolder(string dir)
    {
        for (var d = dir; !_names.ContainsKey(d); d = Path.GetDirectoryName(d)!)
        {
            _names[d] = _lasting[d] = new Node(folder: true);
        }
        return this;
    }

    /// <summary>What the running system shows: null when nothing is there. Setting puts a file in place that has lasted.</summary>
    public byte[]? this[string path]
    {
        get => _names.TryGetValue(path, out var node) && !node.IsFolder ? node.Data : null;
        set
        {
            var node = new Node(folder: false) { Data = value!, Flushed = value! };
            _names[path] = _lasting[path] = node;
        }
    }

    public IEnumerable<string> Files(string dir) =>
        _names.Where(n => !n.Value.IsFolder && Path.GetDirectoryName(n.Key) == dir).Select(n => Path.GetFileName(n.Key)).Order(StringComparer.Ordinal);

    private bool Call(string kind, string path)
    {
        Calls.Add($"{kind} {path}");
        if (Calls.Count == CrashAt)
        {
            return true;
        }
        if (Fault?.Invoke(kind, path) is { } failure)
        {
            throw failure;
        }
        return false;
    }

    private void Step(string kind, string path)
    {
        if (Call(kind, path))
        {
            throw new DiskCrash();
        }
    }

    public byte[]? Read(string path, int limit, out string? why)
    {
        Step("read", path);
        why = null;
        if (!_names.TryGetValue(path, out var node))
        {
            return null;
        }
        if (node.IsFolder)
        {
            why = "it is a folder, not a file";
            return null;
        }
        return node.Data[..Math.Min(limit, node.Data.Length)];
    }

    public IReadOnlyList<string> List(string dir, string prefix, string suffix)
    {
        Step("list", dir);
        if (!IsFolder(dir))
        {
            throw new DirectoryNotFoundException($"Could not find a part of the path '{dir}'.");
        }
        return Files(dir).Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(suffix, StringComparison.Ordinal))
            .Select(n => Path.Combine(dir, n)).ToList();
    }

    public bool Exists(string path)
    {
        Step("exists", path);
        return _names.ContainsKey(path);
    }

    public void CreateFolder(string dir)
    {
        Step("create folder", dir);
        var missing = new Stack<string>();
        for (var d = dir; !_names.ContainsKey(d); d = Path.GetDirectoryName(d)!)
        {
            missing.Push(d);
        }
        foreach (var d in missing)
        {
            if (_names[Path.GetDirectoryName(d)!] is { IsFolder: false })
            {
                throw new IOException($"The file '{Path.GetDirectoryName(d)}' already exists.");
            }
            // As the interface promises, a new folder lasts at once.
            _names[d] = _lasting[d] = new Node(folder: true);
        }
        if (!_names[dir].IsFolder)
        {
            throw new IOException($"The file '{dir}' already exists.");
        }
    }

    public IStoreFile Create(string path, bool mustBeNew)
    {
        Step("create", path);
        NeedFolder(Path.GetDirectoryName(path)!);
        if (_names.TryGetValue(path, out var node))
        {
            if (node.IsFolder)
            {
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            }
            if (mustBeNew)
            {
                throw new IOException($"The file '{path}' already exists.");
            }
            node.Data = [];
        }
        else
        {
            node = new Node(folder: false);
            Link(path, node);
        }
        return new File(this, node, path);
    }

    private sealed class File(FakeDisk disk, Node node, string path) : IStoreFile
    {
        public void Write(ReadOnlySpan<byte> bytes)
        {
            var landed = bytes.ToArray();
            if (disk.Call("write", path))
            {
                landed = landed[..disk.Damage.Next(landed.Length + 1)];
            }
            node.LastUnflushed = (node.Data.Length, landed);
            node.Data = [.. node.Data, .. landed];
            if (landed.Length < bytes.Length)
            {
                throw new DiskCrash();
            }
        }

        public void Flush()
        {
            disk.Step("flush", path);
            node.Flushed = node.Data;
            node.LastUnflushed = null;
        }

        public void Dispose()
        {
        }
    }

    public void Rename(string from, string to, bool overwrite)
    {
        Step("rename", from);
        if (!_names.TryGetValue(from, out var node))
        {
            throw new FileNotFoundException($"Could not find file '{from}'.");
        }
        NeedFolder(Path.GetDirectoryName(to)!);
        if (_names.TryGetValue(to, out var there) && (!overwrite || there.IsFolder || node.IsFolder))
        {
            throw new IOException($"The file '{to}' already exists.");
        }
        Change(Path.GetDirectoryName(to)!, names =>
        {
            names.Remove(from);
            names[to] = node;
        });
    }

    public void FlushFolder(string dir)
    {
        Step("flush folder", dir);
        foreach (var change in _unflushed.Where(c => c.Folder == dir).ToList())
        {
            change.Apply(_lasting);
            _unflushed.Remove(change);
        }
    }

    public void Delete(string path)
    {
        Step("delete", path);
        if (_names.TryGetValue(path, out var node))
        {
            if (node.IsFolder)
            {
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            }
            Change(Path.GetDirectoryName(path)!, names => names.Remove(path));
        }
    }

    /// <summary>
    /// The power goes: of the name changes not yet flushed an earlier part lasts (the journal keeps their order),
    /// a file keeps its flushed bytes, and of its last write since, a part lands, either as written or as zeros.
    /// </summary>
    public void PowerLoss(Random damage)
    {
        foreach (var change in _unflushed.Take(damage.Next(_unflushed.Count + 1)))
        {
            change.Apply(_lasting);
        }
        _unflushed.Clear();
        _names = new Dictionary<string, Node>(_lasting, StringComparer.Ordinal);
        foreach (var orphan in _names.Keys.Where(p => Path.GetDirectoryName(p) is { } parent && !Lasts(parent)).ToList())
        {
            _names.Remove(orphan);
        }
        foreach (var node in _names.Values.Distinct())
        {
            var data = node.Flushed;
            if (node.LastUnflushed is var (offset, bytes))
            {
                var torn = bytes[..damage.Next(bytes.Length + 1)];
                if (damage.Next(2) == 0)
                {
                    Array.Clear(torn);
                }
                data = [.. data, .. new byte[Math.Max(0, offset + torn.Length - data.Length)]];
                torn.CopyTo(data, offset);
            }
            node.Data = node.Flushed = data;
            node.LastUnflushed = null;
        }
    }

    private bool Lasts(string dir) =>
        _lasting.TryGetValue(dir, out var node) && node.IsFolder && (Path.GetDirectoryName(dir) is not { } parent || Lasts(parent));

    private bool IsFolder(string dir) => _names.TryGetValue(dir, out var node) && node.IsFolder;

    private void NeedFolder(string dir)
    {
        if (!_names.TryGetValue(dir, out var node))
        {
            throw new DirectoryNotFoundException($"Could not find a part of the path '{dir}'.");
        }
        if (!node.IsFolder)
        {
            throw new IOException("Not a directory");
        }
    }

    private void Link(string path, Node node) => Change(Path.GetDirectoryName(path)!, names => names[path] = node);

    private void Change(string folder, Action<Dictionary<string, Node>> apply)
    {
        apply(_names);
        _unflushed.Add(new NameChange(folder, apply));
    }
}

internal enum Safeguard { FileFlush, FolderFlush, Rename, FailedFlushReported }

/// <summary>The fake disk under a store that lacks one safeguard: the sweep must catch each of them.</summary>
internal sealed class WithoutSafeguard(FakeDisk disk, Safeguard safeguard) : IStoreFiles
{
    public byte[]? Read(string path, int limit, out string? why) => disk.Read(path, limit, out why);

    public IReadOnlyList<string> List(string dir, string prefix, string suffix) => disk.List(dir, prefix, suffix);

    public bool Exists(string path) => disk.Exists(path);

    public void CreateFolder(string dir) => disk.CreateFolder(dir);

    /// <summary>Without the rename, the store writes straight into its file.</summary>
    public IStoreFile Create(string path, bool mustBeNew)
    {
        var file = disk.Create(safeguard == Safeguard.Rename && IsTemp(path) ? Path.Combine(Path.GetDirectoryName(path)!, PrefsStore.FileName) : path, mustBeNew);
        return safeguard is Safeguard.FileFlush or Safeguard.FailedFlushReported ? new Unflushed(file, safeguard == Safeguard.FailedFlushReported) : file;
    }

    public void Rename(string from, string to, bool overwrite)
    {
        if (!(safeguard == Safeguard.Rename && IsTemp(from)))
        {
            disk.Rename(from, to, overwrite);
        }
    }

    public void FlushFolder(string dir)
    {
        if (safeguard != Safeguard.FolderFlush)
        {
            disk.FlushFolder(dir);
        }
    }

    public void Delete(string path) => disk.Delete(path);

    private static bool IsTemp(string path) => Path.GetFileName(path).EndsWith(".tmp", StringComparison.Ordinal);

    /// <summary>A file whose flush does nothing, or whose failed flush passes for one that worked.</summary>
    private sealed class Unflushed(IStoreFile file, bool tries) : IStoreFile
    {
        public void Write(ReadOnlySpan<byte> bytes) => file.Write(bytes);

        public void Flush()
        {
            try
            {
                if (tries)
                {
                    file.Flush();
                }
            }
            catch (IOException)
            {
            }
        }

        public void Dispose() => file.Dispose();
    }
}
