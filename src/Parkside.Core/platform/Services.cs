using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Parkside.Platform;

/// <summary>Information, warning and error lines; the advertising code is the only game code that logs.</summary>
public interface IGameLog
{
    void Info(string line);

    void Warning(string line);

    void Error(string line);
}

/// <summary>Opens an absolute web address in the system browser.</summary>
public interface IBrowser
{
    void Open(string address);
}

/// <summary>Frame-rate and vertical-sync settings that each screen sets at creation.</summary>
public interface IDisplaySettings
{
    void SetVSyncCount(int intervals);

    void SetTargetFrameRate(int framesPerSecond);
}

/// <summary>Keeps log lines in memory (for scenarios) and passes them on.</summary>
public sealed class RecordingLog(IGameLog? next = null) : IGameLog
{
    public List<string> Lines { get; } = [];

    public void Info(string line)
    {
        Lines.Add(line);
        next?.Info(line);
    }

    public void Warning(string line)
    {
        Lines.Add(line);
        next?.Warning(line);
    }

    public void Error(string line)
    {
        Lines.Add(line);
        next?.Error(line);
    }
}

/// <summary>
/// Writes to standard error and to a log file in the data folder. Logging never stops the game: a line that
/// cannot be written is dropped. The file is owner-only and appended to with one write a line, so two
/// processes on one folder never cut each other's lines; past <see cref="RotateBytes"/> it becomes the one
/// previous file, <c>parkside.log.1</c>, and a new file starts.
/// </summary>
public sealed class FileLog : IGameLog, IDisposable
{
    public const string FileName = "parkside.log";
    public const long RotateBytes = 1024 * 1024;

    private readonly TextWriter _console;
    private readonly string? _path;
    private SafeFileHandle? _file;
    private long _size;

    public FileLog(string? dataDir, TextWriter? console = null)
    {
        _console = console ?? Console.Error;
        if (dataDir is null)
        {
            return;
        }
        try
        {
            StoreFiles.CreateDataDir(dataDir);
            _path = Path.Combine(dataDir, FileName);
            Open(rotate: new FileInfo(_path) is { Exists: true, Length: >= RotateBytes });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warning($"cannot write the log file in {dataDir}: {ex.Message}");
        }
    }

    public void Info(string line) => Write("info", line);

    public void Warning(string line) => Write("warning", line);

    public void Error(string line) => Write("error", line);

    private void Write(string level, string line)
    {
        try
        {
            _console.WriteLine($"{level}: {line}");
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
        }
        if (_path is null)
        {
            return;
        }
        var bytes = Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level}: {line}\n");
        try
        {
            // A file that could not be opened is tried again; another process on the folder may have turned
            // the file over already, and then this one only follows it.
            if (_file is null || _size + bytes.Length > RotateBytes)
            {
                var current = new FileInfo(_path);
                Open(rotate: current.Exists && current.Length + bytes.Length > RotateBytes);
            }
            Posix.AppendOnce(_file!, bytes);
            _size += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Open(bool rotate)
    {
        var path = _path!;
        if (rotate)
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        _file?.Dispose();
        _file = null;
        _file = Posix.OpenAppend(path);
        _size = RandomAccess.GetLength(_file);
    }

    public void Dispose() => _file?.Dispose();
}

public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = [];

    public void Open(string address) => Opened.Add(address);
}

public sealed class RecordingDisplay : IDisplaySettings
{
    public int VSyncCount { get; private set; } = -1;
    public int TargetFrameRate { get; private set; }

    public void SetVSyncCount(int intervals) => VSyncCount = intervals;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;
}
