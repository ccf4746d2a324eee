namespace Parkside.Game;

// Hints: which of the seventeen fits the stage, paid for once per visit with a rewarded advertisement.
public sealed partial class tavrinhomescript
{
    /// <summary>The per-frame hint display, run once the reward has set <see cref="hinthyouji"/>.</summary>
    private void ShowPaidHint()
    {
        // The hint panels arrive with the hint texts; until then a reward shows nothing.
    }
}
