using Parkside.Platform;

namespace Parkside.Desktop;

/// <summary>Where the portrait canvas sits in a window of any size: as large as fits, aspect kept, bars around it.</summary>
public readonly record struct Letterbox(float X, float Y, float Scale)
{
    public float Width => Screen.CanvasWidth * Scale;
    public float Height => Screen.CanvasHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var scale = Math.Max(0.01f, Math.Min(windowWidth / Screen.CanvasWidth, windowHeight / Screen.CanvasHeight));
        // Whole pixels, so that the cached picture is copied without resampling.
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
