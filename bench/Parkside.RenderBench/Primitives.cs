/*
 * Puts one set of drawing calls in front of two outcomes, so that BareShapes runs the same
 * geometry code whether it draws or records. Drawn passes each call straight to Raylib and so must
 * be used between BeginDrawing and EndDrawing. Recorded turns each call into a line of text
 * through its single Write method. In both, the order of calls is the painting order, with later
 * shapes over earlier ones.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Parkside.RenderBench;

/// <summary>The Raylib calls the bare baseline makes: drawn, or written one a line for the bare program (bench/Parkside.Bare) to replay.</summary>
internal abstract class Primitives
{
    public abstract void Rect(Rectangle r, Color c);
    public abstract void Rounded(Rectangle r, float roundness, Color c);
    public abstract void RoundedLines(Rectangle r, float roundness, float width, Color c);
    public abstract void RectLines(Rectangle r, float width, Color c);
    public abstract void Circle(Vector2 centre, float radius, Color c);
    public abstract void Ellipse(Vector2 centre, float rx, float ry, Color c);
    public abstract void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour);
    public abstract void Line(Vector2 a, Vector2 b, float width, Color c);
    public abstract void Text(string line, Vector2 at, float size, Color c);

    /// <summary>
    /// Uses the font it is given without unloading it; that stays with whoever loaded it.
    /// </summary>
    public sealed class Drawn(Font font) : Primitives
    {
        public override void Rect(Rectangle r, Color c) => Raylib.DrawRectangleRec(r, c);
        /// <summary>
        /// Zero segments leaves it to Raylib to choose how finely the corners are divided, here and
        /// for the rounded outline.
        /// </summary>
        public override void Rounded(Rectangle r, float roundness, Color c) => Raylib.DrawRectangleRounded(r, roundness, 0, c);
        public override void RoundedLines(Rectangle r, float roundness, float width, Color c) => Raylib.DrawRectangleRoundedLinesEx(r, roundness, 0, width, c);
        public override void RectLines(Rectangle r, float width, Color c) => Raylib.DrawRectangleLinesEx(r, width, c);
        public override void Circle(Vector2 centre, float radius, Color c) => Raylib.DrawCircleV(centre, radius, c);
        /// <summary>
        /// Raylib's ellipse takes a whole-number centre, so the fraction is cut off: 10.7 becomes
        /// 10. Circles keep theirs.
        /// </summary>
        public override void Ellipse(Vector2 centre, float rx, float ry, Color c) => Raylib.DrawEllipse((int)centre.X, (int)centre.Y, rx, ry, c);
        public override void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour) => Raylib.DrawTriangle(a, b, c, colour);
        public override void Line(Vector2 a, Vector2 b, float width, Color c) => Raylib.DrawLineEx(a, b, width, c);
        /// <summary>
        /// The zero is the spacing between letters; it must match the one BareShapes measures with,
        /// or centred and right-aligned lines would shift.
        /// </summary>
        public override void Text(string line, Vector2 at, float size, Color c) => Raylib.DrawTextEx(font, line, at, size, 0, c);
    }

    /// <summary>One call a line: its name, its numbers, the colour as RGBA, and for text the line itself last.</summary>
    public sealed class Recorded(TextWriter to) : Primitives
    {
        /// <summary>
        /// Counts the calls written through this object, not lines that others put into the same
        /// writer.
        /// </summary>
        public int Count { get; private set; }

        /// <summary>
        /// A rectangle becomes, for example, "rect 10 20 30.5 40 255 255 255 255". The replay
        /// splits at spaces and finds the colour by counting, so the numbers must keep the order
        /// and count that its Draw expects for each name.
        /// </summary>
        private void Write(string name, Color c, string? text, params float[] numbers)
        {
            to.Write(name);
            foreach (var n in numbers)
            {
                to.Write(' ');
                // The "R" format reads back as the same float, and the invariant culture keeps the
                // decimal point a point on each machine.
                to.Write(n.ToString("R", CultureInfo.InvariantCulture));
            }
            to.Write($" {c.R} {c.G} {c.B} {c.A}");
            // Text goes last because it may hold spaces itself: the replay joins what is left of
            // the line. It must not hold a line break, which would start a new call.
            if (text is not null)
            {
                to.Write(' ');
                to.Write(text);
            }
            to.WriteLine();
            Count++;
        }

        public override void Rect(Rectangle r, Color c) => Write("rect", c, null, r.X, r.Y, r.Width, r.Height);
        public override void Rounded(Rectangle r, float roundness, Color c) => Write("rounded", c, null, r.X, r.Y, r.Width, r.Height, roundness);
        public override void RoundedLines(Rectangle r, float roundness, float width, Color c) => Write("roundedlines", c, null, r.X, r.Y, r.Width, r.Height, roundness, width);
        public override void RectLines(Rectangle r, float width, Color c) => Write("rectlines", c, null, r.X, r.Y, r.Width, r.Height, width);
        public override void Circle(Vector2 centre, float radius, Color c) => Write("circle", c, null, centre.X, centre.Y, radius);
        public override void Ellipse(Vector2 centre, float rx, float ry, Color c) => Write("ellipse", c, null, centre.X, centre.Y, rx, ry);
        /// <summary>
        /// Here c is the third corner, so the colour goes by its longer name.
        /// </summary>
        public override void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour) => Write("triangle", colour, null, a.X, a.Y, b.X, b.Y, c.X, c.Y);
        public override void Line(Vector2 a, Vector2 b, float width, Color c) => Write("line", c, null, a.X, a.Y, b.X, b.Y, width);
        /// <summary>
        /// Three numbers come before the colour; the replay relies on that count to find where the
        /// text begins.
        /// </summary>
        public override void Text(string line, Vector2 at, float size, Color c) => Write("text", c, line, at.X, at.Y, size);
    }
}
