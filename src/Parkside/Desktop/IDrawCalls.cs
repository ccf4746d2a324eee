using System.Numerics;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>
/// The Raylib calls the painter makes, one method each. Given one, the painter hands its calls to it instead
/// of drawing them: the benchmarks write them down for a bare program to replay.
/// </summary>
public interface IDrawCalls
{
    void Rect(Rectangle r, Color c);
    void Rounded(Rectangle r, float roundness, Color c);
    void RoundedLines(Rectangle r, float roundness, float width, Color c);
    void RectLines(Rectangle r, float width, Color c);
    void Circle(Vector2 centre, float radius, Color c);
    void Ring(Vector2 centre, float inner, float outer, int segments, Color c);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour);
    void Line(Vector2 a, Vector2 b, float width, Color c);
    void Text(string line, Vector2 at, float size, Color c);
}
