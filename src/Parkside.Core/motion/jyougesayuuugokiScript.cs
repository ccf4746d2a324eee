/*
 * Steps its own copy of the position, taken in Start, and turns both axes with the one flag
 * orikaesi. Limits are tested before a step, so a step may pass them, and the frame that turns
 * does not move.
 */
namespace Parkside.Motion;

/// <summary>Sways left and right about its start, or diagonally, turned at the top and bottom of its range.</summary>
public sealed class jyougesayuuugokiScript : MotionBehaviour
{
    public bool uegasaki;
    public bool migigasaki;
    public bool sayuunomi;
    public float xspeed;
    public float yspeed;
    public float xhaba;
    public float yhaba;

    private bool orikaesi;
    private float x, y;
    private float xsyokiti, ysyokiti;
    private float xjyougen, xkagen;
    private float yjyougen, ykagen;

    protected override void Start()
    {
        (xsyokiti, ysyokiti) = (position.X, position.Y);
        (x, y) = (xsyokiti, ysyokiti);
        xjyougen = xsyokiti + xhaba;
        xkagen = xsyokiti - xhaba;
        yjyougen = ysyokiti + yhaba;
        ykagen = ysyokiti - yhaba;
    }

    protected override void Update()
    {
        if (!element.IsVisible)
        {
            return;
        }
        var right = migigasaki != orikaesi;
        if (sayuunomi)
        {
            if (right ? x < xjyougen : x > xkagen)
            {
                x += right ? xspeed : -xspeed;
                SetPosition(x, y);
            }
            else
            {
                orikaesi = !orikaesi;
            }
            return;
        }
        var up = uegasaki != orikaesi;
        // Only y is tested here, so xhaba does not bound a diagonal sway. With start 0, yhaba 10
        // and yspeed 3, y rises 3, 6, 9, 12, turns for a frame, then falls to 9.
        if (up ? y < yjyougen : y > ykagen)
        {
            y += up ? yspeed : -yspeed;
            x += right ? xspeed : -xspeed;
            SetPosition(x, y);
        }
        else
        {
            orikaesi = !orikaesi;
        }
    }
}
