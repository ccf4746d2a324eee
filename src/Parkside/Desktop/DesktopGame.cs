using Parkside.Platform;

namespace Parkside.Desktop;

public static class DesktopGame
{
    public static int Run(PlayOptions options, Action<GameHost>? prepare = null)
    {
        Console.Error.WriteLine("the window is not built yet");
        return 1;
    }
}
