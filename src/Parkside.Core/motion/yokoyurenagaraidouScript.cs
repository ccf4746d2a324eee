/*
 * Sways about the height taken in Start while crossing towards xjyougen or xkagen, which are
 * positions, not distances from the start. Vertical and horizontal steps are taken together, so a
 * frame that turns the sway also pauses the crossing.
 */
namespace Parkside.Motion;

/// <summary>A traveller: crosses left or right while swaying up and down, and hides itself at its horizontal limit.</summary>
public sealed class yokoyurenagaraidouScript : MotionBehaviour
{
    public bool migiidou;
    public bool uegasaki;
    public float xjyougen;
    public float xkagen;
    public float xspeed;
    public float yspeed;
    public float yhaba;

    private bool orikaesi;
    private float x, y;
    private float xsyokiti, ysyokiti;
    private float yjyougen, ykagen;

    protected override void Start()
    {
        (xsyokiti, ysyokiti) = (position.X, position.Y);
        (x, y) = (xsyokiti, ysyokiti);
        yjyougen = ysyokiti + yhaba;
        ykagen = ysyokiti - yhaba;
    }

    protected override void Update()
    {
        if (!element.IsVisible)
        {
            return;
        }
        // x keeps its value and Start runs only once, so an element shown again after this hides
        // at its next step.
        if (migiidou ? x >= xjyougen : x <= xkagen)
        {
            element.Hide();
            return;
        }
        var up = uegasaki != orikaesi;
        if (up ? y < yjyougen : y > ykagen)
        {
            y += up ? yspeed : -yspeed;
            x += migiidou ? xspeed : -xspeed;
            SetPosition(x, y);
        }
        else
        {
            orikaesi = !orikaesi;
        }
    }
}
