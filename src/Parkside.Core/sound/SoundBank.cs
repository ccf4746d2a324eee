/*
 * Turns the YAML sound file into checked recipes for short clips and looping tunes. Load is the
 * way in: it sends each clip to ReadClip and each tune to ReadMusic, which uses ParseNote for the
 * notes, and both use ParseWave. Mistakes gather in one problem list shared through YamlReading,
 * so reading goes on after a bad entry and Load throws them together at the end. A caller
 * therefore gets a bank only when the list stayed empty, and nothing adds to its tables
 * afterwards.
 */
using Parkside.Content;
using YamlDotNet.RepresentationModel;

namespace Parkside.Sound;

/// <summary>
/// ParseWave maps the recipe words to these values, so a new wave needs a case there and in the two
/// messages that list the words.
/// </summary>
public enum Wave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>One tone of a recipe: a wave sweeping from one pitch to another under a short envelope.</summary>
public sealed record ToneSegment(Wave Wave, float From, float To, float Start, float Duration, float Volume, float Attack);

/// <summary>A voice of the music: notes of so many beats each on one wave.</summary>
public sealed record MusicVoice(Wave Wave, float Volume, IReadOnlyList<(float Hz, float Beats)> Notes);

/// <summary>
/// Tempo is in beats per minute. The voices run side by side, so the one with the most beats sets
/// the tune's length.
/// </summary>
public sealed record MusicRecipe(string Name, float Tempo, IReadOnlyList<MusicVoice> Voices);

/// <summary>
/// The sound recipes of content/sounds.yaml. Every clip and the music are synthesised from them at start,
/// so the game ships no recorded audio.
/// </summary>
public sealed class SoundBank
{
    public const string FileName = "content/sounds.yaml";
    public const int SampleRate = 22050;

    // What a short clip or a looping tune can need; beyond these a recipe only costs memory and time.
    public const float MaxHz = 20000f;
    public const float MaxClipSeconds = 10f;
    /// <summary>
    /// Limits a tone's duration and also its attack.
    /// </summary>
    public const float MaxToneSeconds = 5f;
    public const int MaxTones = 64;
    public const float MinTempo = 20f;
    public const float MaxTempo = 400f;
    public const int MaxVoices = 8;
    /// <summary>
    /// Limits a single note or rest; the length of a whole tune is held by MaxTuneSeconds instead.
    /// </summary>
    public const float MaxNoteBeats = 64f;
    public const float MaxTuneSeconds = 300f;

    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled together with _clips under the same names, so a name from ClipNames finds both a clip
    /// and a recipe. Names are case-sensitive in all three tables.
    /// </summary>
    private readonly Dictionary<string, IReadOnlyList<ToneSegment>> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicRecipe> _music = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> ClipNames => _recipes.Keys;
    public IReadOnlyCollection<string> MusicNames => _music.Keys;

    public SoundClip? Clip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name, where Clip returns null.
    /// </summary>
    public IReadOnlyList<ToneSegment> Recipe(string name) => _recipes[name];

    /// <summary>
    /// Throws for an unknown name; ask HasMusic first when the name may be missing.
    /// </summary>
    public MusicRecipe Music(string name) => _music[name];

    public bool HasMusic(string name) => _music.ContainsKey(name);

    /// <summary>
    /// Throws ContentException when the file can't be read or any problem was recorded, so a partly
    /// filled bank is not returned.
    /// </summary>
    public static SoundBank Load(ContentFolder content)
    {
        var problems = new List<ContentProblem>();
        var bank = new SoundBank();
        var y = new YamlReading(FileName, problems);
        if (!content.TryRead(FileName, problems, out var text))
        {
            throw new ContentException([new ContentProblem(FileName, 1, "the sound recipes are missing")]);
        }
        var root = y.Load(text);
        // A file without a root mapping gives no entries here, and so an empty bank unless reading
        // it recorded a problem.
        foreach (var entry in root?.Children ?? Enumerable.Empty<KeyValuePair<YamlNode, YamlNode>>())
        {
            switch (YamlReading.Key(entry))
            {
                // The type test is part of the case: a "clips" that is not a mapping falls through
                // to the default and is reported there, which is why that message says what both
                // properties must be.
                case "clips" when entry.Value is YamlMappingNode clips:
                    foreach (var clip in clips.Children)
                    {
                        var name = YamlReading.Key(clip);
                        if (bank.ReadClip(y, clip.Value, name) is { } segments)
                        {
                            bank._recipes[name] = segments;
                            bank._clips[name] = new SoundClip(name);
                        }
                    }
                    break;
                case "music" when entry.Value is YamlMappingNode tunes:
                    foreach (var tune in tunes.Children)
                    {
                        if (ReadMusic(y, tune.Value, YamlReading.Key(tune)) is { } music)
                        {
                            bank._music[music.Name] = music;
                        }
                    }
                    break;
                default:
                    y.Problem(entry.Key, $"unknown property '{YamlReading.Key(entry)}' (expected clips or music, each a mapping)");
                    break;
            }
        }
        if (problems.Count > 0)
        {
            throw new ContentException(problems);
        }
        return bank;
    }

    /// <summary>
    /// Gives the tones in file order, or null once a problem makes the clip unusable. A wrong
    /// property or wave name is only recorded and reading continues, so one load can report several
    /// mistakes; the recorded problem still makes Load throw.
    /// </summary>
    private IReadOnlyList<ToneSegment>? ReadClip(YamlReading y, YamlNode node, string name)
    {
        if (node is not YamlSequenceNode list || list.Children.Count == 0)
        {
            y.Problem(node, $"clip '{name}': expected a list of tones");
            return null;
        }
        if (list.Children.Count > MaxTones)
        {
            y.Problem(node, $"clip '{name}': {list.Children.Count} tones; a clip has at most {MaxTones}");
            return null;
        }
        var segments = new List<ToneSegment>();
        // Where a tone without "at" starts: the end of the tone listed before it. With dur 0.1,
        // then at 0.05 with dur 0.2, then a tone without "at", the starts are 0, 0.05 and 0.25.
        var cursor = 0f;
        foreach (var t in list.Children)
        {
            if (t is not YamlMappingNode m)
            {
                y.Problem(t, $"clip '{name}': a tone is a mapping such as {{wave: sine, from: 880, dur: 0.1}}");
                return null;
            }
            Wave wave = Wave.Sine;
            // Null means not written, which must stay distinct from a written 0: "at: 0" starts at
            // the clip's beginning, while no "at" starts at the cursor.
            float? from = null, to = null, at = null;
            float dur = 0.1f, vol = 0.5f, attack = 0.005f;
            foreach (var kv in m.Children)
            {
                var key = YamlReading.Key(kv);
                var what = $"clip '{name}': {key}";
                switch (key)
                {
                    case "wave":
                        if (ParseWave(y.Scalar(kv.Value, what)) is { } w)
                        {
                            wave = w;
                        }
                        else
                        {
                            y.Problem(kv.Value, $"{what}: sine, square, triangle, saw or noise");
                        }
                        break;
                    case "from": from = y.Number(kv.Value, what, 0, MaxHz); break;
                    case "to": to = y.Number(kv.Value, what, 0, MaxHz); break;
                    case "at": at = y.Number(kv.Value, what, 0, MaxClipSeconds); break;
                    // Read without a range, because the check after the loop tests dur and vol
                    // together, with one message for both.
                    case "dur": dur = y.Number(kv.Value, what) ?? dur; break;
                    case "vol": vol = y.Number(kv.Value, what) ?? vol; break;
                    case "attack": attack = y.Number(kv.Value, what, 0, MaxToneSeconds) ?? attack; break;
                    default:
                        y.Problem(kv.Key, $"clip '{name}': unknown tone property '{key}'");
                        break;
                }
            }
            if (dur <= 0 || dur > MaxToneSeconds || vol < 0 || vol > 1)
            {
                y.Problem(t, $"clip '{name}': a tone lasts more than 0 and at most {MaxToneSeconds} seconds, at a volume from 0 to 1");
                return null;
            }
            var start = at ?? cursor;
            // Checks the end, not just the start: a tone at 9.5 s may last 0.5 s but not 0.6 s.
            if (start + dur > MaxClipSeconds)
            {
                y.Problem(t, $"clip '{name}': this tone ends {start + dur} s into the clip; a clip lasts at most {MaxClipSeconds} s");
                return null;
            }
            // A tone without "to" holds its pitch: from 880 alone stays at 880. With only "to:
            // 880" it sweeps from 440 to 880.
            segments.Add(new ToneSegment(wave, from ?? 440f, to ?? from ?? 440f, start, dur, vol, attack));
            cursor = start + dur;
        }
        return segments;
    }

    /// <summary>
    /// Gives the tune, or null after recording why it can't be used. The checks that need the whole
    /// tune come after the loop, since tempo and voices may stand in either order.
    /// </summary>
    private static MusicRecipe? ReadMusic(YamlReading y, YamlNode node, string name)
    {
        if (node is not YamlMappingNode m)
        {
            y.Problem(node, $"music '{name}': expected tempo and voices");
            return null;
        }
        var tempo = 100f;
        var voices = new List<MusicVoice>();
        foreach (var kv in m.Children)
        {
            switch (YamlReading.Key(kv))
            {
                case "tempo":
                    tempo = y.Number(kv.Value, $"music '{name}': tempo", MinTempo, MaxTempo) ?? tempo;
                    break;
                case "voices" when kv.Value is YamlSequenceNode list:
                    foreach (var v in list.Children.OfType<YamlMappingNode>())
                    {
                        var wave = Wave.Triangle;
                        var vol = 0.2f;
                        var notes = new List<(float, float)>();
                        foreach (var p in v.Children)
                        {
                            switch (YamlReading.Key(p))
                            {
                                case "wave":
                                    if (ParseWave(y.Scalar(p.Value, $"music '{name}': wave")) is { } w)
                                    {
                                        wave = w;
                                    }
                                    else
                                    {
                                        y.Problem(p.Value, $"music '{name}': wave: sine, square, triangle, saw or noise");
                                    }
                                    break;
                                case "vol": vol = y.Number(p.Value, $"music '{name}': vol", 0, 1) ?? vol; break;
                                case "notes":
                                    var text = y.Scalar(p.Value, "notes") ?? "";
                                    // Notes may be parted by spaces, commas or line breaks, so a
                                    // long voice can run over several lines.
                                    foreach (var token in text.Split([' ', '\n', '\t', ','], StringSplitOptions.RemoveEmptyEntries))
                                    {
                                        if (ParseNote(token) is { } note)
                                        {
                                            notes.Add(note);
                                        }
                                        else
                                        {
                                            y.Problem(p.Value, $"music '{name}': '{token}' is not a note like C5:1 or -:2 (octaves 0 to 9, at most {MaxNoteBeats} beats)");
                                        }
                                    }
                                    break;
                                default:
                                    y.Problem(p.Key, $"music '{name}': unknown voice property '{YamlReading.Key(p)}'");
                                    break;
                            }
                        }
                        // A voice without notes is kept and counts towards MaxVoices; the tune is
                        // refused only when no voice has any. A rest counts as a note here.
                        voices.Add(new MusicVoice(wave, vol, notes));
                    }
                    break;
                default:
                    y.Problem(kv.Key, $"music '{name}': unknown property '{YamlReading.Key(kv)}'");
                    break;
            }
        }
        // Must come before the length is worked out, because Max throws on an empty list.
        if (voices.Count == 0 || voices.All(v => v.Notes.Count == 0))
        {
            y.Problem(node, $"music '{name}': no notes");
            return null;
        }
        if (voices.Count > MaxVoices)
        {
            y.Problem(node, $"music '{name}': {voices.Count} voices; a tune has at most {MaxVoices}");
            return null;
        }
        // Beats of the longest voice turned into seconds: 100 beats at tempo 20 last 300 s, which
        // is just allowed, and 101 last 303 s, which is not.
        var seconds = voices.Max(v => v.Notes.Sum(n => n.Beats)) * 60f / tempo;
        if (seconds > MaxTuneSeconds)
        {
            y.Problem(node, $"music '{name}': the tune lasts {seconds:0} s at this tempo; a tune lasts at most {MaxTuneSeconds} s");
            return null;
        }
        return new MusicRecipe(name, tempo, voices);
    }

    /// <summary>
    /// Matches the exact lower-case words; anything else, null included, gives null, and the caller
    /// reports it.
    /// </summary>
    private static Wave? ParseWave(string? s) => s switch
    {
        "sine" => Wave.Sine,
        "square" => Wave.Square,
        "triangle" => Wave.Triangle,
        "saw" => Wave.Saw,
        "noise" => Wave.Noise,
        _ => null,
    };

    /// <summary>"A4:1" is A above middle C for one beat; "-:2" is a rest of two beats. Octaves run from 0 to 9.</summary>
    internal static (float Hz, float Beats)? ParseNote(string token)
    {
        var parts = token.Split(':');
        // The range test is written as a negated "inside" test so that NaN, which parses as a
        // float but fails every comparison, is refused too. The invariant culture keeps "0.5"
        // meaning a half on every machine.
        if (parts.Length != 2 || !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var beats) || !(beats > 0 && beats <= MaxNoteBeats))
        {
            return null;
        }
        if (parts[0] == "-")
        {
            // A pitch of 0 Hz marks a rest.
            return (0f, beats);
        }
        var n = parts[0];
        // A letter's place in the string is its distance in semitones above C, the blanks standing
        // for the black keys: C 0, E 4, F 5, A 9, B 11. The length test also makes the later look
        // at the second character possible.
        var semis = n.Length < 2 ? -1 : "C D EF G A B".IndexOf(char.ToUpperInvariant(n[0]));
        if (semis < 0)
        {
            return null;
        }
        var i = 1;
        // At most one sharp or flat is taken. This follows the test for an unknown letter, so the
        // -1 that "Cb" reaches is not mistaken for one.
        if (n[i] == '#')
        {
            semis++;
            i++;
        }
        else if (n[i] == 'b')
        {
            semis--;
            i++;
        }
        // An empty rest, as in "C#", fails to parse and is refused.
        if (!int.TryParse(n[i..], out var octave) || octave is < 0 or > 9)
        {
            return null;
        }
        // MIDI numbering, with A4 at 69: 12 * 5 + 9. Semitones outside 0 to 11 carry into the next
        // octave by themselves: Cb4 gives 59, the same as B3, and B#4 gives 72, the same as C5.
        var midi = 12 * (octave + 1) + semis;
        // Equal temperament from A4 at 440 Hz, doubling every 12 steps: C5 is 72, three steps up,
        // about 523.25 Hz.
        return ((float)(440.0 * Math.Pow(2, (midi - 69) / 12.0)), beats);
    }
}
