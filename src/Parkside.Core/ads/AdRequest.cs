namespace Parkside.Ads;

/// <summary>A request for an advertisement; the game sends every one empty, with no keywords or targeting.</summary>
public sealed class AdRequest;
