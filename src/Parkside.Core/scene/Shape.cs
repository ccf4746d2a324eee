namespace Parkside.Scene;

/// <summary>
/// One vector primitive of an element's picture, in units relative to the element's top-left corner.
/// Geometry by kind: Rect/RoundRect x y w h [radius]; Circle cx cy r; Ellipse cx cy rx ry;
/// Polygon and Polyline x1 y1 x2 y2 …; Text x y (its anchor).
/// </summary>
public sealed class Shape
{
    public required ShapeKind Kind { get; init; }
    public required float[] Geometry { get; init; }
    public Rgba? Fill { get; init; }
    public Rgba? Stroke { get; init; }
    public float StrokeWidth { get; init; } = 3f;
    public string? Text { get; init; }
    public float TextSize { get; init; } = 32f;
    public TextAlign Align { get; init; } = TextAlign.Left;
}
