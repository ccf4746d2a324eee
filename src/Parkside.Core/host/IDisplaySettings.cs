namespace Parkside.Host;

/// <summary>Frame-rate and vertical-sync settings that each screen sets at creation.</summary>
public interface IDisplaySettings
{
    void SetVSyncCount(int intervals);

    void SetTargetFrameRate(int framesPerSecond);
}
