namespace Parkside.Game;

// The ending: the chest, the fade to the clear screen and the way back to the title.
public sealed partial class tavrinhomescript
{
    private void StartEndingSequence()
    {
        // The clear screen's sequence arrives with the treasure chest.
    }
}
