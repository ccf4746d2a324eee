namespace Parkside.Scene;

/// <summary>
/// A 2-D affine map on canvas units (y down): x' = A·x + C·y + Tx, y' = B·x + D·y + Ty.
/// Positive angles turn clockwise on the screen.
/// </summary>
internal readonly record struct Affine(double A, double B, double C, double D, double Tx, double Ty)
{
    private const double Eps = 1e-6;

    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Translate(double dx, double dy) => new(1, 0, 0, 1, dx, dy);

    public static Affine Scale(double sx, double sy) => new(sx, 0, 0, sy, 0, 0);

    public static Affine Rotate(double degrees, double cx = 0, double cy = 0)
    {
        var (sin, cos) = Math.SinCos(degrees * Math.PI / 180);
        // Quarter turns come out exact, so a turned rectangle stays a rectangle.
        sin = Math.Round(sin, 12);
        cos = Math.Round(cos, 12);
        return Translate(cx, cy) * new Affine(cos, sin, -sin, cos, 0, 0) * Translate(-cx, -cy);
    }

    /// <summary>m * n applies n first, then m.</summary>
    public static Affine operator *(Affine m, Affine n) => new(
        m.A * n.A + m.C * n.B,
        m.B * n.A + m.D * n.B,
        m.A * n.C + m.C * n.D,
        m.B * n.C + m.D * n.D,
        m.A * n.Tx + m.C * n.Ty + m.Tx,
        m.B * n.Tx + m.D * n.Ty + m.Ty);

    public bool IsIdentity => this == Identity;

    /// <summary>Maps the axes onto the axes (no turn other than a quarter turn, no shear).</summary>
    public bool KeepsAxes => (Math.Abs(B) < Eps && Math.Abs(C) < Eps) || (Math.Abs(A) < Eps && Math.Abs(D) < Eps);

    /// <summary>Turns, mirrors and scales the same in every direction, so circles stay circles.</summary>
    public bool IsSimilarity => (Math.Abs(A - D) < Eps && Math.Abs(B + C) < Eps) || (Math.Abs(A + D) < Eps && Math.Abs(B - C) < Eps);

    /// <summary>The factor lengths grow by (the square root of the area factor).</summary>
    public double LengthScale => Math.Sqrt(Math.Abs(A * D - B * C));

    public (float X, float Y) Apply(double x, double y) => ((float)(A * x + C * y + Tx), (float)(B * x + D * y + Ty));
}
