using Parkside.Log;

namespace Parkside.Play.Headless;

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
