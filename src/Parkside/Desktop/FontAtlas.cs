using System.Numerics;
using System.Text;
using Parkside.Content;
using Parkside.Log;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>
/// The M+ 1 font with a glyph for every character the content can show. Raylib bakes only the glyphs it is
/// given, so the set comes from every content text file plus ASCII and the window's own labels.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const string FontFile = "fonts/Mplus1-Medium.otf";
    /// <summary>Glyphs are baked at this many pixels for a 1080-pixel-high screen, larger on taller ones.</summary>
    private const int BaseSize = 64;
    /// <summary>Room around each glyph in the atlas, as Raylib leaves it, so filtered edges do not bleed.</summary>
    private const int GlyphPadding = 4;

    private readonly Font _font;
    private readonly bool _loaded;

    private FontAtlas(Font font, bool loaded)
    {
        _font = font;
        _loaded = loaded;
    }

    /// <summary>The glyph size for a screen of this height.</summary>
    public static int SizeFor(int screenHeight) => Math.Clamp(BaseSize * screenHeight / 1080, BaseSize, 2 * BaseSize);

    /// <summary>
    /// Rasterises the glyphs and packs their atlas on the CPU alone, so it can run on another thread while the
    /// window opens: it is the longest step of start-up. Null when the font file is missing.
    /// </summary>
    public static Baked? Bake(ContentFolder content, IEnumerable<string> extraTexts, int size)
    {
        var path = content.FullPath(FontFile);
        if (!File.Exists(path))
        {
            return null;
        }
        var codepoints = Codepoints(content, extraTexts);
        var data = File.ReadAllBytes(path);
        fixed (byte* file = data)
        fixed (int* cp = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, size, cp, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }
            var atlas = Pack(glyphs, codepoints.Length, out var recs);
            // Each glyph's own picture is in the atlas now; drawing and measuring use only the atlas and the metrics.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            // Made here rather than by the GL driver, which under software rendering would hold up the window's thread.
            Raylib.ImageMipmaps(ref atlas);
            return new Baked(size, glyphs, recs, codepoints.Length, atlas);
        }
    }

    /// <summary>
    /// The atlas picture, one byte of coverage a pixel, and each glyph's rectangle in it (Raylib's memory, as
    /// the font frees it).
    /// </summary>
    private static Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = glyphs[i].Image.Data is null ? (0, 0) : (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }
        var (width, height, places) = GlyphPacking.Pack(sizes, GlyphPadding);
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            var source = (byte*)glyphs[i].Image.Data;
            for (var row = 0; row < h && y + row < height; row++)
            {
                new ReadOnlySpan<byte>(source + row * w, Math.Min(w, width - x)).CopyTo(new Span<byte>(pixels + (y + row) * width + x, width - x));
            }
            recs[i] = new Rectangle(x, y, w, h);
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Uploads the glyphs baked early when they are of the size this screen wants, else bakes them now.</summary>
    public static FontAtlas Load(ContentFolder content, IEnumerable<string> extraTexts, IGameLog log, int screenHeight, Baked? early = null)
    {
        // Big titles on a tall screen would be blurred if scaled up from small glyphs.
        var size = SizeFor(screenHeight);
        var baked = early;
        if (baked is not null && baked.Size != size)
        {
            baked.Free();
            baked = null;
        }
        baked ??= Bake(content, extraTexts, size);
        if (baked is null)
        {
            log.Error($"{content.Relative(FontFile)} is missing; text is drawn in Raylib's built-in font");
            return new FontAtlas(Raylib.GetFontDefault(), loaded: false);
        }
        var font = new Font
        {
            BaseSize = baked.Size,
            GlyphCount = baked.Count,
            GlyphPadding = GlyphPadding,
            Texture = CoverageTexture.Load(baked.Atlas),
            Recs = baked.Recs,
            Glyphs = baked.Glyphs,
        };
        Raylib.UnloadImage(baked.Atlas);
        if (font.Texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
        }
        // Trilinear keeps small labels smooth when the canvas is shown well below its authored size.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontAtlas(font, loaded: true);
    }

    /// <summary>Glyphs and their atlas picture in native memory, not yet a texture; the font takes them over when loaded.</summary>
    public sealed class Baked
    {
        internal Baked(int size, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
        {
            Size = size;
            Glyphs = glyphs;
            Recs = recs;
            Count = count;
            Atlas = atlas;
        }

        public int Size { get; }
        internal GlyphInfo* Glyphs { get; }
        internal Rectangle* Recs { get; }
        internal int Count { get; }
        internal Image Atlas { get; }

        internal void Free()
        {
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }

    internal static int[] Codepoints(ContentFolder content, IEnumerable<string> extraTexts)
    {
        var set = new HashSet<int>();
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
        int[] sorted = [.. set];
        Array.Sort(sorted);
        return sorted;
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
