/*
 * Reads the parts of a font file needed to tell whether a character can be drawn and how wide a
 * line becomes. The constructor does all the parsing: it finds the tables, fills the character map
 * through ReadCmap and copies the advances. HasGlyph and Width then only look things up. Every
 * number in the file is big-endian and is read through U16 and U32.
 */
using System.Buffers.Binary;

namespace Parkside.Tests;

/// <summary>
/// Just enough of an OpenType file to know which characters it has a glyph for (cmap formats 4 and 12)
/// and how wide a line is drawn (hmtx advances, scaled by ascent minus descent as the window's font baker does).
/// </summary>
internal sealed class OpenTypeFont
{
    private readonly byte[] _data;
    /// <summary>
    /// Glyph 0 is the font's "missing" glyph, so a character mapped to 0 and one not in the map
    /// mean the same.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf = [];
    private readonly ushort[] _advances;
    private readonly int _ascentMinusDescent;

    public OpenTypeFont(string path)
    {
        _data = File.ReadAllBytes(path);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            // The table records start at byte 12 and take 16 bytes each: a four-letter tag first,
            // the table's offset from the start of the file at byte 8.
            var record = 12 + (16 * i);
            tables[System.Text.Encoding.ASCII.GetString(_data, record, 4)] = (int)U32(record + 8);
        }
        ReadCmap(tables["cmap"]);
        var hhea = tables["hhea"];
        // Both are signed, hence the casts. The descent is normally negative, so subtracting it
        // adds: 800 and -200 give 1000.
        _ascentMinusDescent = (short)U16(hhea + 4) - (short)U16(hhea + 6);
        var metrics = U16(hhea + 34);
        _advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++)
        {
            // Each record is an advance followed by a side bearing, so only the first two of its
            // four bytes are read.
            _advances[i] = U16(tables["hmtx"] + (4 * i));
        }
    }

    public bool HasGlyph(int codepoint) => _glyphOf.GetValueOrDefault(codepoint) != 0;

    /// <summary>The width of one line at a text size, in the same units as the size.</summary>
    public float Width(string line, float size)
    {
        // With a size of 20 and a height of 1000 units, an advance of 500 becomes 10.
        var scale = size / _ascentMinusDescent;
        var width = 0f;
        // Goes by runes, so a character stored as a surrogate pair is counted once.
        foreach (var rune in line.EnumerateRunes())
        {
            var glyph = _glyphOf.GetValueOrDefault(rune.Value);
            // A font may list fewer advances than it has glyphs; the last one then holds for all
            // glyphs after it.
            width += _advances[Math.Min(glyph, _advances.Length - 1)] * scale;
        }
        return width;
    }

    private void ReadCmap(int cmap)
    {
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            var record = cmap + 4 + (8 * i);
            var (platform, encoding) = (U16(record), U16(record + 2));
            var format = U16(cmap + (int)U32(record + 4));
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, _, 12) => 3,
                (3, 1, 4) or (0, _, 4) => 2,
                _ => 0,
            };
            // Format 12 is preferred because it reaches characters above 0xFFFF, which format 4
            // cannot. Among equals the first stays, and rank 0 is never chosen.
            if (rank > bestRank)
            {
                (best, bestRank) = (cmap + (int)U32(record + 4), rank);
            }
        }
        if (best < 0)
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }
        if (U16(best) == 12)
        {
            for (var g = 0; g < (int)U32(best + 12); g++)
            {
                // A group maps a run of characters to a run of glyphs: first 65, last 67 and glyph
                // 10 give 65 to 10, 66 to 11 and 67 to 12.
                var group = best + 16 + (12 * g);
                var (first, last, glyph) = ((int)U32(group), (int)U32(group + 4), (int)U32(group + 8));
                for (var c = first; c <= last; c++)
                {
                    _glyphOf[c] = glyph + (c - first);
                }
            }
            return;
        }
        var segments = U16(best + 6) / 2;
        var ends = best + 14;
        // Four parallel arrays follow one another, with one entry for each segment. The extra 2
        // skips a padding field between the ends and the starts.
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var offsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            var (start, end, delta, offset) = (U16(starts + (2 * s)), U16(ends + (2 * s)), (short)U16(deltas + (2 * s)), U16(offsets + (2 * s)));
            // The counter is an int, so it can pass an end of 0xFFFF without wrapping round. That
            // value itself only closes the segment list and is left out.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (offset == 0)
                {
                    // The sum wraps at 65536, so character 65 with a delta of -36 gives glyph 29.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts bytes from its own place in the offsets array, which is
                    // why that place is part of the sum. A 0 found there stays 0 and gets no
                    // delta.
                    var at = offsets + (2 * s) + offset + (2 * (c - start));
                    glyph = U16(at);
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }
                _glyphOf[c] = glyph;
            }
        }
    }

    /// <summary>
    /// Throws when the position lies past the end of the data, so a file cut short fails instead of
    /// giving wrong numbers.
    /// </summary>
    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
