using Parkside.Sound;

namespace Parkside.Host;

/// <summary>The audio output a tried tap sees: its clips are not heard, and stopping or starting the music reaches outside.</summary>
internal sealed class TrialAudio : IAudioOutput
{
    public static readonly TrialAudio Instance = new();

    public bool MusicPlaying => false;

    public void Play(SoundClip clip)
    {
    }

    public void Stop() => throw new TrialEscape();

    public void Start() => throw new TrialEscape();
}
