namespace Parkside.Log;

/// <summary>Information, warning and error lines; the advertising code is the only game code that logs.</summary>
public interface IGameLog
{
    void Info(string line);

    void Warning(string line);

    void Error(string line);
}
