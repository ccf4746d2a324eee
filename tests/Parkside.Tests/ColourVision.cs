using System.Numerics;

namespace Parkside.Tests;

/// <summary>
/// Colours as eyes without one kind of cone see them: the matrices of Machado, Oliveira and Fernandes (2009) at
/// severity 1.0, applied to linear RGB, and CIELAB for telling two colours apart.
/// </summary>
internal static class ColourVision
{
    public static readonly (string Name, Matrix4x4 Simulation)[] Kinds =
    [
        ("normal vision", Matrix4x4.Identity),
        ("protanopia", Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f)),
        ("deuteranopia", Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f)),
        ("tritanopia", Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f)),
    ];

    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, b, c, 0, d, e, f, 0, g, h, i, 0, 0, 0, 0, 1);

    /// <summary>The colour (sRGB) in CIELAB as the simulated eye sees it.</summary>
    public static Vector3 Lab(Vector3 srgb, Matrix4x4 simulation)
    {
        var linear = new Vector3(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));
        // The matrix is written in rows acting on a column (r, g, b).
        var seen = new Vector3(
            (simulation.M11 * linear.X) + (simulation.M12 * linear.Y) + (simulation.M13 * linear.Z),
            (simulation.M21 * linear.X) + (simulation.M22 * linear.Y) + (simulation.M23 * linear.Z),
            (simulation.M31 * linear.X) + (simulation.M32 * linear.Y) + (simulation.M33 * linear.Z));
        seen = Vector3.Clamp(seen, Vector3.Zero, Vector3.One);
        var xyz = new Vector3(
            (0.4124f * seen.X) + (0.3576f * seen.Y) + (0.1805f * seen.Z),
            (0.2126f * seen.X) + (0.7152f * seen.Y) + (0.0722f * seen.Z),
            (0.0193f * seen.X) + (0.1192f * seen.Y) + (0.9505f * seen.Z));
        var (fx, fy, fz) = (F(xyz.X / 0.95047f), F(xyz.Y), F(xyz.Z / 1.08883f));
        return new Vector3((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : ((24389f / 27f * t) + 16) / 116;
}
