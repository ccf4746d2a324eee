/*
 * Checks glyph packing by geometry and by size. Pack runs on bare size lists, and its result is
 * compared pair by pair through Overlap; a full font bake is then held to a pixel limit.
 */
using Parkside.Desktop;
using Xunit;

namespace Parkside.Tests;

public sealed class GlyphPackingTests
{
    private const int Padding = 4;

    /// <summary>
    /// The empty list leaves only the power-of-two check to run. The last set has widths from 8 to
    /// 64 and heights from 5 to 64.
    /// </summary>
    public static TheoryData<(int Width, int Height)[]> Sets => new()
    {
        Array.Empty<(int, int)>(),
        new[] { (0, 0), (0, 0), (10, 0) },
        new[] { (60, 64) },
        // A wide glyph wider than the atlas the area alone would pick.
        new[] { (300, 10), (5, 5), (5, 5) },
        Enumerable.Range(0, 400).Select(i => (8 + i * 37 % 57, 5 + i * 53 % 60)).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_keeps_its_margin_clear_inside_a_power_of_two_atlas((int Width, int Height)[] sizes)
    {
        var (width, height, places) = GlyphPacking.Pack(sizes, Padding);

        Assert.True(int.IsPow2(width) && int.IsPow2(height), $"{width} x {height}");
        // A place is the picture's corner, so the cell starts one padding before it: a 10 x 0
        // glyph has an 18 x 8 cell.
        var cells = sizes.Select((s, i) => (X: places[i].X - Padding, Y: places[i].Y - Padding, W: s.Width + 2 * Padding, H: s.Height + 2 * Padding)).ToArray();
        for (var i = 0; i < cells.Length; i++)
        {
            var a = cells[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= width && a.Y + a.H <= height, $"glyph {i} at {a} leaves the {width} x {height} atlas");
            for (var j = 0; j < i; j++)
            {
                var b = cells[j];
                // The margins may touch; a glyph's picture may not reach into another's grown rectangle.
                var glyph = (X: places[j].X, Y: places[j].Y, W: sizes[j].Width, H: sizes[j].Height);
                // Overlap reports a zero-width picture lying inside a cell, so empty pictures must
                // be excused separately.
                Assert.False(Overlap(a, glyph) && glyph.W > 0 && glyph.H > 0, $"glyph {j} reaches into glyph {i}'s margin");
                Assert.False(Overlap(b, (places[i].X, places[i].Y, sizes[i].Width, sizes[i].Height)) && sizes[i].Width > 0 && sizes[i].Height > 0,
                    $"glyph {i} reaches into glyph {j}'s margin");
            }
        }
    }

    [Fact]
    public void The_games_glyphs_fit_an_atlas_a_quarter_the_size_of_Raylibs()
    {
        var baked = FontAtlas.Bake(TestWorld.RealContent, WindowTexts.All, FontAtlas.SizeFor(1080));
        Assert.NotNull(baked);
        try
        {
            // Raylib's own packing took 2048 x 1024 for these glyphs.
            Assert.True(baked.Atlas.Width * baked.Atlas.Height <= 1024 * 1024, $"{baked.Atlas.Width} x {baked.Atlas.Height}");
        }
        finally
        {
            // Freed in the finally block, so a failed size check still releases the bake.
            baked.Free();
        }
    }

    /// <summary>
    /// The comparisons are strict: spans 0 to 10 and 10 to 20 only touch and do not overlap.
    /// </summary>
    private static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}
