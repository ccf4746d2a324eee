namespace Parkside.Motion;

/// <summary>A leaf: sways between two limits while its height changes, and hides itself once it is down.</summary>
public sealed class happaugokiScript : MotionBehaviour
{
    public float xspeed;
    public float yspeed;
    public float ykagen;
    public float xhaba;
    public bool hidarisaki;

    private float x, y;
    private float xjyougen, xkagen;

    /// <summary>Where the leaf began; recorded at start, read by no step.</summary>
    internal float xsyokiti;
    private bool orikaesi;

    protected override void Start()
    {
        (x, y) = (position.X, position.Y);
        xsyokiti = x;
        xjyougen = x + xhaba;
        xkagen = x - xhaba;
    }

    protected override void Update()
    {
        if (y <= ykagen)
        {
            element.Hide();
            return;
        }
        if (hidarisaki == orikaesi)
        {
            if (x < xjyougen)
            {
                x += xspeed;
                y += yspeed;
                SetPosition(x, y);
            }
            else
            {
                orikaesi = !orikaesi;
            }
        }
        else if (x > xkagen)
        {
            x -= xspeed;
            y += yspeed;
            SetPosition(x, y);
        }
        else
        {
            orikaesi = !orikaesi;
        }
    }
}
