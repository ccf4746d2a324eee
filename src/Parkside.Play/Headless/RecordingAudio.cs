/*
 * Outputs add their clips' names to the device's one Played list, so the record runs on from one
 * output to the next, while Current is only the newest.
 */
using Parkside.Host;
using Parkside.Sound;

namespace Parkside.Play.Headless;

/// <summary>Headless output: remembers what was played so that scenarios can check it.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    public List<string> Played { get; } = [];
    public RecordingOutput? Current { get; private set; }

    public IAudioOutput CreateOutput(string? music) => Current = new RecordingOutput(this, music);

    public sealed class RecordingOutput(RecordingAudio device, string? music) : IAudioOutput
    {
        /// <summary>
        /// An output made with null music stays false here even after Start.
        /// </summary>
        public bool MusicPlaying { get; private set; } = music is not null;

        public void Play(SoundClip clip) => device.Played.Add(clip.Name);

        public void Stop() => MusicPlaying = false;

        public void Start() => MusicPlaying = music is not null;
    }
}
