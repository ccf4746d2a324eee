using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>
/// A texture of one byte a pixel read as white with that byte for alpha: the glyph atlas at half the memory of
/// Raylib's grey-and-alpha pixels, which the software renderer keeps whole with every mipmap. Raylib has no such
/// format, so the texture's channels are rearranged with OpenGL's own call.
/// Where it cannot be found the atlas is uploaded in Raylib's two-byte format instead.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int Red = 0x1903;
    private const int One = 1;

    /// <summary>Uploads a one-byte picture (with its mipmaps) as white of that coverage; frees nothing.</summary>
    public static Texture2D Load(Image coverage)
    {
        if (GlCalls.TexParameteri == null)
        {
            var copy = Raylib.ImageCopy(coverage);
            Raylib.ImageFormat(ref copy, PixelFormat.UncompressedGrayAlpha);
            var two = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
            return two;
        }
        var texture = Raylib.LoadTextureFromImage(coverage);
        Rlgl.EnableTexture(texture.Id);
        GlCalls.TexParameteri(Texture2D, SwizzleR, One);
        GlCalls.TexParameteri(Texture2D, SwizzleG, One);
        GlCalls.TexParameteri(Texture2D, SwizzleB, One);
        GlCalls.TexParameteri(Texture2D, SwizzleA, Red);
        Rlgl.DisableTexture();
        return texture;
    }
}
