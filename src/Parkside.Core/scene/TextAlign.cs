/*
 * Sets a shape's text alignment, Left unless it says otherwise.
 */
namespace Parkside.Scene;

public enum TextAlign
{
    Left,
    Centre,
    Right,
}
