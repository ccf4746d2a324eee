using Parkside.Scene;

namespace Parkside.Motion;

/// <summary>Pulses the green of its picture between 0.4 and 0.6; red, blue and alpha become 1.</summary>
public sealed class irohenkaScript : MotionBehaviour
{
    private const float Step = 0.005f;
    private const double Lowest = 0.4;
    private const double Highest = 0.6;

    private float green;
    private bool hanten;

    protected override void Start() => green = element.Tint.G;

    protected override void Update()
    {
        // The float is widened to double for the tests against the limits.
        if (hanten)
        {
            if (green > Lowest)
            {
                green += -Step;
            }
            else
            {
                hanten = false;
                return;
            }
        }
        else if (green < Highest)
        {
            green += Step;
        }
        else
        {
            hanten = true;
            return;
        }
        element.Tint = new Rgba(1f, green, 1f, 1f);
    }
}
