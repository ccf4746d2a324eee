/*
 * Collects the drawing calls that the game's painter makes and saves them as a replay file. Each
 * call goes through Write, which formats it as one line and notes the characters its text uses.
 * Nothing reaches the disk until Save, because the character list stands before the calls in the
 * file and is complete only after the last of them. Save therefore belongs after the frame has
 * been presented.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Parkside.Desktop;
using Raylib_cs;

namespace Parkside.RenderBench;

/// <summary>The painter's calls written one a line for the bare program (bench/Parkside.Bare) to replay: the name, the numbers, the colour as RGBA, and for text the line itself last.</summary>
internal sealed class RecordedCalls : IDrawCalls
{
    private readonly List<string> _lines = [];
    /// <summary>
    /// Starts with the 95 printable ASCII characters, 32 to 126. Being a set, it lists each
    /// character once, however often the texts repeat it.
    /// </summary>
    private readonly SortedSet<int> _codepoints = [.. Enumerable.Range(32, 95)];

    public int Count => _lines.Count;

    /// <summary>The window's size, the characters the texts need, then the calls.</summary>
    public void Save(string path, int width, int height)
    {
        // Replaces an existing file. The replay takes its window size from the first line and its
        // glyphs from the second, so these two must stay ahead of the calls.
        using var file = new StreamWriter(path);
        file.WriteLine($"window {width} {height}");
        file.WriteLine($"codepoints {string.Join(' ', _codepoints)}");
        foreach (var line in _lines)
        {
            file.WriteLine(line);
        }
    }

    private void Write(string name, Color c, string? text, params float[] numbers)
    {
        var line = new StringBuilder(name);
        foreach (var n in numbers)
        {
            line.Append(' ').Append(n.ToString("R", CultureInfo.InvariantCulture));
        }
        line.Append(CultureInfo.InvariantCulture, $" {c.R} {c.G} {c.B} {c.A}");
        if (text is not null)
        {
            line.Append(' ').Append(text);
            // Goes by runes, not chars, so that a character stored as a surrogate pair counts as
            // one codepoint.
            foreach (var rune in text.EnumerateRunes())
            {
                _codepoints.Add(rune.Value);
            }
        }
        _lines.Add(line.ToString());
    }

    public void Rect(Rectangle r, Color c) => Write("rect", c, null, r.X, r.Y, r.Width, r.Height);
    public void Rounded(Rectangle r, float roundness, Color c) => Write("rounded", c, null, r.X, r.Y, r.Width, r.Height, roundness);
    public void RoundedLines(Rectangle r, float roundness, float width, Color c) => Write("roundedlines", c, null, r.X, r.Y, r.Width, r.Height, roundness, width);
    public void RectLines(Rectangle r, float width, Color c) => Write("rectlines", c, null, r.X, r.Y, r.Width, r.Height, width);
    public void Circle(Vector2 centre, float radius, Color c) => Write("circle", c, null, centre.X, centre.Y, radius);
    /// <summary>
    /// The segment count travels as a float like the other numbers, and the replay casts it back to
    /// an int.
    /// </summary>
    public void Ring(Vector2 centre, float inner, float outer, int segments, Color c) => Write("ring", c, null, centre.X, centre.Y, inner, outer, segments);
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour) => Write("triangle", colour, null, a.X, a.Y, b.X, b.Y, c.X, c.Y);
    public void Line(Vector2 a, Vector2 b, float width, Color c) => Write("line", c, null, a.X, a.Y, b.X, b.Y, width);
    public void Text(string line, Vector2 at, float size, Color c) => Write("text", c, line, at.X, at.Y, size);
}
