using Parkside.Sound;

namespace Parkside.Host;

/// <summary>One screen controller's audio output: one-shot clips and the screen's looping music.</summary>
public interface IAudioOutput
{
    void Play(SoundClip clip);

    /// <summary>Ends the music and every sound still playing.</summary>
    void Stop();

    /// <summary>Plays the music again from its beginning.</summary>
    void Start();

    bool MusicPlaying { get; }
}
