using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Parkside.Platform;

/// <summary>
/// The persistent store of 32-bit integers under text keys: one small JSON file in the data folder.
/// A missing key reads 0. Values are set in memory; a flush replaces the whole file atomically, so a crash
/// leaves either the old file or the new one. A file that cannot be read is kept aside under a new name
/// and the store starts empty; a file that cannot be kept aside is never saved over.
/// </summary>
public sealed partial class PrefsStore
{
    public const string FileName = "progress.json";
    public const string LockFileName = "parkside.lock";

    /// <summary>Far above what 29 keys need; anything larger was not written by the game.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private const string TempPrefix = "." + FileName + ".";
    private const string TempSuffix = ".tmp";
    private const string AsidePrefix = FileName + ".unreadable-";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly IGameLog _log;

    /// <summary>The unreadable file in the store's place could not be kept aside; until it can, nothing is saved over it.</summary>
    private Unreadable? _heldBack;

    private sealed record Unreadable(string Why, byte[]? Bytes, bool CopyOnly);

    public PrefsStore(string dataDir, IGameLog log)
    {
        DataDir = Path.GetFullPath(dataDir);
        _log = log;
        RemoveStaleTemps();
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

    /// <summary>
    /// Claims the data folder for this process: an OS lock on a file in it, which the system releases when the
    /// process ends, however it ends. Null when another process holds it. A folder that cannot hold the lock
    /// (not creatable, read-only) is not claimed, and the game runs; its saves fail and say so.
    /// </summary>
    public static IDisposable? LockDataDir(string dir)
    {
        try
        {
            CreateDataDir(dir);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            return new FileStream(Path.Combine(dir, LockFileName), options);
        }
        catch (IOException ex) when (ex.HResult == Posix.EWouldBlock || ex.HResult == unchecked((int)0x80070020))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Stream.Null;
        }
    }

    private void Read()
    {
        var bytes = ReadBytes(FilePath, out var why);
        if (bytes is null)
        {
            if (why is not null)
            {
                SetAside(new Unreadable(why, null, CopyOnly: false));
            }
            return;
        }
        var skipped = new List<string>();
        why = Parse(bytes, skipped);
        if (why is not null)
        {
            _values.Clear();
            SetAside(new Unreadable(why, bytes, CopyOnly: false));
        }
        else if (skipped.Count > 0)
        {
            SetAside(new Unreadable($"keys {string.Join(", ", skipped)} do not hold 32-bit integers and read as 0", bytes, CopyOnly: true));
        }
    }

    /// <summary>Null with no reason when there is no file; null with the reason when what is there cannot be read.</summary>
    private static byte[]? ReadBytes(string path, out string? why)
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
            var buffer = new byte[MaxFileBytes + 1];
            var length = 0;
            for (int n; length < buffer.Length && (n = file.Read(buffer, length, buffer.Length - length)) > 0;)
            {
                length += n;
            }
            if (length > MaxFileBytes)
            {
                why = "it is larger than a save can be";
                return null;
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

    /// <summary>Fills the values from strict UTF-8 JSON: one object of unique keys. Null when it reads, else why not.</summary>
    private string? Parse(byte[] bytes, List<string> skipped)
    {
        var text = bytes.AsSpan();
        if (text.StartsWith(Encoding.UTF8.Preamble))
        {
            text = text[Encoding.UTF8.Preamble.Length..];
        }
        try
        {
            StrictUtf8.GetCharCount(text);
        }
        catch (DecoderFallbackException)
        {
            return "it is not UTF-8 text";
        }
        try
        {
            var reader = new Utf8JsonReader(text);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "it does not hold a set of keys";
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                if (_values.ContainsKey(key) || skipped.Contains(Quoted(key)))
                {
                    return $"the key {Quoted(key)} appears more than once";
                }
                reader.Read();
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
                {
                    _values[key] = value;
                }
                else
                {
                    skipped.Add(Quoted(key));
                    reader.Skip();
                }
            }
            // Anything after the object makes the reader throw here.
            while (reader.Read())
            {
            }
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return "it is not readable";
        }
    }

    /// <summary>A key as the log shows it: escaped, so a key from a damaged file cannot break the line.</summary>
    private static string Quoted(string key) => JsonEncodedText.Encode(key).ToString();

    /// <summary>
    /// Keeps the file as it is under a new name: moved away when the store reads as empty, copied when the
    /// store uses its other keys. A file already kept with the same bytes is not kept twice.
    /// </summary>
    private void SetAside(Unreadable file)
    {
        var tail = file.CopyOnly ? "" : ", starting with no saved progress";
        if (file.Bytes is { } bytes && KeptCopyOf(bytes) is { } kept)
        {
            if (!file.CopyOnly)
            {
                TryDelete(FilePath);
            }
            _log.Error($"Progress file {FilePath}: {file.Why}; already kept as {kept}{tail}.");
            return;
        }
        try
        {
            var aside = PutAside(file);
            _log.Error($"Progress file {FilePath}: {file.Why}; kept as {aside}{tail}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _heldBack = file;
            _log.Error($"Progress file {FilePath}: {file.Why}, and it cannot be kept aside ({ex.Message}){tail}; the game will not save over it.");
        }
    }

    private string PutAside(Unreadable file)
    {
        var aside = AsideName();
        if (file.CopyOnly)
        {
            WriteDurably(aside, file.Bytes!, FileMode.CreateNew);
        }
        else if (Directory.Exists(FilePath))
        {
            Directory.Move(FilePath, aside);
        }
        else
        {
            // A rename needs only the folder, so even a file nobody may read can be kept.
            File.Move(FilePath, aside);
        }
        return aside;
    }

    private string? KeptCopyOf(byte[] bytes)
    {
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(DataDir, AsidePrefix + "*"))
            {
                if (new FileInfo(candidate).Length == bytes.Length && ReadBytes(candidate, out _) is { } kept && kept.AsSpan().SequenceEqual(bytes))
                {
                    return candidate;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private string AsideName()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = Path.Combine(DataDir, AsidePrefix + stamp);
        for (var n = 2; Path.Exists(candidate); n++)
        {
            candidate = Path.Combine(DataDir, $"{AsidePrefix}{stamp}-{n}");
        }
        return candidate;
    }

    /// <summary>Temporary files of a flush that a process did not live to finish.</summary>
    private void RemoveStaleTemps()
    {
        List<string> temps;
        try
        {
            temps = Directory.EnumerateFiles(DataDir, TempPrefix + "*" + TempSuffix).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var temp in temps)
        {
            var pid = Path.GetFileName(temp)[TempPrefix.Length..^TempSuffix.Length];
            if (int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id != Environment.ProcessId && !IsRunning(id))
            {
                TryDelete(temp);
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

    /// <summary>
    /// Writes every value to a temporary file, flushes it to disk, renames it over the store and flushes the
    /// folder. False when the values did not reach the disk: one log line says why, and the next flush tries again.
    /// </summary>
    public bool Flush()
    {
        if (_heldBack is { } held)
        {
            try
            {
                if (Path.Exists(FilePath))
                {
                    _log.Error($"Progress file {FilePath}: kept as {PutAside(held)}.");
                }
                _heldBack = null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Progress file {FilePath} was not written: {held.Why}, and it cannot be kept aside ({ex.Message}), so the game does not save over it.");
                return false;
            }
        }
        var temp = Path.Combine(DataDir, $"{TempPrefix}{Environment.ProcessId}{TempSuffix}");
        try
        {
            CreateDataDir(DataDir);
            using var bytes = new MemoryStream();
            using (var json = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                foreach (var (k, v) in _values)
                {
                    json.WriteNumber(k, v);
                }
                json.WriteEndObject();
            }
            WriteDurably(temp, bytes.ToArray(), FileMode.Create);
            File.Move(temp, FilePath, overwrite: true);
            SyncFolder(DataDir);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            _log.Error($"Progress file {FilePath} could not be written: {ex.Message}");
            return false;
        }
    }

    private static void WriteDurably(string path, byte[] bytes, FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using var fs = new FileStream(path, options);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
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
        if (!Posix.Supported)
        {
            return;
        }
        var fd = Posix.Open(dir, Posix.ReadOnly | Posix.CloseOnExec);
        if (fd < 0)
        {
            return;
        }
        _ = Posix.Fsync(fd);
        _ = Posix.Close(fd);
    }
}

/// <summary>The few C library calls .NET does not offer: opening without blocking or in true append mode, and flushing a folder.</summary>
internal static unsafe partial class Posix
{
    [SupportedOSPlatformGuard("linux")]
    [SupportedOSPlatformGuard("macos")]
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int NoEntry = 2;
    public const int NotDirectory = 20;

    public static readonly int NonBlock = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    public static readonly int Append = OperatingSystem.IsMacOS() ? 0x8 : 0x400;
    public static readonly int NoCtty = OperatingSystem.IsMacOS() ? 0x20000 : 0x100;
    public static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    /// <summary>The errno of a lock that another process holds, as .NET puts it in the exception's HResult.</summary>
    public static readonly int EWouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;

    /// <summary>Without O_CREAT: open is variadic, and a mode passed here would not reach it on every platform.</summary>
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int Open(string path, int flags);

    /// <summary>
    /// Opens a file for appending, creating it owner-only, and makes an existing one owner-only. With O_APPEND
    /// every write lands at the end however many processes write; .NET's own append mode only seeks there once.
    /// </summary>
    public static SafeFileHandle OpenAppend(string path)
    {
        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!Supported)
        {
            return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        using (new FileStream(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, Share = FileShare.ReadWrite, UnixCreateMode = owner }))
        {
        }
        var fd = Open(path, WriteOnly | Append | NoCtty | CloseOnExec);
        if (fd < 0)
        {
            throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (new FileInfo(path).LinkTarget is null && (File.GetUnixFileMode(handle) & ~owner) != 0)
        {
            File.SetUnixFileMode(handle, owner);
        }
        return handle;
    }

    /// <summary>One write for the whole line; a short or failed write (a full disk) loses the rest of it.</summary>
    public static void AppendOnce(SafeFileHandle file, byte[] line)
    {
        if (!Supported)
        {
            RandomAccess.Write(file, line, RandomAccess.GetLength(file));
            return;
        }
        fixed (byte* p = line)
        {
            _ = Write(file, p, (nuint)line.Length);
        }
    }

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(SafeFileHandle fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync")]
    public static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int Close(int fd);
}
