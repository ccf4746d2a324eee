/*
 * Adds each segment or note as a tone into one float buffer, so overlapping sounds sum, then clips
 * the total to 16-bit samples. Both Render overloads size the buffer, call AddTone per tone and
 * end in ToPcm; ToWav separately puts a header before finished samples. Nothing is kept between
 * calls, and the noise seeds are fixed, so a recipe renders the same each time.
 */
namespace Parkside.Sound;

/// <summary>Turns sound recipes into 16-bit mono samples and WAV files.</summary>
public static class Synth
{
    /// <summary>
    /// An empty list throws, because Max has nothing to measure.
    /// </summary>
    public static short[] Render(IReadOnlyList<ToneSegment> segments)
    {
        var length = segments.Max(s => s.Start + s.Duration);
        var mix = new float[(int)Math.Ceiling(length * SoundBank.SampleRate) + 1];
        var noise = new Random(7);
        foreach (var s in segments)
        {
            AddTone(mix, s, noise);
        }
        return ToPcm(mix);
    }

    public static short[] Render(MusicRecipe music)
    {
        var secondsPerBeat = 60f / music.Tempo;
        // The longest voice sets the length; shorter ones leave silence after their last note.
        var length = music.Voices.Max(v => v.Notes.Sum(n => n.Beats)) * secondsPerBeat;
        var mix = new float[(int)Math.Ceiling(length * SoundBank.SampleRate)];
        var noise = new Random(11);
        foreach (var voice in music.Voices)
        {
            var t = 0f;
            foreach (var (hz, beats) in voice.Notes)
            {
                var dur = beats * secondsPerBeat;
                // Zero or less is a rest: nothing is added, but t still advances.
                if (hz > 0)
                {
                    // Sounding 92% of the slot separates repeated notes: a 0.5 s note sounds for
                    // 0.46 s.
                    AddTone(mix, new ToneSegment(voice.Wave, hz, hz, t, dur * 0.92f, voice.Volume, 0.01f), noise);
                }
                t += dur;
            }
        }
        return ToPcm(mix);
    }

    private static void AddTone(float[] mix, ToneSegment s, Random noise)
    {
        var start = (int)(s.Start * SoundBank.SampleRate);
        var count = (int)(s.Duration * SoundBank.SampleRate);
        var phase = 0.0;
        // At least one sample, so the envelope starts from zero even without an attack.
        var attack = Math.Max(1, (int)(s.Attack * SoundBank.SampleRate));
        for (var i = 0; i < count && start + i < mix.Length; i++)
        {
            var progress = (float)i / count;
            var hz = s.From + (s.To - s.From) * progress;
            // Summing the phase sample by sample keeps the wave unbroken while the pitch glides.
            phase += hz / SoundBank.SampleRate;
            var p = phase - Math.Floor(phase);
            var v = s.Wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * p),
                Wave.Square => p < 0.5 ? 0.6 : -0.6,
                Wave.Triangle => 4 * Math.Abs(p - 0.5) - 1,
                Wave.Saw => (2 * p - 1) * 0.6,
                _ => noise.NextDouble() * 2 - 1,
            };
            // A quick rise, then a smooth fall to silence, so that no clip clicks.
            var env = i < attack ? (float)i / attack : (1 - progress) * (1 - progress);
            mix[start + i] += (float)v * s.Volume * env;
        }
    }

    private static short[] ToPcm(float[] mix)
    {
        var pcm = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            // Clamping keeps loud sums from overflowing the cast: 1.3 becomes 32767.
            pcm[i] = (short)(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }

    public static byte[] ToWav(short[] pcm)
    {
        using var ms = new MemoryStream(44 + pcm.Length * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 100 samples give 236 in a 244-byte file.
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SoundBank.SampleRate);
        w.Write(SoundBank.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (var s in pcm)
        {
            w.Write(s);
        }
        w.Flush();
        return ms.ToArray();
    }
}
