using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// What closing the program would lose: what a save would write now, against what the last save wrote.
public sealed partial class tavrinhomescript : IUnsavedProgress
{
    /// <summary>The values of the last save that reached the disk, or of the start: a new game has nothing to lose yet.</summary>
    private int[] _lastSaved = [];

    public SceneElement savebotan = null!;

    public SceneElement SaveButton => savebotan;

    /// <summary>Once the ending has begun the park is cleared, and the clear is written by the ending itself.</summary>
    public bool HasUnsavedProgress => !uwagakiend && !kuriagamen.IsOn && !SaveValues().AsSpan().SequenceEqual(_lastSaved);

    private void SavedAsOfNow() => _lastSaved = SaveValues();
}
