namespace Parkside.Store;

/// <summary>The store's file calls on the real disk, through the system's own calls where .NET has none.</summary>
public sealed class StoreFiles(INativeFiles native) : IStoreFiles
{
    /// <summary>For folders that need not outlive a power loss, such as a headless run's temporary one: no folder flush.</summary>
    public static readonly StoreFiles Managed = new(new ManagedFiles());

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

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
            using var file = native.OpenForReading(path, out why);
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

    public IReadOnlyList<string> List(string dir, string prefix, string suffix) =>
        Directory.EnumerateFiles(dir, prefix + "*" + suffix).ToList();

    public bool Exists(string path) => Path.Exists(path);

    /// <summary>
    /// Owner-only, with any missing parents. A folder it creates is flushed into its parent: without that the
    /// first save could be acknowledged and still vanish with the folder in a power loss.
    /// </summary>
    public void CreateFolder(string dir)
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
            FlushFolder(parent);
        }
    }

    public IStoreFile Create(string path, bool mustBeNew)
    {
        var options = new FileStreamOptions { Mode = mustBeNew ? FileMode.CreateNew : FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        return new DiskFile(new FileStream(path, options), native);
    }

    private sealed class DiskFile(FileStream stream, INativeFiles native) : IStoreFile
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        public void Flush() => native.FlushFile(stream);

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

    public void FlushFolder(string dir) => native.FlushFolder(dir);

    public void Delete(string path) => File.Delete(path);
}
