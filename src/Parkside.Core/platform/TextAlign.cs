/*
 * Names the horizontal placements for text, with Left as the default value.
 */
namespace Parkside.Platform;

public enum TextAlign
{
    Left,
    Centre,
    Right,
}
