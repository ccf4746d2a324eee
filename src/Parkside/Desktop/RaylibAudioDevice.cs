using System.Runtime.InteropServices;
using Parkside.Host;
using Parkside.Log;
using Parkside.Sound;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>
/// Sound through Raylib: every clip and tune synthesised once, beside the window's start. With no audio device the game runs
/// silent: one warning, and every call still keeps the outputs' state so the game reads the same.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Plays of one clip that can sound at once; a further play restarts the oldest.</summary>
    private const int Voices = 4;

    private readonly SoundBank _bank;
    private readonly IGameLog _log;
    // Opening the device and synthesising every clip and tune take tens of milliseconds that the first frame
    // does not need, so they run on another thread; the window thread waits only when a sound is wanted sooner.
    private Task<MadeSounds>? _loading;
    private MadeSounds? _loaded;
    private bool _muted;
    private bool _paused;
    private readonly List<Raylib_cs.Sound> _held = [];

    public RaylibAudioDevice(SoundBank bank, IGameLog log)
    {
        _bank = bank;
        _log = log;
    }

    /// <summary>Opens the device and makes the sounds on another thread; the first sound wanted starts it too.</summary>
    public void BeginLoading() => _ = Loading;

    private Task<MadeSounds> Loading => _loading ??= Task.Run(() => Load(_bank));

    /// <summary>Whether the device is open and every sound made (or found that there is no device).</summary>
    public bool Loaded => _loading?.IsCompleted == true;

    /// <summary>The device's sounds; null while they are still being made and <paramref name="wait"/> is false.</summary>
    private MadeSounds? Sounds(bool wait)
    {
        if (_loaded is null && (wait || Loaded))
        {
            _loaded = Loading.GetAwaiter().GetResult();
            if (!_loaded.Ready)
            {
                _log.Warning("no audio device; the game runs silent");
            }
            else if (_muted)
            {
                // A mute pressed while the sounds were being made.
                Raylib.SetMasterVolume(0f);
            }
        }
        return _loaded;
    }

    private static MadeSounds Load(SoundBank bank)
    {
        QuietenAlsa();
        // Raylib's own line about a missing device would repeat the game's.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var loaded = new MadeSounds(Raylib.IsAudioDeviceReady());
        if (!loaded.Ready)
        {
            return loaded;
        }
        foreach (var name in bank.ClipNames)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", Synth.ToWav(Synth.Render(bank.Recipe(name))));
            var first = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            var voices = new Raylib_cs.Sound[Voices];
            voices[0] = first;
            for (var i = 1; i < Voices; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(first);
            }
            loaded.Clips[name] = new ClipVoices(voices);
        }
        foreach (var name in bank.MusicNames)
        {
            loaded.Tunes[name] = Tune.Load(Synth.ToWav(Synth.Render(bank.Music(name))));
        }
        return loaded;
    }

    /// <summary>The open device's clips and tunes, made once; each plain byte buffer is dropped once Raylib holds its copy.</summary>
    private sealed class MadeSounds(bool ready)
    {
        public bool Ready { get; } = ready;
        public Dictionary<string, ClipVoices> Clips { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, Tune> Tunes { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>Silences clips and music alike; the game plays on as before and reads the same.</summary>
    public void SetMuted(bool muted)
    {
        _muted = muted;
        if (Sounds(wait: false) is { Ready: true })
        {
            Raylib.SetMasterVolume(muted ? 0f : 1f);
        }
    }

    /// <summary>Holds the music and every sound where they are, and lets them go on from there; the game reads the same throughout.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused || Sounds(wait: false) is not { Ready: true } sounds)
        {
            return;
        }
        _paused = paused;
        if (MusicOwner is { Tune: { } tune, MusicPlaying: true })
        {
            if (paused)
            {
                Raylib.PauseMusicStream(tune.Music);
            }
            else
            {
                Raylib.ResumeMusicStream(tune.Music);
            }
        }
        if (paused)
        {
            foreach (var clip in sounds.Clips.Values)
            {
                foreach (var sound in clip.Sounds)
                {
                    if (Raylib.IsSoundPlaying(sound))
                    {
                        Raylib.PauseSound(sound);
                        _held.Add(sound);
                    }
                }
            }
            return;
        }
        foreach (var sound in _held)
        {
            Raylib.ResumeSound(sound);
        }
        _held.Clear();
    }

    /// <summary>
    /// Without a sound card libasound prints some thirty lines of its own while the audio layer probes it; its
    /// error handler can be replaced. The library is loaded here first and stays loaded, so the audio layer
    /// opens the same copy. Where libasound is absent nothing happens.
    /// </summary>
    private static void QuietenAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            _ = ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
        }
    }

    /// <summary>The handler is variadic in C; the arguments after the format are left unread.</summary>
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <summary>The output whose music is streaming; only it may stop the shared stream.</summary>
    internal Output? MusicOwner { get; set; }

    public IAudioOutput CreateOutput(string? music)
    {
        var output = new Output(this, music is not null && _bank.HasMusic(music) ? music : null);
        output.Start();
        return output;
    }

    /// <summary>Whether music is streaming, which wants <see cref="Update"/> every frame.</summary>
    public bool StreamsMusic => MusicOwner is { Tune: not null, MusicPlaying: true };

    /// <summary>Feeds the music stream; call once a frame.</summary>
    public void Update()
    {
        _ = Sounds(wait: false);
        if (MusicOwner is { Tune: { } tune, MusicPlaying: true })
        {
            Raylib.UpdateMusicStream(tune.Music);
        }
    }

    private Tune? TuneFor(string name) => Sounds(wait: true)!.Tunes.GetValueOrDefault(name);

    public void Dispose()
    {
        if (_loading is null)
        {
            return;
        }
        var loaded = Sounds(wait: true)!;
        foreach (var tune in loaded.Tunes.Values)
        {
            tune.Dispose();
        }
        loaded.Tunes.Clear();
        foreach (var clip in loaded.Clips.Values)
        {
            for (var i = clip.Sounds.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(clip.Sounds[i]);
            }
            Raylib.UnloadSound(clip.Sounds[0]);
        }
        loaded.Clips.Clear();
        if (loaded.Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private sealed class ClipVoices(Raylib_cs.Sound[] sounds)
    {
        private int _next;

        public Raylib_cs.Sound[] Sounds { get; } = sounds;

        public Raylib_cs.Sound Take()
        {
            foreach (var s in Sounds)
            {
                if (!Raylib.IsSoundPlaying(s))
                {
                    return s;
                }
            }
            var oldest = Sounds[_next];
            _next = (_next + 1) % Sounds.Length;
            return oldest;
        }
    }

    /// <summary>A music stream over WAV bytes in native memory: the stream reads them for as long as it plays.</summary>
    internal sealed class Tune : IDisposable
    {
        private byte* _bytes;

        private Tune(byte* bytes, Music music)
        {
            _bytes = bytes;
            Music = music;
        }

        public Music Music { get; }

        public static Tune Load(byte[] wav)
        {
            var bytes = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(bytes, wav.Length));
            Music music;
            fixed (byte* ext = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, bytes, wav.Length);
            }
            music.Looping = true;
            return new Tune(bytes, music);
        }

        public void Dispose()
        {
            if (_bytes is not null)
            {
                Raylib.UnloadMusicStream(Music);
                NativeMemory.Free(_bytes);
                _bytes = null;
            }
        }
    }

    internal sealed class Output(RaylibAudioDevice device, string? music) : IAudioOutput
    {
        private readonly List<Raylib_cs.Sound> _played = [];

        public bool MusicPlaying { get; private set; }

        public Tune? Tune { get; private set; }

        public void Play(SoundClip clip)
        {
            if (!device.Sounds(wait: true)!.Clips.TryGetValue(clip.Name, out var voices))
            {
                return;
            }
            var sound = voices.Take();
            Raylib.StopSound(sound);
            Raylib.PlaySound(sound);
            if (!_played.Contains(sound))
            {
                _played.Add(sound);
            }
        }

        public void Stop()
        {
            foreach (var s in _played)
            {
                Raylib.StopSound(s);
            }
            _played.Clear();
            MusicPlaying = false;
            if (ReferenceEquals(device.MusicOwner, this))
            {
                if (Tune is { } tune)
                {
                    Raylib.StopMusicStream(tune.Music);
                }
                device.MusicOwner = null;
            }
        }

        public void Start()
        {
            if (music is null)
            {
                return;
            }
            MusicPlaying = true;
            Tune ??= device.TuneFor(music);
            if (device.MusicOwner is { } other && !ReferenceEquals(other, this))
            {
                other.Stop();
            }
            device.MusicOwner = this;
            if (Tune is { } tune)
            {
                Raylib.StopMusicStream(tune.Music);
                Raylib.SeekMusicStream(tune.Music, 0f);
                Raylib.PlayMusicStream(tune.Music);
            }
        }
    }
}
