/*
 * Turns a puzzle chart into one Graphviz digraph. Write puts down the nodes on no side first, then
 * one cluster per side that has nodes, then the arrows, which find their ends by node id. Node
 * takes shape, fill and hint wording from ChartLook, so this text and the SVG picture share them.
 */
using System.Globalization;
using System.Text;

namespace Parkside.Play.Chart;

/// <summary>The chart as Graphviz text: a cluster per side, the critical path bold, each step's hints beside it.</summary>
public static class ChartDot
{
    public static string Write(PuzzleChart chart)
    {
        var dot = new StringBuilder();
        dot.Append("digraph puzzles {\n");
        dot.Append("  rankdir=TB;\n  node [fontname=\"sans-serif\" fontsize=11];\n  edge [color=\"#6b645c\"];\n");
        foreach (var n in chart.Nodes.Where(n => n.Side is null))
        {
            Node(dot, n, "  ");
        }
        for (var s = 0; s < chart.Sides.Count; s++)
        {
            var onSide = chart.Nodes.Where(n => n.Side == s).ToList();
            if (onSide.Count == 0)
            {
                continue;
            }
            // Graphviz boxes a subgraph only when its name begins with "cluster", so the prefix
            // must stay.
            dot.Append(CultureInfo.InvariantCulture, $"  subgraph \"cluster_{chart.Sides[s]}\" {{\n    label={Quote(ChartLook.SideTitle(chart.Sides[s]))};\n");
            foreach (var n in onSide)
            {
                Node(dot, n, "    ");
            }
            dot.Append("  }\n");
        }
        foreach (var a in chart.Arrows)
        {
            dot.Append(CultureInfo.InvariantCulture, $"  {Quote(a.From)} -> {Quote(a.To)}{(a.Critical ? " [penwidth=3 color=\"#2e2b27\"]" : "")};\n");
        }
        dot.Append("}\n");
        return dot.ToString();
    }

    private static void Node(StringBuilder dot, ChartNode n, string indent)
    {
        // The doubled backslash puts a backslash and an n into the label, which Graphviz reads as
        // a line break. Quote escapes only double quotes, so the break gets through.
        var label = n.GameName.Length == 0 ? n.Title : $"{n.Title}\\n{n.GameName}";
        var hints = n.Hints.Count == 0 ? "" : $" xlabel={Quote(ChartLook.HintText(n.Hints))}";
        var (shape, style) = ChartLook.Dot(n.Kind);
        dot.Append(CultureInfo.InvariantCulture, $"{indent}{Quote(n.Id)} [label={Quote(label)} shape={shape} style={Quote(style)} fillcolor={Quote(ChartLook.Fill(n.Kind))}{hints}];\n");
    }

    /// <summary>A Graphviz string; the label's own line breaks are kept.</summary>
    private static string Quote(string s) => "\"" + s.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
