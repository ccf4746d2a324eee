using Parkside.Platform;

namespace Parkside.Game;

// Saving and continuing: the item slots and fifteen progress flags in the progress store.
public sealed partial class tavrinhomescript
{
    public SceneElement titioyahukidasi1 = null!;
    public SceneElement medaru0aikon = null!;

    private void ReadSavedValues()
    {
    }

    private void RebuildFromSave()
    {
        titioyahukidasi1.Show();
        medaru0aikon.Show();
    }
}
