namespace Parkside.Scene;

/// <summary>Axis-aligned rectangle in canvas units (720 × 1280, origin top left, y down).</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float CentreX => X + W / 2f;
    public float CentreY => Y + H / 2f;

    public bool Contains(float px, float py) => px >= X && px < X + W && py >= Y && py < Y + H;

    public RectF Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);
}
