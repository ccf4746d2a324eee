using System.Globalization;

namespace Parkside.Scene;

/// <summary>Colour with components from 0 to 1, as the fade and the behaviours write it.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba White = new(1f, 1f, 1f, 1f);

    public static bool TryParse(string text, out Rgba colour)
    {
        colour = default;
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        if (hex.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        colour = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>RRGGBBAA as it is drawn: each component clamped to 0..1, then rounded to a byte.</summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");

    /// <summary>A component as the drawn byte.</summary>
    public static byte Byte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);

    public Rgba Times(Rgba tint) => new(R * tint.R, G * tint.G, B * tint.B, A * Math.Clamp(tint.A, 0f, 1f));
}
