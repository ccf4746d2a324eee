using System.Collections.Concurrent;
using Parkside.Scene;

namespace Parkside.Content;

/// <summary>
/// Each screen read from the content once; every load gets a copy of it as read. Safe to share between threads.
/// A view for one game (<see cref="ForOneGame"/>) hands its copies back to a shelf when that game is over, and the
/// next game there gets them made anew instead of copied again.
/// </summary>
public sealed class ScreenTemplates
{
    private readonly ContentFolder _content;
    private readonly IScreenAdditions _game;
    private readonly ConcurrentDictionary<string, Lazy<Screen>> _read;
    private readonly ScreenShelf? _shelf;
    private readonly List<Screen> _lent = [];

    public ScreenTemplates(ContentFolder content, IScreenAdditions game)
    {
        _content = content;
        _game = game;
        _read = new(StringComparer.Ordinal);
    }

    private ScreenTemplates(ScreenTemplates of, ScreenShelf shelf)
    {
        _content = of._content;
        _game = of._game;
        _read = of._read;
        _shelf = shelf;
    }

    /// <summary>The same screens for one game, whose copies go to <paramref name="shelf"/> at <see cref="GameOver"/>.</summary>
    public ScreenTemplates ForOneGame(ScreenShelf shelf) => new(this, shelf);

    public Screen Fresh(string name)
    {
        var original = Read(name).Value;
        if (_shelf is null)
        {
            return original.Copy();
        }
        var screen = _shelf.Take(original) ?? original.Copy();
        lock (_lent)
        {
            _lent.Add(screen);
        }
        return screen;
    }

    /// <summary>
    /// The game this view served is over and nothing of it is used again: every copy it was given goes to the
    /// shelf. A view made without a shelf keeps nothing.
    /// </summary>
    public void GameOver()
    {
        if (_shelf is null)
        {
            return;
        }
        lock (_lent)
        {
            foreach (var screen in _lent)
            {
                if (_read.TryGetValue(screen.Name, out var read) && read.IsValueCreated)
                {
                    _shelf.Put(read.Value, screen);
                }
            }
            _lent.Clear();
        }
    }

    /// <summary>Starts reading the screens on other threads at once, side by side, so that the first loads wait less.</summary>
    public void ReadAhead(params string[] names)
    {
        foreach (var name in names)
        {
            var read = Read(name);
            _ = Task.Run(() => read.Value);
        }
    }

    private Lazy<Screen> Read(string name) => _read.GetOrAdd(name, n => new Lazy<Screen>(() => ScreenLoader.Load(_content, n, _game)));

    /// <summary>Loads from now on copy this screen, read again since, in place of the one first read.</summary>
    public void Keep(Screen screen)
    {
        var template = screen.Copy();
        _read[screen.Name] = new Lazy<Screen>(() => template);
    }
}
