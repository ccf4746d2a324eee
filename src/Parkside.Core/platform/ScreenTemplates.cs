using System.Collections.Concurrent;

namespace Parkside.Platform;

/// <summary>Each screen read from the content once; every load gets a copy of it as read. Safe to share between threads.</summary>
public sealed class ScreenTemplates(ContentFolder content)
{
    private readonly ConcurrentDictionary<string, Lazy<Screen>> _read = new(StringComparer.Ordinal);

    public Screen Fresh(string name) => _read.GetOrAdd(name, n => new Lazy<Screen>(() => ScreenLoader.Load(content, n))).Value.Copy();
}
