using System.Numerics;
using System.Text;
using Parkside.Platform;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>
/// The M+ 1 font with a glyph for every character the content can show. Raylib bakes only the glyphs it is
/// given, so the set comes from every content text file plus ASCII and the window's own labels.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    public const string FontFile = "fonts/Mplus1-Medium.otf";
    /// <summary>Glyphs are baked at this many pixels for a 1080-pixel-high screen, larger on taller ones.</summary>
    private const int BaseSize = 64;

    private readonly Font _font;
    private readonly bool _loaded;

    private FontAtlas(Font font, bool loaded)
    {
        _font = font;
        _loaded = loaded;
    }

    public static FontAtlas Load(ContentFolder content, IEnumerable<string> extraTexts, IGameLog log, int screenHeight)
    {
        var path = content.FullPath(FontFile);
        if (!File.Exists(path))
        {
            log.Error($"{content.Relative(FontFile)} is missing; text is drawn in Raylib's built-in font");
            return new FontAtlas(Raylib.GetFontDefault(), loaded: false);
        }
        var codepoints = Codepoints(content, extraTexts);
        // Big titles on a tall screen would be blurred if scaled up from small glyphs.
        var size = Math.Clamp(BaseSize * screenHeight / 1080, BaseSize, 2 * BaseSize);
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        // Trilinear keeps small labels smooth when the canvas is shown well below its authored size.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontAtlas(font, loaded: true);
    }

    internal static int[] Codepoints(ContentFolder content, IEnumerable<string> extraTexts)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }
        var texts = extraTexts.ToList();
        if (Directory.Exists(content.Root))
        {
            texts.AddRange(Directory.EnumerateFiles(content.Root, "*.yaml", SearchOption.AllDirectories).Select(File.ReadAllText));
        }
        foreach (var text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 32 && !Rune.IsControl(rune))
                {
                    set.Add(rune.Value);
                }
            }
        }
        return [.. set];
    }

    /// <summary>Width and height of one line at the given size.</summary>
    public Vector2 Measure(string line, float size) => Raylib.MeasureTextEx(_font, line, size, Spacing(size));

    public void Draw(string line, Vector2 topLeft, float size, Color colour) =>
        Raylib.DrawTextEx(_font, line, topLeft, size, Spacing(size), colour);

    private float Spacing(float size) => _loaded ? 0f : size / 10f;

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadFont(_font);
        }
    }
}
