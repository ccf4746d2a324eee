using System.Globalization;
using System.Text;
using System.Text.Json;
using Parkside.Log;

namespace Parkside.Store;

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

    /// <summary>The errno of a lock that another process holds, as .NET puts it in the exception's HResult.</summary>
    private static readonly int HeldLockError = OperatingSystem.IsMacOS() ? 35 : 11;

    private const string TempPrefix = "." + FileName + ".";
    private const string TempSuffix = ".tmp";
    private const string AsidePrefix = FileName + ".unreadable-";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly IGameLog _log;
    private readonly IStoreFiles _files;

    /// <summary>The unreadable file in the store's place could not be kept aside; until it can, nothing is saved over it.</summary>
    private Unreadable? _heldBack;

    private sealed record Unreadable(string Why, byte[]? Bytes, bool CopyOnly);

    /// <summary>The save in the store's place as far as this process knows: put back when a save fails after its rename.</summary>
    private byte[]? _onDisk;

    public PrefsStore(string dataDir, IGameLog log, IStoreFiles files)
    {
        DataDir = Path.GetFullPath(dataDir);
        _log = log;
        _files = files;
        StaleTemps.Remove(_files, DataDir, TempPrefix, TempSuffix);
        Read();
    }

    public string DataDir { get; }
    public string FilePath => Path.Combine(DataDir, FileName);

    public int Get(string key) => _values.GetValueOrDefault(key);

    public void Set(string key, int value)
    {
        _values[key] = value;
        Unsaved = true;
    }

    /// <summary>A value was set after the last flush that reached the disk: a write that failed waits to be made again.</summary>
    public bool Unsaved { get; private set; }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>
    /// Claims the data folder for this process: an OS lock on a file in it, which the system releases when the
    /// process ends, however it ends. Null when another process holds it. A folder that cannot hold the lock
    /// (not creatable, read-only) is not claimed, and the game runs; its saves fail and say so.
    /// </summary>
    public static IDisposable? LockDataDir(string dir, IStoreFiles files)
    {
        try
        {
            files.CreateFolder(dir);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            return new FileStream(Path.Combine(dir, LockFileName), options);
        }
        catch (IOException ex) when (ex.HResult == HeldLockError || ex.HResult == unchecked((int)0x80070020))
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
            return;
        }
        _onDisk = bytes;
        if (skipped.Count > 0)
        {
            SetAside(new Unreadable($"keys {string.Join(", ", skipped)} do not hold 32-bit integers and read as 0", bytes, CopyOnly: true));
        }
    }

    /// <summary>Null with no reason when there is no file; null with the reason when what is there cannot be read.</summary>
    private byte[]? ReadBytes(string path, out string? why)
    {
        var bytes = _files.Read(path, (int)MaxFileBytes + 1, out why);
        if (bytes is not null && bytes.Length > MaxFileBytes)
        {
            why = "it is larger than a save can be";
            return null;
        }
        return bytes;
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
        else
        {
            _files.Rename(FilePath, aside, overwrite: false);
        }
        return aside;
    }

    private string? KeptCopyOf(byte[] bytes)
    {
        try
        {
            foreach (var candidate in _files.List(DataDir, AsidePrefix, ""))
            {
                if (ReadBytes(candidate, out _) is { } kept && kept.AsSpan().SequenceEqual(bytes))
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
        for (var n = 2; _files.Exists(candidate); n++)
        {
            candidate = Path.Combine(DataDir, $"{AsidePrefix}{stamp}-{n}");
        }
        return candidate;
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
                if (_files.Exists(FilePath))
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
            var written = bytes.ToArray();
            WriteDurably(temp, written, FileMode.Create);
            _files.Rename(temp, FilePath, overwrite: true);
            try
            {
                _files.FlushFolder(DataDir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The player is told the save failed, so the folder goes back to the save they had.
                _log.Error($"Progress file {FilePath} could not be written: {ex.Message}; {PutBack(temp)}");
                return false;
            }
            _onDisk = written;
            Unsaved = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            _log.Error($"Progress file {FilePath} could not be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Puts the save that was in place before a failed flush back in place, by the same atomic replace; where
    /// there was none, removes the new one. Says how it went, for the log line.
    /// </summary>
    private string PutBack(string temp)
    {
        try
        {
            if (_onDisk is { } previous)
            {
                WriteDurably(temp, previous, FileMode.Create);
                _files.Rename(temp, FilePath, overwrite: true);
            }
            else
            {
                _files.Delete(FilePath);
            }
            _files.FlushFolder(DataDir);
            return _onDisk is null ? "the new save was removed." : "the previous save was put back.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return $"putting the previous save back failed too ({ex.Message}).";
        }
    }

    private void WriteDurably(string path, byte[] bytes, FileMode mode)
    {
        using var file = _files.Create(path, mustBeNew: mode == FileMode.CreateNew);
        file.Write(bytes);
        file.Flush();
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void CreateDataDir(string dir) => _files.CreateFolder(dir);
}
