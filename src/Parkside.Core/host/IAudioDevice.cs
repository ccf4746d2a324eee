namespace Parkside.Host;

/// <summary>Makes the audio output of each screen; the music is the screen's tune, or none.</summary>
public interface IAudioDevice
{
    IAudioOutput CreateOutput(string? music);
}
