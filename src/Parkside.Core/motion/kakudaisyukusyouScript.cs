using Parkside.Scene;

namespace Parkside.Motion;

/// <summary>Pulses its scale between two limits of the x scale; the y scale follows with its own step.</summary>
public sealed class kakudaisyukusyouScript : MotionBehaviour
{
    public float jyougen;
    public float kagen;
    public float speedx;
    public float speedy;

    private bool hanten;
    private float x, y;

    protected override void Start() => (x, y) = (element.Scale.X, element.Scale.Y);

    protected override void Update()
    {
        // Unlike the other motions, the turn already steps the other way.
        if (hanten)
        {
            if (x > kagen)
            {
                (x, y) = (x - speedx, y - speedy);
            }
            else
            {
                hanten = false;
                (x, y) = (x + speedx, y + speedy);
            }
        }
        else if (x < jyougen)
        {
            (x, y) = (x + speedx, y + speedy);
        }
        else
        {
            hanten = true;
            (x, y) = (x - speedx, y - speedy);
        }
        element.Scale = new Vec3(x, y, 0f);
    }
}
