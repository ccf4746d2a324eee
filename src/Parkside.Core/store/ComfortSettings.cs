using System.Text.Json;
using Parkside.Log;

namespace Parkside.Store;

/// <summary>Where the window was and how large, in screen pixels; also a monitor's area.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The place moved and if need be shrunk onto the monitor it overlaps most, so a window last seen on a
    /// monitor since unplugged, or larger than this one, opens where it can be seen; with no overlap at all it
    /// is centred on the first monitor. None when there is no monitor to go by.
    /// </summary>
    public WindowPlace? OnMonitor(IReadOnlyList<WindowPlace> monitors, int minWidth, int minHeight)
    {
        var self = this;
        var best = monitors.Where(m => m.Width > 0 && m.Height > 0).OrderByDescending(self.Overlap).FirstOrDefault();
        if (best.Width <= 0)
        {
            return null;
        }
        var w = Math.Clamp(Width, Math.Min(minWidth, best.Width), best.Width);
        var h = Math.Clamp(Height, Math.Min(minHeight, best.Height), best.Height);
        if (Overlap(best) == 0)
        {
            return new WindowPlace(best.X + ((best.Width - w) / 2), best.Y + ((best.Height - h) / 2), w, h);
        }
        return new WindowPlace(Math.Clamp(X, best.X, best.X + best.Width - w), Math.Clamp(Y, best.Y, best.Y + best.Height - h), w, h);
    }

    private long Overlap(WindowPlace m)
    {
        var w = Math.Min((long)X + Width, (long)m.X + m.Width) - Math.Max(X, m.X);
        var h = Math.Min((long)Y + Height, (long)m.Y + m.Height) - Math.Max(Y, m.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// The desktop's own choices, kept in a small file of their own beside the progress file so that they never
/// mix with a save: the mute key, whether the game keeps playing behind other windows, and the window's place
/// and full screen. Written the same way as the progress file (temporary file, flush, rename, folder flush). A
/// file that cannot be read is logged and left for the next write to replace: it holds nothing a player would
/// miss. Keys it does not know, such as the music button's choice that older versions kept, are passed over.
/// </summary>
public sealed class ComfortSettings
{
    public const string FileName = "settings.json";

    private const int MaxFileBytes = 4096;
    private const string MutedKey = "muted";
    private const string KeepPlayingKey = "keepPlayingInBackground";
    private const string FullscreenKey = "fullscreen";
    private const string TempPrefix = "." + FileName + ".";
    private const string TempSuffix = ".tmp";

    private readonly IGameLog _log;
    private readonly IStoreFiles _files;

    private ComfortSettings(string dataDir, IGameLog log, IStoreFiles files)
    {
        DataDir = Path.GetFullPath(dataDir);
        _log = log;
        _files = files;
    }

    public string DataDir { get; }
    public string FilePath => Path.Combine(DataDir, FileName);

    /// <summary>The mute key's choice: every sound and the music silent.</summary>
    public bool Muted { get; set; }

    /// <summary>Music and motion go on while the window is minimised or another window has the focus.</summary>
    public bool KeepPlayingInBackground { get; set; }

    /// <summary>Where the window was as an ordinary window; it may since have gone full screen.</summary>
    public WindowPlace? Window { get; set; }

    public bool Fullscreen { get; set; }

    public static ComfortSettings Load(string dataDir, IGameLog log, IStoreFiles files)
    {
        var settings = new ComfortSettings(dataDir, log, files);
        StaleTemps.Remove(files, dataDir, TempPrefix, TempSuffix);
        var bytes = files.Read(settings.FilePath, MaxFileBytes + 1, out var why);
        if (bytes is null)
        {
            if (why is not null)
            {
                log.Warning($"Settings file {settings.FilePath}: {why}; using the defaults.");
            }
            return settings;
        }
        if (bytes.Length > MaxFileBytes || !settings.TryParse(bytes))
        {
            settings.Muted = settings.KeepPlayingInBackground = settings.Fullscreen = false;
            settings.Window = null;
            log.Warning($"Settings file {settings.FilePath} is not readable; using the defaults.");
        }
        return settings;
    }

    private bool TryParse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            if (!Flag(root, MutedKey, out var muted) || !Flag(root, KeepPlayingKey, out var keepPlaying) || !Flag(root, FullscreenKey, out var fullscreen))
            {
                return false;
            }
            (Muted, KeepPlayingInBackground, Fullscreen) = (muted, keepPlaying, fullscreen);
            if (root.TryGetProperty("window", out var w))
            {
                if (w.ValueKind != JsonValueKind.Object || !Int(w, "x", out var x) || !Int(w, "y", out var y)
                    || !Int(w, "width", out var width) || !Int(w, "height", out var height) || width <= 0 || height <= 0)
                {
                    return false;
                }
                Window = new WindowPlace(x, y, width, height);
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>False when the key is there but is not a truth value; a missing key reads false.</summary>
    private static bool Flag(JsonElement obj, string name, out bool value)
    {
        value = false;
        if (!obj.TryGetProperty(name, out var p))
        {
            return true;
        }
        if (p.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }
        value = p.GetBoolean();
        return true;
    }

    private static bool Int(JsonElement obj, string name, out int value)
    {
        value = 0;
        return obj.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    /// <summary>False when the file could not be written; one log line says why.</summary>
    public bool Save()
    {
        var temp = Path.Combine(DataDir, $"{TempPrefix}{Environment.ProcessId}{TempSuffix}");
        try
        {
            _files.CreateFolder(DataDir);
            using (var file = _files.Create(temp, mustBeNew: false))
            {
                file.Write(Serialise());
                file.Flush();
            }
            _files.Rename(temp, FilePath, overwrite: true);
            _files.FlushFolder(DataDir);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                _files.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            _log.Warning($"Settings file {FilePath} could not be written: {ex.Message}");
            return false;
        }
    }

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean(MutedKey, Muted);
            json.WriteBoolean(KeepPlayingKey, KeepPlayingInBackground);
            json.WriteBoolean(FullscreenKey, Fullscreen);
            if (Window is { } w)
            {
                json.WriteStartObject("window");
                json.WriteNumber("x", w.X);
                json.WriteNumber("y", w.Y);
                json.WriteNumber("width", w.Width);
                json.WriteNumber("height", w.Height);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
