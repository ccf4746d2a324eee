using System.Collections.Concurrent;
using Parkside.Scene;

namespace Parkside.Content;

/// <summary>Each screen read from the content once; every load gets a copy of it as read. Safe to share between threads.</summary>
public sealed class ScreenTemplates(ContentFolder content, IScreenAdditions game)
{
    private readonly ConcurrentDictionary<string, Lazy<Screen>> _read = new(StringComparer.Ordinal);

    public Screen Fresh(string name) => Read(name).Value.Copy();

    /// <summary>Starts reading the screens on other threads at once, side by side, so that the first loads wait less.</summary>
    public void ReadAhead(params string[] names)
    {
        foreach (var name in names)
        {
            var read = Read(name);
            _ = Task.Run(() => read.Value);
        }
    }

    private Lazy<Screen> Read(string name) => _read.GetOrAdd(name, n => new Lazy<Screen>(() => ScreenLoader.Load(content, n, game)));

    /// <summary>Loads from now on copy this screen, read again since, in place of the one first read.</summary>
    public void Keep(Screen screen)
    {
        var template = screen.Copy();
        _read[screen.Name] = new Lazy<Screen>(() => template);
    }
}
