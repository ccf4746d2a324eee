namespace Parkside.Platform;

/// <summary>A named sound, synthesised from its recipe; played once and layered over what the output plays.</summary>
public sealed class SoundClip(string name)
{
    public string Name { get; } = name;

    public override string ToString() => Name;
}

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

/// <summary>Makes the audio output of each screen; the music is the screen's tune, or none.</summary>
public interface IAudioDevice
{
    IAudioOutput CreateOutput(string? music);
}

/// <summary>Headless output: remembers what was played so that scenarios can check it.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    public List<string> Played { get; } = [];
    public RecordingOutput? Current { get; private set; }

    public IAudioOutput CreateOutput(string? music) => Current = new RecordingOutput(this, music);

    public sealed class RecordingOutput(RecordingAudio device, string? music) : IAudioOutput
    {
        public bool MusicPlaying { get; private set; } = music is not null;

        public void Play(SoundClip clip) => device.Played.Add(clip.Name);

        public void Stop() => MusicPlaying = false;

        public void Start() => MusicPlaying = music is not null;
    }
}
