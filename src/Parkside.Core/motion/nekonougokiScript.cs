namespace Parkside.Motion;

/// <summary>A cat that bobs up to a height and back down, for ever.</summary>
public sealed class nekonougokiScript : MotionBehaviour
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
