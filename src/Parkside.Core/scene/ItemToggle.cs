namespace Parkside.Scene;

/// <summary>The selection toggle of one item slot. Toggles of one screen form a single-choice group.</summary>
public sealed class ItemToggle
{
    private readonly Screen _screen;
    private bool _isOn;

    internal ItemToggle(Screen screen, string name)
    {
        _screen = screen;
        Name = name;
    }

    public string Name { get; }

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn != value)
            {
                _isOn = value;
                _screen.TouchState();
            }
        }
    }

    internal void Restore(bool on) => _isOn = on;

    /// <summary>The player's choice: turning one toggle on turns the others off.</summary>
    public void Select()
    {
        foreach (var t in _screen.Toggles.Values)
        {
            if (!ReferenceEquals(t, this))
            {
                t.isOn = false;
            }
        }
        isOn = true;
    }

    public override string ToString() => Name;
}
