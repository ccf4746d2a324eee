using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Proof;
using Parkside.Sound;

namespace Parkside.Play.Chart;

/// <summary>The chart of a park, with what the search that it was read from found wrong.</summary>
public sealed record ChartRun(PuzzleChart Chart, SolveResult Search)
{
    /// <summary>Runs the search over the content's walkthrough (or the lines given), with any rules changed, and reads the chart off it.</summary>
    public static ChartRun Of(ContentFolder content, SoundBank sounds, IReadOnlyList<string>? walkthrough = null,
        Action<string, GameHost>? before = null, Action<string, GameHost>? rule = null)
    {
        var search = new Solver(content, sounds, rule, walkthrough, before).Run();
        return Of(content, sounds, search);
    }

    /// <summary>The chart read off a search already run over the content.</summary>
    public static ChartRun Of(ContentFolder content, SoundBank sounds, SolveResult search) =>
        new(PuzzleChart.From(search.Graph!, ChartPark.Read(content, sounds)), search);
}
