using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Parkside.Platform;

/// <summary>
/// The persistent store of 32-bit integers under text keys: one small JSON file in the data folder.
/// A missing key reads 0. Every flush replaces the file atomically, so a crash never leaves it torn.
/// A file that cannot be read is kept aside under a new name and the store starts empty.
/// </summary>
public sealed partial class PrefsStore
{
    public const string FileName = "progress.json";

    /// <summary>Far above what 29 keys need; anything larger was not written by the game.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly IGameLog _log;

    public PrefsStore(string dataDir, IGameLog log)
    {
        DataDir = Path.GetFullPath(dataDir);
        _log = log;
        Read();
    }

    public string DataDir { get; }
    public string FilePath => Path.Combine(DataDir, FileName);

    public int Get(string key) => _values.GetValueOrDefault(key);

    public void Set(string key, int value) => _values[key] = value;

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>The default data folder: $XDG_DATA_HOME/parkside, else ~/.local/share/parkside.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "parkside");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "parkside");
    }

    private void Read()
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                KeepAside($"it is {info.Length} bytes, more than a save can be");
                return;
            }
            var node = JsonNode.Parse(File.ReadAllText(path));
            if (node is not JsonObject obj)
            {
                KeepAside("it does not hold a set of keys");
                return;
            }
            var skipped = new List<string>();
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue v && v.TryGetValue<int>(out var i))
                {
                    _values[key] = i;
                }
                else
                {
                    skipped.Add(key);
                }
            }
            if (skipped.Count > 0)
            {
                var copy = AsideName();
                File.Copy(path, copy);
                _log.Error($"Progress file {path}: keys {string.Join(", ", skipped)} do not hold 32-bit integers and read as 0; the file as it was is kept as {copy}.");
            }
        }
        catch (JsonException)
        {
            KeepAside("it is not readable");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Progress file {path} cannot be read ({ex.Message}); starting with no saved progress.");
        }
    }

    private string AsideName()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var candidate = Path.Combine(DataDir, $"{FileName}.unreadable-{stamp}");
        for (var n = 2; File.Exists(candidate); n++)
        {
            candidate = Path.Combine(DataDir, $"{FileName}.unreadable-{stamp}-{n}");
        }
        return candidate;
    }

    private void KeepAside(string why)
    {
        _values.Clear();
        try
        {
            var aside = AsideName();
            File.Move(FilePath, aside);
            _log.Error($"Progress file {FilePath}: {why}; kept as {aside}, starting with no saved progress.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Progress file {FilePath}: {why}, and it cannot be moved aside ({ex.Message}); starting with no saved progress.");
        }
    }

    /// <summary>Writes every value to a temporary file, flushes it to disk and renames it over the store.</summary>
    public void Flush()
    {
        try
        {
            CreateDataDir(DataDir);
            var obj = new JsonObject();
            foreach (var (k, v) in _values)
            {
                obj[k] = v;
            }
            var bytes = JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true });
            var temp = Path.Combine(DataDir, $".{FileName}.{Environment.ProcessId}.tmp");
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            SyncFolder(DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The game has no way to report this to the player; the log is where it shows.
            _log.Error($"Progress file {FilePath} could not be written: {ex.Message}");
        }
    }

    public static void CreateDataDir(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
        }
        else
        {
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Makes the rename itself durable; .NET has no call for flushing a folder.</summary>
    private static void SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        var fd = Open(dir, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            return;
        }
        _ = Fsync(fd);
        _ = Close(fd);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
