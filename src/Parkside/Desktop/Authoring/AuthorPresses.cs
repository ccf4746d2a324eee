using Parkside.Desktop.Input;

namespace Parkside.Desktop.Authoring;

/// <summary>The window's presses with F1 and the clicks on the state panel taken out for the authors' tools.</summary>
internal sealed class AuthorPresses(IPressSource source, AuthorTools tools) : IPressSource
{
    private readonly List<Press> _read = [];

    public void Drain(List<Press> into)
    {
        _read.Clear();
        source.Drain(_read);
        foreach (var press in _read)
        {
            if (press.Kind == PressKind.PanelKey)
            {
                tools.TogglePanel();
            }
            else if (press.Kind != PressKind.Left || !tools.TakeClick(press.X, press.Y))
            {
                into.Add(press);
            }
        }
    }

    public bool Focused => source.Focused;

    public void Dispose() => source.Dispose();
}
