/*
 * Lays a puzzle chart out on a grid of lanes and rows and writes it as SVG text. Write first
 * lowers nodes towards what needs them, then Draw gives each node and each row a long arrow
 * crosses an Item in a lane, sizes the lanes, and settles the places row by row from the top. The
 * centre dictionary links the two halves: the layout fills it for nodes and passing places, and
 * the drawing reads it for arrows and boxes. SVG paints in document order, so lanes, arrows and
 * nodes must be appended in that order.
 */
using System.Globalization;
using System.Text;

namespace Parkside.Play.Chart;

/// <summary>
/// The chart as a picture: a column for each side, the new game at the top and the clear screen at the bottom, each
/// node on the row of its longest way from the new game, the critical path bold and each step's hints beside it.
/// </summary>
public static class ChartSvg
{
    /// <summary>
    /// SlotW comes to 214 + 58 + 12 = 284: the box, its hint pill and the gaps round them. PassW is
    /// the room one passing arrow takes.
    /// </summary>
    private const float NodeW = 214, NodeH = 40, HintW = 58, SlotW = NodeW + HintW + 12, PassW = 14, RowH = 64;
    private const float Margin = 24, TitleH = 56, LaneHeadH = 34, LegendH = 40, LaneGap = 16;
    private const string Ink = "#2e2b27", Faint = "#8a837a", LaneFill = "#f7f4ef";

    public static string Write(PuzzleChart chart) => Draw(chart with { Nodes = Late(chart) });

    /// <summary>
    /// Each node as low as the nodes that need it allow: what feeds a late step stands just above it, not at the
    /// top with a long arrow down. The critical path has no room to move and stays as it is.
    /// </summary>
    private static List<ChartNode> Late(PuzzleChart chart)
    {
        var row = chart.Nodes.ToDictionary(n => n.Id, n => n.Rank, StringComparer.Ordinal);
        var outOf = chart.Arrows.GroupBy(a => a.From, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Select(a => a.To).ToList(), StringComparer.Ordinal);
        // Highest rank first, so that the nodes needing this one already have their final rows
        // when it is placed.
        foreach (var n in chart.Nodes.Where(n => n.Kind != ChartNodeKind.Start).OrderByDescending(n => n.Rank))
        {
            if (outOf.TryGetValue(n.Id, out var needers))
            {
                // One row above the highest needer, but never above the node's own rank: rank 1
                // with needers on rows 6 and 8 moves to row 5. Nodes that nothing needs keep their
                // rank.
                row[n.Id] = Math.Max(n.Rank, needers.Min(t => row[t]) - 1);
            }
        }
        return [.. chart.Nodes.Select(n => n with { Rank = row[n.Id] })];
    }

    /// <summary>Something that takes room in a row: a node, or a long arrow passing through on its way down.</summary>
    private sealed record Item(string Id, ChartNode? Node, int Lane, int Row, float Width)
    {
        /// <summary>
        /// The left edge of the item's place, set by the first placing pass in Draw and pulled back
        /// by the second.
        /// </summary>
        public float X { get; set; }
    }

    private static string Draw(PuzzleChart chart)
    {
        var rows = chart.Nodes.Max(n => n.Rank) + 1;
        var lanes = chart.Sides.Count + 1;
        // Nodes on no side other than the two ends share a last column.
        var laneOf = chart.Nodes.ToDictionary(n => n.Id, n => n.Side ?? chart.Sides.Count, StringComparer.Ordinal);
        var byId = chart.Nodes.ToDictionary(n => n.Id, StringComparer.Ordinal);
        // The two ends belong to no lane: they are centred on the whole picture and take no part
        // in the lane widths.
        bool IsEnd(ChartNode n) => n.Kind is ChartNodeKind.Start or ChartNodeKind.Clear;

        // An arrow that skips rows goes down its target's column (its source's, for the clear screen), through a
        // narrow place kept for it in every row it passes, so that it never runs behind a node.
        var items = chart.Nodes.Where(n => !IsEnd(n)).Select(n => new Item(n.Id, n, laneOf[n.Id], n.Rank, SlotW)).ToList();
        var through = new Dictionary<ChartArrow, List<Item>>();
        // Arrows from the start get no entry in through, and the drawing loop tells them apart by
        // that.
        foreach (var a in chart.Arrows.Where(a => a.From != PuzzleChart.StartId))
        {
            var (from, to) = (byId[a.From], byId[a.To]);
            var lane = IsEnd(to) ? laneOf[from.Id] : laneOf[to.Id];
            // From rank 2 to rank 5 this reserves rows 3 and 4; between neighbouring rows it
            // reserves none. The Max is there because Range throws on a negative count.
            through[a] = [.. Enumerable.Range(from.Rank + 1, Math.Max(0, to.Rank - from.Rank - 1)).Select(r => new Item($"{a.From}>{a.To}@{r}", null, lane, r, PassW))];
            items.AddRange(through[a]);
        }
        var cells = items.GroupBy(i => (i.Lane, i.Row)).ToDictionary(g => g.Key, g => g.ToList());
        var width = new float[lanes];
        for (var l = 0; l < lanes; l++)
        {
            // A lane is as wide as its fullest row: one node and two passing arrows need 284 + 28
            // = 312. A lane with no items gets 0.
            width[l] = cells.Where(c => c.Key.Lane == l).Select(c => c.Value.Sum(i => i.Width)).DefaultIfEmpty(0).Max();
        }
        var laneX = new float[lanes];
        var x = Margin;
        for (var l = 0; l < lanes; l++)
        {
            laneX[l] = x;
            // An empty lane takes neither width nor gap, so the next lane starts at the same x.
            x += width[l] == 0 ? 0 : width[l] + LaneGap;
        }
        // The last lane added a gap too, which is taken off again. The floor of 568 holds when few
        // or no lanes are filled.
        var totalW = Math.Max(x - LaneGap + Margin, 2 * SlotW);
        var top = Margin + TitleH + LegendH + LaneHeadH;
        // The top edge of a row's boxes: top is 24 + 56 + 40 + 34 = 154, so row 2 starts at 282.
        float RowY(int rank) => top + rank * RowH;

        // Row by row, each cell in the order of where what leads into it stands, so that arrows cross less.
        var centre = new Dictionary<string, float>(StringComparer.Ordinal);
        // The ends are in no cell, so the loop over rows below never places them; the drawing
        // still looks up a centre for every node.
        foreach (var end in chart.Nodes.Where(IsEnd))
        {
            centre[end.Id] = totalW / 2;
        }
        var before = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (a, passes) in through)
        {
            // A long arrow becomes a chain of source, passing places and target, each led into by
            // the one before it, so its places line up from row to row.
            var chain = new[] { a.From }.Concat(passes.Select(p => p.Id)).Append(a.To).ToList();
            for (var i = 1; i < chain.Count; i++)
            {
                (before.TryGetValue(chain[i], out var list) ? list : before[chain[i]] = []).Add(chain[i - 1]);
            }
        }
        // Rows must go from the top down, because a wanted place is the mean of centres settled in
        // the rows above.
        for (var row = 0; row < rows; row++)
        {
            foreach (var ((lane, _), cell) in cells.Where(c => c.Key.Row == row).OrderBy(c => c.Key.Lane))
            {
                // Each as near as it can stand under what leads into it, in that order, none over another or out of its column.
                var wanted = cell.ToDictionary(i => i.Id, i => Mean(before.GetValueOrDefault(i.Id), centre) ?? laneX[lane] + width[lane] / 2, StringComparer.Ordinal);
                // Equal wishes are settled by id, so the order does not hang on how the cell was
                // filled.
                var ordered = cell.OrderBy(i => wanted[i.Id]).ThenBy(i => i.Id, StringComparer.Ordinal).ToList();
                var edge = laneX[lane];
                // Left to right: each item goes where it wants to be, or against its left
                // neighbour if that is further right. This may run past the lane's right edge.
                foreach (var item in ordered)
                {
                    item.X = Math.Max(edge, wanted[item.Id] - CentreIn(item));
                    edge = item.X + item.Width;
                }
                edge = laneX[lane] + width[lane];
                // Right to left: whatever ran over is pushed back, and the lane's width is enough
                // for the whole cell. In a lane from 24 to 322, a node placed at 60 and a passing
                // arrow at 344 end at 24 and 308, with centres 137 and 315.
                for (var i = ordered.Count - 1; i >= 0; i--)
                {
                    ordered[i].X = Math.Min(ordered[i].X, edge - ordered[i].Width);
                    edge = ordered[i].X;
                    centre[ordered[i].Id] = ordered[i].X + CentreIn(ordered[i]);
                }
            }
        }
        var totalH = RowY(rows - 1) + NodeH + Margin;

        var svg = new StringBuilder();
        svg.Append(Invariant($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{totalW:0}\" height=\"{totalH:0}\" viewBox=\"0 0 {totalW:0} {totalH:0}\" font-family=\"DejaVu Sans, Verdana, sans-serif\">\n"));
        // Marker sizes are multiplied by the line's width, so the bold head has the smaller
        // number: 5 × 3 = 15 against 7 × 1.3 = 9.1. With refX at 10 the tip, not the base, sits on
        // the path's end.
        svg.Append("<defs><marker id=\"head\" viewBox=\"0 0 10 10\" refX=\"10\" refY=\"5\" markerWidth=\"7\" markerHeight=\"7\" orient=\"auto-start-reverse\">"
            + $"<path d=\"M0,0 L10,5 L0,10 z\" fill=\"{Faint}\"/></marker>"
            + "<marker id=\"bold\" viewBox=\"0 0 10 10\" refX=\"10\" refY=\"5\" markerWidth=\"5\" markerHeight=\"5\" orient=\"auto-start-reverse\">"
            + $"<path d=\"M0,0 L10,5 L0,10 z\" fill=\"{Ink}\"/></marker></defs>\n");
        svg.Append(Invariant($"<rect width=\"{totalW:0}\" height=\"{totalH:0}\" fill=\"#ffffff\"/>\n"));
        svg.Append(Invariant($"<text x=\"{Margin}\" y=\"{Margin + 22}\" font-size=\"20\" font-weight=\"bold\" fill=\"{Ink}\">Parkside: what each step of the park needs</text>\n"));
        svg.Append(Invariant($"<text x=\"{Margin}\" y=\"{Margin + 42}\" font-size=\"12\" fill=\"{Faint}\">Drawn by the chart command from the search of every order of play. An arrow points from what is needed to what needs it; the bold path is the longest chain to the clear screen.</text>\n"));
        Legend(svg, Margin, Margin + TitleH);
        for (var l = 0; l < lanes; l++)
        {
            if (width[l] == 0)
            {
                continue;
            }
            var title = l < chart.Sides.Count ? ChartLook.SideTitle(chart.Sides[l]) : "Elsewhere";
            // The panel starts 34 above the first row to hold the lane's title and ends halfway
            // into the bottom margin.
            svg.Append(Invariant($"<rect x=\"{laneX[l]:0.#}\" y=\"{top - LaneHeadH:0.#}\" width=\"{width[l]:0.#}\" height=\"{totalH - top + LaneHeadH - Margin / 2:0.#}\" rx=\"8\" fill=\"{LaneFill}\"/>\n"));
            svg.Append(Invariant($"<text x=\"{laneX[l] + width[l] / 2:0.#}\" y=\"{top - 12:0.#}\" font-size=\"13\" font-weight=\"bold\" text-anchor=\"middle\" fill=\"{Ink}\">{Escape(title)}</text>\n"));
        }
        // False sorts before true, so the critical arrows are painted last and lie over the faint
        // ones.
        foreach (var a in chart.Arrows.OrderBy(a => a.Critical))
        {
            var (x2, y2) = (centre[a.To], RowY(byId[a.To].Rank));
            if (!through.TryGetValue(a, out var passes))
            {
                // What needs nothing can stand far below the start: a dot says so without an arrow across the chart.
                if (y2 - RowY(0) > RowH)
                {
                    svg.Append(Invariant($"<circle cx=\"{x2:0.#}\" cy=\"{y2 - 19:0.#}\" r=\"4\" fill=\"{Ink}\"/><path d=\"M{x2:0.#},{y2 - 15:0.#} L{x2:0.#},{y2 - 1:0.#}\" stroke=\"{Ink}\" stroke-width=\"1.3\" marker-end=\"url(#head)\"/>\n"));
                    continue;
                }
                passes = [];
            }
            var (cx, cy) = (centre[a.From], RowY(byId[a.From].Rank) + NodeH);
            var path = new StringBuilder(Invariant($"M{cx:0.#},{cy:0.#}"));
            foreach (var pass in passes)
            {
                var (px, py) = (centre[pass.Id], RowY(pass.Row));
                // Curves across the gap to the top of the reserved place, then runs straight down
                // the height of a box, so that it bends only between rows.
                path.Append(Invariant($" C{cx:0.#},{cy + 14:0.#} {px:0.#},{py - 14:0.#} {px:0.#},{py:0.#} L{px:0.#},{py + NodeH:0.#}"));
                (cx, cy) = (px, py + NodeH);
            }
            // Neighbouring rows leave a gap of 64 - 40 = 24, whose half is 12, so the floor of 14
            // sets the curve there.
            var bend = Math.Max(14, (y2 - cy) / 2);
            path.Append(Invariant($" C{cx:0.#},{cy + bend:0.#} {x2:0.#},{y2 - bend:0.#} {x2:0.#},{y2 - 1:0.#}"));
            svg.Append($"<path d=\"{path}\" fill=\"none\" ");
            svg.Append(a.Critical ? $"stroke=\"{Ink}\" stroke-width=\"3\" marker-end=\"url(#bold)\"/>\n" : $"stroke=\"{Faint}\" stroke-width=\"1.3\" marker-end=\"url(#head)\"/>\n");
        }
        // Both ends of each critical arrow, so the first and last nodes of the path get the heavy
        // outline too.
        var onPath = chart.Arrows.Where(a => a.Critical).SelectMany(a => new[] { a.From, a.To }).ToHashSet(StringComparer.Ordinal);
        foreach (var n in chart.Nodes)
        {
            Node(svg, n, centre[n.Id] - NodeW / 2, RowY(n.Rank), onPath.Contains(n.Id));
        }
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>
    /// Null when nothing that leads in has a centre, as for a node fed only by the start; the
    /// caller then takes the middle of the lane.
    /// </summary>
    private static float? Mean(List<string>? from, Dictionary<string, float> centre)
    {
        var placed = (from ?? []).Where(centre.ContainsKey).Select(f => centre[f]).ToList();
        return placed.Count == 0 ? null : placed.Average();
    }

    /// <summary>A node's box stands at the left of its place, its hint to the right; an arrow passes through the middle of its own.</summary>
    private static float CentreIn(Item item) => item.Node is null ? item.Width / 2 : 6 + NodeW / 2;

    private static void Node(StringBuilder svg, ChartNode n, float x, float y, bool bold)
    {
        var p = (X: x, Y: y);
        var stroke = bold ? $"stroke=\"{Ink}\" stroke-width=\"2.5\"" : $"stroke=\"{Faint}\" stroke-width=\"1\"";
        var fill = n.Kind is ChartNodeKind.Start or ChartNodeKind.Clear ? Ink : ChartLook.Fill(n.Kind);
        // SVG viewers show a title element as a tooltip, which gives the node's id on hover.
        svg.Append(Invariant($"<g><title>{Escape(n.Id)}</title>"));
        Outline(svg, n.Kind, p.X, p.Y, NodeW, NodeH, $"fill=\"{fill}\" {stroke}");
        var text = n.Kind is ChartNodeKind.Start or ChartNodeKind.Clear ? "#ffffff" : Ink;
        var cx = p.X + NodeW / 2;
        // A lock shows the word "lock" with its title beneath, and its GameName is not drawn.
        // Other kinds show their title, with the GameName beneath when there is one.
        var (title, name) = n.Kind == ChartNodeKind.Lock ? ("lock", n.Title) : (n.Title, n.GameName);
        if (name.Length == 0)
        {
            svg.Append(Invariant($"<text x=\"{cx:0.#}\" y=\"{p.Y + 25:0.#}\" font-size=\"14\" font-weight=\"bold\" text-anchor=\"middle\" fill=\"{text}\">{Escape(title)}</text>"));
        }
        else
        {
            svg.Append(Invariant($"<text x=\"{cx:0.#}\" y=\"{p.Y + 17:0.#}\" font-size=\"12.5\" font-weight=\"bold\" text-anchor=\"middle\" fill=\"{text}\">{Escape(title)}</text>"));
            svg.Append(Invariant($"<text x=\"{cx:0.#}\" y=\"{p.Y + 32:0.#}\" font-size=\"10\" font-family=\"DejaVu Sans Mono, monospace\" text-anchor=\"middle\" fill=\"{text}\">{Escape(name)}</text>"));
        }
        if (n.Hints.Count > 0)
        {
            var label = ChartLook.HintText(n.Hints);
            // The pill runs from 220 to 274 right of the box's left edge, inside the 284 of the
            // slot; its text is centred at 214 + 4 + 29 = 247.
            svg.Append(Invariant($"<rect x=\"{p.X + NodeW + 6:0.#}\" y=\"{p.Y + 11:0.#}\" width=\"{HintW - 4:0.#}\" height=\"18\" rx=\"9\" fill=\"#ffffff\" stroke=\"#c9822b\"/>"));
            svg.Append(Invariant($"<text x=\"{p.X + NodeW + 4 + HintW / 2:0.#}\" y=\"{p.Y + 24:0.#}\" font-size=\"10.5\" text-anchor=\"middle\" fill=\"#8a4f0c\">{Escape(label)}</text>"));
        }
        svg.Append("</g>\n");
    }

    /// <summary>Locks have cut corners, flags are pills, medals octagons, used-up items dashed, the rest boxes.</summary>
    private static void Outline(StringBuilder svg, ChartNodeKind kind, float x, float y, float w, float h, string paint)
    {
        switch (kind)
        {
            case ChartNodeKind.Lock:
                // Clockwise from the top left, with 10 cut off each corner.
                Polygon(svg, paint, (x + 10, y), (x + w - 10, y), (x + w, y + 10), (x + w, y + h - 10), (x + w - 10, y + h), (x + 10, y + h), (x, y + h - 10), (x, y + 10));
                break;
            case ChartNodeKind.Medal:
                // Six points: flat at top and bottom, with a tip at half height on either side.
                Polygon(svg, paint, (x + 14, y), (x + w - 14, y), (x + w, y + h / 2), (x + w - 14, y + h), (x + 14, y + h), (x, y + h / 2));
                break;
            default:
                // Half the height makes fully round ends at any size: 20 for a node, 12 for a
                // legend key.
                var radius = kind switch { ChartNodeKind.Flag => h / 2, ChartNodeKind.Start or ChartNodeKind.Clear => 10, _ => 3 };
                var dash = kind == ChartNodeKind.Used ? " stroke-dasharray=\"5 3\"" : "";
                svg.Append(Invariant($"<rect x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{w:0.#}\" height=\"{h:0.#}\" rx=\"{radius:0.#}\" {paint}{dash}/>"));
                break;
        }
    }

    /// <summary>
    /// Each point is formatted by Invariant on its own, since a decimal comma would be read as
    /// another coordinate.
    /// </summary>
    private static void Polygon(StringBuilder svg, string paint, params (float X, float Y)[] points) =>
        svg.Append(Invariant($"<polygon points=\"{string.Join(' ', points.Select(p => Invariant($"{p.X:0.#},{p.Y:0.#}")))}\" {paint}/>"));

    private static void Legend(StringBuilder svg, float x, float y)
    {
        (ChartNodeKind Kind, string Text)[] keys =
        [
            (ChartNodeKind.Lock, "lock"), (ChartNodeKind.Item, "item gained"), (ChartNodeKind.Used, "item used up"),
            (ChartNodeKind.Flag, "seen-flag"), (ChartNodeKind.Medal, "medal"),
        ];
        foreach (var (kind, text) in keys)
        {
            // Drawn by the same Outline and Fill as the nodes, so a changed shape or colour shows
            // in the legend as well.
            Outline(svg, kind, x, y, 96, 24, $"fill=\"{ChartLook.Fill(kind)}\" stroke=\"{Faint}\" stroke-width=\"1\"");
            svg.Append(Invariant($"<text x=\"{x + 48:0.#}\" y=\"{y + 16:0.#}\" font-size=\"11\" text-anchor=\"middle\" fill=\"{Ink}\">{text}</text>\n"));
            // The key's width of 96 and a gap of 12; after five keys the hint pill stands 540
            // further right.
            x += 108;
        }
        svg.Append(Invariant($"<rect x=\"{x:0.#}\" y=\"{y + 3:0.#}\" width=\"{HintW - 4:0.#}\" height=\"18\" rx=\"9\" fill=\"#ffffff\" stroke=\"#c9822b\"/>"));
        svg.Append(Invariant($"<text x=\"{x + HintW + 4:0.#}\" y=\"{y + 16:0.#}\" font-size=\"11\" fill=\"{Ink}\">the hint that covers the step</text>\n"));
    }

    /// <summary>
    /// The ampersand must go first, or the "&amp;lt;" made from "&lt;" would turn into
    /// "&amp;amp;lt;".
    /// </summary>
    private static string Escape(string s) => s.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    /// <summary>
    /// Taking a FormattableString puts off the formatting until the culture is given; a plain
    /// string argument would already hold numbers in the machine's own style, such as "1,5".
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
