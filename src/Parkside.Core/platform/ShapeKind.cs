/*
 * Tells how a shape's geometry numbers are counted and read.
 */
namespace Parkside.Platform;

public enum ShapeKind
{
    Rect,
    RoundRect,
    Circle,
    Ellipse,
    /// <summary>
    /// At least six numbers, an even count; Polyline needs four.
    /// </summary>
    Polygon,
    Polyline,
    Text,
}
