namespace Parkside.Scene;

/// <summary>
/// What a tap can change on a screen, copied: every element's own flag and tint, every toggle, and the revisions.
/// Put back, the screen is as it was, and a renderer sees no change.
/// </summary>
public sealed class ScreenState
{
    private readonly Screen _screen;
    private readonly bool[] _on;
    private readonly Rgba[] _tints;
    private readonly bool[] _toggles;
    private readonly long _revision;
    private readonly long _stateRevision;

    public ScreenState(Screen screen)
    {
        _screen = screen;
        var order = screen.DrawOrder;
        _on = new bool[order.Count];
        _tints = new Rgba[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            _on[i] = order[i].IsOn;
            _tints[i] = order[i].Tint;
        }
        _toggles = [.. screen.Toggles.Values.Select(t => t.isOn)];
        _revision = screen.Revision;
        _stateRevision = screen.StateRevision;
    }

    /// <summary>Whether the screen still shows what it showed when copied.</summary>
    public bool Matches()
    {
        var order = _screen.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i].IsOn != _on[i] || order[i].Tint != _tints[i])
            {
                return false;
            }
        }
        var t = 0;
        foreach (var toggle in _screen.Toggles.Values)
        {
            if (toggle.isOn != _toggles[t++])
            {
                return false;
            }
        }
        return true;
    }

    public void Restore()
    {
        var order = _screen.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            order[i].RestoreOn(_on[i]);
            order[i].RestoreTint(_tints[i]);
        }
        var t = 0;
        foreach (var toggle in _screen.Toggles.Values)
        {
            toggle.Restore(_toggles[t++]);
        }
        _screen.Revision = _revision;
        _screen.StateRevision = _stateRevision;
    }
}
