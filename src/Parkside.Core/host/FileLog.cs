using System.Text;
using Microsoft.Win32.SafeHandles;
using Parkside.Log;
using Parkside.Store;

namespace Parkside.Host;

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

    private readonly Lock _gate = new();

    private readonly TextWriter _console;
    private readonly INativeFiles _files;
    private readonly string? _path;
    private SafeFileHandle? _file;
    private long _size;

    /// <summary>With no folder the log writes to the console only.</summary>
    public FileLog(string? dataDir, INativeFiles files, TextWriter? console = null)
    {
        _console = console ?? Console.Error;
        _files = files;
        if (dataDir is null)
        {
            return;
        }
        try
        {
            new StoreFiles(_files).CreateFolder(dataDir);
            _path = Path.Combine(dataDir, FileName);
            Open(rotate: new FileInfo(_path) is { Exists: true, Length: >= RotateBytes });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warning($"cannot write the log file in {dataDir}: {ex.Message}");
        }
    }

    /// <summary>A log that writes to the console (standard error unless another is given) and to no file.</summary>
    public static FileLog ToConsole(TextWriter? console = null) => new(null, new ManagedFiles(), console);

    public void Info(string line) => Write("info", line);

    public void Warning(string line) => Write("warning", line);

    public void Error(string line) => Write("error", line);

    private void Write(string level, string text)
    {
        // An opener's failure is told from the thread that waited for it.
        lock (_gate)
        {
            WriteLocked(level, OneLine.Of(text));
        }
    }

    private void WriteLocked(string level, string line)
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
            _files.AppendOnce(_file!, bytes);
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
        _file = _files.OpenAppend(path);
        _size = RandomAccess.GetLength(_file);
    }

    public void Dispose() => _file?.Dispose();
}
