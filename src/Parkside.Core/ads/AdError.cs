namespace Parkside.Ads;

/// <summary>A failed load or a failure to open full-screen content.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}
