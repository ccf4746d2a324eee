namespace Parkside.Desktop.Input;

/// <summary>Where the frame takes the presses made since the last one, in the order they were made.</summary>
public interface IPressSource : IDisposable
{
    void Drain(List<Press> into);

    /// <summary>Whether the window has the keyboard's focus now.</summary>
    bool Focused { get; }
}
