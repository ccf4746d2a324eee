using Parkside.Scene;

namespace Parkside.Desktop;

/// <summary>Where the portrait canvas sits in a window of any size: as large as fits, aspect kept, bars around it.</summary>
public readonly record struct Letterbox(float X, float Y, float Scale)
{
    private const float StepUnits = 80f;
    private const int StepsWide = (int)(Screen.CanvasWidth / StepUnits);
    private const int StepsHigh = (int)(Screen.CanvasHeight / StepUnits);

    public float Width => Screen.CanvasWidth * Scale;
    public float Height => Screen.CanvasHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        // The canvas is 9 x 16 steps of 80 units: a whole number of pixels per step makes its picture whole
        // pixels wide and high, so that no row or column at its edge is left half painted, and the cached picture
        // is copied without resampling.
        var pixelsPerStep = Math.Max(1, Math.Min(windowWidth / StepsWide, windowHeight / StepsHigh));
        var scale = pixelsPerStep / StepUnits;
        var x = MathF.Floor((windowWidth - Screen.CanvasWidth * scale) / 2f);
        var y = MathF.Floor((windowHeight - Screen.CanvasHeight * scale) / 2f);
        return new Letterbox(x, y, scale);
    }

    /// <summary>The canvas point under a window point, or none when it falls on a bar.</summary>
    public (float X, float Y)? ToCanvas(float windowX, float windowY)
    {
        var cx = (windowX - X) / Scale;
        var cy = (windowY - Y) / Scale;
        return cx >= 0 && cy >= 0 && cx < Screen.CanvasWidth && cy < Screen.CanvasHeight ? (cx, cy) : null;
    }
}
