/*
 * Holds the wording, colours and shapes that the chart's two writers share. ChartDot uses all of
 * it; ChartSvg takes the titles, hint text and fills but draws its own outlines.
 */
namespace Parkside.Play.Chart;

/// <summary>How each kind of node looks, in both the picture and the Graphviz text.</summary>
internal static class ChartLook
{
    private static readonly Dictionary<string, string> SideTitles = new(StringComparer.Ordinal)
    {
        ["titioyagawa"] = "Father's side",
        ["suidougawa"] = "Water-tap side",
        ["tetubougawa"] = "Iron-bar side",
        ["jyangurujimugawa"] = "Jungle-gym side",
    };

    /// <summary>
    /// "titioyagawa" gives "Father's side (titioyagawa)"; a side missing from the table shows its
    /// bare name.
    /// </summary>
    public static string SideTitle(string side) => SideTitles.TryGetValue(side, out var title) ? $"{title} ({side})" : side;

    /// <summary>
    /// Hints 3 and 4 give "hint 3, 4". An empty list would leave a bare "hint ", so both writers
    /// check the count first.
    /// </summary>
    public static string HintText(IReadOnlyList<int> hints) => "hint " + string.Join(", ", hints);

    /// <summary>
    /// Start and Clear fall through to white here; ChartSvg paints those two in ink instead of
    /// asking.
    /// </summary>
    public static string Fill(ChartNodeKind kind) => kind switch
    {
        ChartNodeKind.Lock => "#f2c6a0",
        ChartNodeKind.Item => "#cfe3f5",
        ChartNodeKind.Used => "#e4e1dc",
        ChartNodeKind.Flag => "#fbf0b5",
        ChartNodeKind.Medal => "#f5d76e",
        _ => "#ffffff",
    };

    /// <summary>The Graphviz shape and style of a kind.</summary>
    public static (string Shape, string Style) Dot(ChartNodeKind kind) => kind switch
    {
        ChartNodeKind.Lock => ("box3d", "filled"),
        ChartNodeKind.Used => ("box", "filled,dashed"),
        ChartNodeKind.Flag => ("ellipse", "filled"),
        ChartNodeKind.Medal => ("octagon", "filled"),
        ChartNodeKind.Start or ChartNodeKind.Clear => ("box", "rounded,filled,bold"),
        _ => ("box", "filled"),
    };
}
