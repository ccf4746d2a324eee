namespace Parkside.Ads;

/// <summary>The publisher's unit identifiers; placeholders until the publisher fills them in.</summary>
public static class AdUnits
{
    public const string Banner = "parkside-banner-unit";
    public const string Interstitial = "parkside-interstitial-unit";
    public const string Rewarded = "parkside-rewarded-unit";
}
