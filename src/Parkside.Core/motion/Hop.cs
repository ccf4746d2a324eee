namespace Parkside.Motion;

/// <summary>Rises to a height and comes back down to where it started; what happens on landing is the hopper's own.</summary>
public abstract class Hop : MotionBehaviour
{
    public float jyanputakasa;
    public float speed;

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
                hanten = false;
                Landed();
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

    /// <summary>Runs on the frame of landing, with the hop already made ready to rise again.</summary>
    protected abstract void Landed();
}
