/*
 * Tells which layout a shape's Geometry numbers follow, or Text.
 */
namespace Parkside.Scene;

public enum ShapeKind
{
    Rect,
    RoundRect,
    Circle,
    Ellipse,
    Polygon,
    Polyline,
    Text,
}
