using Parkside.Scene;

namespace Parkside.Motion;

/// <summary>
/// A small per-frame motion of one element. Its public fields are the tuning values the content sets; the host
/// steps it once a frame while the element is visible and starts it just before its first step, so a hidden
/// element keeps its motion where it stopped and carries on from there when shown again.
/// </summary>
public abstract class MotionBehaviour : IFrameBehaviour
{
    private bool _started;

    /// <summary>The element this behaviour moves.</summary>
    protected internal SceneElement element { get; private set; } = null!;

    internal void Attach(SceneElement e) => element = e;

    public void Frame()
    {
        if (!element.IsVisible)
        {
            return;
        }
        if (!_started)
        {
            _started = true;
            Start();
        }
        Update();
    }

    protected abstract void Start();

    protected abstract void Update();

    /// <summary>The anchored position, y upwards.</summary>
    protected Vec2 position => element.Position;

    protected void SetPosition(float x, float y) => element.Position = new Vec2(x, y);
}
