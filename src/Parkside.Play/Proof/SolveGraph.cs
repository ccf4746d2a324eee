namespace Parkside.Play.Proof;

/// <summary>
/// The states the search reached and the moves between them. State 0 is the new game; a state's values are what
/// a save there keeps ("saved1" … in order, all 0 for the new game).
/// </summary>
public sealed record SolveGraph(IReadOnlyList<SolvedState> States, IReadOnlyList<WalkthroughStep> Steps);

/// <summary>One state: its saved values, the hint the game gives there, and the steps that can be played from it.</summary>
public sealed record SolvedState(int Index, IReadOnlyList<int> Values, int Hint, IReadOnlyList<SolvedMove> Moves);

/// <summary>A step played from a state: whether it was only begun (saved on the way), and where it led; null is the clear screen.</summary>
public sealed record SolvedMove(string Step, bool Midway, int? To);
