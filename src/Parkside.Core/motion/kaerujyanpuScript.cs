using Parkside.Platform;

namespace Parkside.Motion;

/// <summary>A frog's jump: up to a height and back down once, then the frog at rest is shown and the jumping one hidden.</summary>
public sealed class kaerujyanpuScript : MotionBehaviour
{
    public float jyanputakasa;
    public float speed;
    public SceneElement? seisikaeru;

    private float syokizahyoux, syokizahyouy;
    private float x, y;
    private bool hanten;

    protected override void Start()
    {
        (syokizahyoux, syokizahyouy) = (position.X, position.Y);
        (x, y) = (syokizahyoux, syokizahyouy);
    }

    protected override void Update()
    {
        if (hanten)
        {
            if (y > syokizahyouy)
            {
                y -= speed;
                SetPosition(x, y);
            }
            else
            {
                // Left ready for a new rise: shown again, the frog jumps again from where it landed.
                hanten = false;
                seisikaeru?.Show();
                element.Hide();
            }
        }
        else if (y < jyanputakasa)
        {
            y += speed;
            SetPosition(x, y);
        }
        else
        {
            hanten = true;
        }
    }
}
