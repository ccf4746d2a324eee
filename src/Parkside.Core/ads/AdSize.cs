namespace Parkside.Ads;

/// <summary>A banner's size in the network's units; the network picks the height for the width it is given.</summary>
public readonly record struct AdSize(int Width, int Height);
