using Parkside.Scene;

namespace Parkside.Motion;

/// <summary>A frog's jump: up to a height and back down once, then the frog at rest is shown and the jumping one hidden.</summary>
public sealed class kaerujyanpuScript : Hop
{
    public SceneElement? seisikaeru;

    // Shown again, the frog jumps again from where it landed.
    protected override void Landed()
    {
        seisikaeru?.Show();
        element.Hide();
    }
}
