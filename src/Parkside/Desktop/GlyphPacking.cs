namespace Parkside.Desktop;

/// <summary>
/// Where each glyph's picture goes in the font atlas. Raylib's own packing gives every row the full glyph height
/// and picks a square or 2:1 atlas from a guess at the area, which left three quarters of a 2048 × 1024 atlas
/// empty; shelves of glyphs sorted tallest first fill the smallest power-of-two atlas that holds them. The
/// atlas stays a power of two on each side so the mipmaps halve evenly.
/// </summary>
public static class GlyphPacking
{
    /// <summary>The largest atlas side tried; a set that does not fit is packed into a square of this side, clipped.</summary>
    private const int MaxSide = 8192;

    /// <summary>
    /// Places glyphs of the given sizes with <paramref name="padding"/> clear on every side of each (Raylib draws a
    /// glyph from its rectangle grown by the padding, so no other glyph may reach into that margin).
    /// </summary>
    /// <returns>the atlas size and the top-left corner of each glyph's picture, in the order given</returns>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding)
    {
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ToArray();
        var places = new (int X, int Y)[sizes.Count];
        var widest = sizes.Count == 0 ? 0 : sizes.Max(s => s.Width) + 2 * padding;
        // Smallest area first; of two the same, the wider, whose shelves are fewer.
        for (var area = 1; area <= MaxSide * MaxSide; area *= 2)
        {
            foreach (var width in new[] { Side(area, wide: true), Side(area, wide: false) })
            {
                var height = area / width;
                if (width >= widest && width <= MaxSide && height <= MaxSide && Shelve(sizes, order, padding, width, height, places))
                {
                    return (width, height, places);
                }
            }
        }
        Shelve(sizes, order, padding, MaxSide, int.MaxValue, places);
        return (MaxSide, MaxSide, places);
    }

    /// <summary>The width of an atlas of this power-of-two area: square, or twice as wide as high, or half.</summary>
    private static int Side(int area, bool wide)
    {
        var exponent = (int)Math.Log2(area);
        var half = exponent / 2;
        return exponent % 2 == 0 ? 1 << half : wide ? 1 << (half + 1) : 1 << half;
    }

    private static bool Shelve(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int padding, int width, int height, (int X, int Y)[] places)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = (sizes[i].Width + 2 * padding, sizes[i].Height + 2 * padding);
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > height)
            {
                return false;
            }
            places[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }
}
