namespace Parkside.Platform;

/// <summary>Information and error lines; the advertising code is the only game code that logs.</summary>
public interface IGameLog
{
    void Info(string line);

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

    public void Error(string line)
    {
        Lines.Add(line);
        next?.Error(line);
    }
}

/// <summary>Writes to standard error and to a log file in the data folder.</summary>
public sealed class FileLog : IGameLog, IDisposable
{
    private readonly StreamWriter? _file;
    private readonly TextWriter _console;

    public FileLog(string? dataDir, TextWriter? console = null)
    {
        _console = console ?? Console.Error;
        if (dataDir is null)
        {
            return;
        }
        try
        {
            PrefsStore.CreateDataDir(dataDir);
            _file = new StreamWriter(Path.Combine(dataDir, "parkside.log"), append: true) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine($"warning: cannot write the log file in {dataDir}: {ex.Message}");
        }
    }

    public void Info(string line) => Write("info", line);

    public void Error(string line) => Write("error", line);

    private void Write(string level, string line)
    {
        _console.WriteLine($"{level}: {line}");
        _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level}: {line}");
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
