/*
 * Keeps only the last value given for each setting.
 */
using Parkside.Host;

namespace Parkside.Play.Headless;

public sealed class RecordingDisplay : IDisplaySettings
{
    /// <summary>
    /// Starts at -1, so a count set to 0 can be told from none set.
    /// </summary>
    public int VSyncCount { get; private set; } = -1;
    public int TargetFrameRate { get; private set; }

    public void SetVSyncCount(int intervals) => VSyncCount = intervals;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;
}
