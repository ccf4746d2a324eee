using Parkside.Play.Proof;

namespace Parkside.Tests;

/// <summary>The search over the real park and its walkthrough, run once for every test that needs it whole.</summary>
internal static class SearchedStates
{
    private static readonly Lazy<(Solver Solver, SolveResult Result)> Search = new(() =>
    {
        var solver = new Solver(TestWorld.RealContent, TestWorld.RealSounds.Value);
        return (solver, solver.Run());
    });

    public static Solver Solver => Search.Value.Solver;

    public static SolveResult Result => Search.Value.Result;

    public static IReadOnlyList<SolvedState> All => Search.Value.Result.Graph.States;
}

/// <summary>
/// The checks over every searched state, one after another: each keeps every core busy. They start with the
/// long tests, beside the rest, rather than alone at the end; the window tests wait on the game, not the clock.
/// </summary>
[CollectionDefinition(Name)]
[StartsFirst]
public sealed class SearchedStatesCollection
{
    public const string Name = "every searched state";
}
