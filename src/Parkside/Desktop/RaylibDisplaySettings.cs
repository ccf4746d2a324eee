/*
 * Sends the frame rate to the given pacer and vertical sync to Raylib's window flag.
 */
using Parkside.Host;
using Raylib_cs;

namespace Parkside.Desktop;

public sealed class RaylibDisplaySettings(FramePacer pacer) : IDisplaySettings
{
    public void SetTargetFrameRate(int framesPerSecond) => pacer.FramesPerSecond = framesPerSecond;

    public void SetVSyncCount(int intervals)
    {
        // The flag holds no count: 2 acts like 1, 0 clears it.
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
