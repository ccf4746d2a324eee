using Parkside.Platform;
using Raylib_cs;

namespace Parkside.Desktop;

public sealed class RaylibDisplaySettings : IDisplaySettings
{
    public void SetTargetFrameRate(int framesPerSecond) => Raylib.SetTargetFPS(framesPerSecond);

    public void SetVSyncCount(int intervals)
    {
        if (intervals > 0)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
}
