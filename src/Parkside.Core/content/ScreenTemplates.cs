using System.Collections.Concurrent;
using Parkside.Scene;

namespace Parkside.Content;

/// <summary>Each screen read from the content once; every load gets a copy of it as read. Safe to share between threads.</summary>
public sealed class ScreenTemplates(ContentFolder content, IScreenAdditions game)
{
    private readonly ConcurrentDictionary<string, Lazy<Screen>> _read = new(StringComparer.Ordinal);

    public Screen Fresh(string name) => _read.GetOrAdd(name, n => new Lazy<Screen>(() => ScreenLoader.Load(content, n, game))).Value.Copy();

    /// <summary>Loads from now on copy this screen, read again since, in place of the one first read.</summary>
    public void Keep(Screen screen)
    {
        var template = screen.Copy();
        _read[screen.Name] = new Lazy<Screen>(() => template);
    }
}
