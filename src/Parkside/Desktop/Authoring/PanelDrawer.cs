using System.Numerics;
using Parkside.Play.Authoring;
using Raylib_cs;

namespace Parkside.Desktop.Authoring;

/// <summary>
/// Draws the authors' strip across the top of the window and the state panel below it, at a fixed size in the
/// window's pixels, and says which line of the panel a click lands on.
/// </summary>
internal sealed class PanelDrawer
{
    private const float TextSize = 13, LineHeight = 16, Pad = 6, PanelWidth = 236;
    private const float StripSize = 15, StripLine = 19, StripLines = 3;
    private static readonly Color StripFill = new(0xB3, 0x26, 0x1E, 0xEE);
    private static readonly Color PanelFill = new(0x1A, 0x18, 0x16, 0xC8);
    private static readonly Color Text = new(0xFF, 0xFF, 0xFF, 0xFF);
    private static readonly Color Heading = new(0xF5, 0xD7, 0x6E, 0xFF);
    private static readonly Color Off = new(0xC9, 0xC3, 0xBA, 0xFF);

    private Rectangle _panel;
    private readonly List<(Rectangle Line, string Flag)> _flags = [];

    public void Draw(FontAtlas font, string? strip, IReadOnlyList<PanelLine>? panel)
    {
        var top = 0f;
        if (strip is not null)
        {
            var lines = Wrap(font, strip, Raylib.GetRenderWidth() - 2 * Pad);
            var height = 2 * Pad + lines.Count * StripLine;
            Raylib.DrawRectangleRec(new Rectangle(0, 0, Raylib.GetRenderWidth(), height), StripFill);
            for (var i = 0; i < lines.Count; i++)
            {
                font.Draw(lines[i], new Vector2(Pad, Pad + i * StripLine), StripSize, Text);
            }
            top = height;
        }
        _flags.Clear();
        _panel = default;
        if (panel is null)
        {
            return;
        }
        _panel = new Rectangle(Pad, top + Pad, PanelWidth, 2 * Pad + (panel.Count + 1) * LineHeight);
        Raylib.DrawRectangleRounded(_panel, 0.04f, 6, PanelFill);
        var y = _panel.Y + Pad;
        font.Draw("state panel (F1 hides it)", new Vector2(_panel.X + Pad, y), TextSize, Heading);
        foreach (var line in panel)
        {
            y += LineHeight;
            var colour = line.Heading ? Heading : line.Flag is not null && !line.On ? Off : Text;
            font.Draw(line.Text, new Vector2(_panel.X + Pad, y), TextSize, colour);
            if (line.Flag is { } flag)
            {
                _flags.Add((new Rectangle(_panel.X, y - 2, _panel.Width, LineHeight), flag));
            }
        }
    }

    /// <summary>Whether the point is on the panel as last drawn, and the flag whose line it is on.</summary>
    public (bool Inside, string? Flag) Hit(float x, float y)
    {
        var at = new Vector2(x, y);
        if (!Raylib.CheckCollisionPointRec(at, _panel))
        {
            return (false, null);
        }
        foreach (var (line, flag) in _flags)
        {
            if (Raylib.CheckCollisionPointRec(at, line))
            {
                return (true, flag);
            }
        }
        return (true, null);
    }

    /// <summary>The message in lines that fit the width, at most a few; the last is cut short when it runs on.</summary>
    private static List<string> Wrap(FontAtlas font, string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.Measure(tried, StripSize).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = tried;
            }
        }
        lines.Add(line);
        if (lines.Count > StripLines)
        {
            lines = [.. lines.Take((int)StripLines)];
            lines[^1] += " ...";
        }
        return lines;
    }
}
