using System.Numerics;

namespace Parkside.Desktop;

/// <summary>Maps a picture's own units to target pixels: an origin and a scale per axis (negative flips).</summary>
public readonly record struct Placement(float OriginX, float OriginY, float ScaleX, float ScaleY)
{
    public Vector2 Apply(float x, float y) => new(OriginX + (x * ScaleX), OriginY + (y * ScaleY));

    /// <summary>For lengths that have no axis: radii of circles, line widths, text sizes.</summary>
    public float Length(float units) => units * (MathF.Abs(ScaleX) + MathF.Abs(ScaleY)) / 2f;
}
