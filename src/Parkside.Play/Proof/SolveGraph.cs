using Parkside.Game;

namespace Parkside.Play.Proof;

/// <summary>
/// The states the search reached and the moves between them. State 0 is the new game; a state's values are what
/// a save there keeps ("saved1" … in order, all 0 for the new game).
/// </summary>
public sealed record SolveGraph(IReadOnlyList<SolvedState> States, IReadOnlyList<WalkthroughStep> Steps);

/// <summary>
/// One state: what a save there keeps (none for the new game), the hint the game gives there, the shortest way
/// into it, and the steps that can be played from it.
/// </summary>
public sealed record SolvedState(int Index, int[]? Saved, int Hint, string Route, IReadOnlyList<SolvedMove> Moves)
{
    /// <summary>The saved values, all 0 for the new game.</summary>
    public IReadOnlyList<int> Values => Saved ?? new int[tavrinhomescript.SaveKeyCount];
}

/// <summary>A step played from a state: whether it was only begun (saved on the way), and where it led; null is the clear screen.</summary>
public sealed record SolvedMove(string Step, bool Midway, int? To);
