namespace Parkside.Motion;

/// <summary>A cat that bobs up to a height and back down, for ever.</summary>
public sealed class nekonougokiScript : Hop
{
    // Landing is only a turn: it rises again on the next frame.
    protected override void Landed()
    {
    }
}
