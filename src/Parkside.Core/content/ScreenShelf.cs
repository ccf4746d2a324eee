using Parkside.Scene;

namespace Parkside.Content;

/// <summary>
/// Copies of screens from games that are over, kept to be made anew for the next game: a search that plays
/// thousands of short games would otherwise copy hundreds of elements for each. One shelf for one run of games
/// after one another; what a game still uses must never be put on it.
/// </summary>
public sealed class ScreenShelf
{
    /// <summary>More copies of one screen than this are not kept: a game uses one at a time.</summary>
    private const int KeptPerScreen = 2;

    private readonly Dictionary<Screen, Stack<Screen>> _kept = new(ReferenceEqualityComparer.Instance);

    /// <summary>A copy of <paramref name="original"/> made anew, as a new copy would be; none when none is kept.</summary>
    public Screen? Take(Screen original)
    {
        Screen? screen;
        lock (_kept)
        {
            if (!_kept.TryGetValue(original, out var kept) || !kept.TryPop(out screen))
            {
                return null;
            }
        }
        screen.ResetTo(original);
        return screen;
    }

    /// <summary>Keeps a copy of <paramref name="original"/> that no game uses any more, unless it has changed shape.</summary>
    public void Put(Screen original, Screen copy)
    {
        if (!copy.IsCopyOf(original))
        {
            return;
        }
        lock (_kept)
        {
            if (!_kept.TryGetValue(original, out var kept))
            {
                _kept[original] = kept = new Stack<Screen>(KeptPerScreen);
            }
            if (kept.Count < KeptPerScreen && !kept.Contains(copy))
            {
                kept.Push(copy);
            }
        }
    }
}
