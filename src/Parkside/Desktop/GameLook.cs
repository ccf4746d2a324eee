using Parkside.Scene;

namespace Parkside.Desktop;

/// <summary>The park's own colours for what the window draws itself, so that its cards and questions read as the game's.</summary>
public static class GameLook
{
    public static readonly Rgba Panel = Hex(0xFFF8EC);
    public static readonly Rgba Outline = Hex(0x3B3A36);
    public static readonly Rgba Button = Hex(0xF4B860);
    public static readonly Rgba Pressed = Hex(0xD9923A);
    public static readonly Rgba Text = Hex(0x2E2B27);
    public static readonly Rgba TextSoft = Hex(0x5A5249);
    public static readonly Rgba Red = Hex(0xE0524A);
    public static readonly Rgba Yellow = Hex(0xF2D04B);

    public static Rgba WithAlpha(this Rgba c, float alpha) => c with { A = alpha };

    private static Rgba Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
