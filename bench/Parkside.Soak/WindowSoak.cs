namespace Parkside.Soak;

internal static class WindowSoak
{
    public static int Run(double minutes, int seed) => throw new NotImplementedException($"{minutes} {seed}");
}
