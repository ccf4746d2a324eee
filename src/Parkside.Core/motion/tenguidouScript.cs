namespace Parkside.Motion;

/// <summary>The tengu flying off: rises to a height, then hides itself.</summary>
public sealed class tenguidouScript : MotionBehaviour
{
    public float speed;
    public float jyougen;

    private float x, y;

    protected override void Start() => (x, y) = (position.X, position.Y);

    protected override void Update()
    {
        if (y < jyougen)
        {
            y += speed;
            SetPosition(x, y);
        }
        else
        {
            element.Hide();
        }
    }
}
