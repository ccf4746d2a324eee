using System.Globalization;
using Parkside.Ads;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Scene;
using Parkside.Store;

namespace Parkside.Play.Scenario;

/// <summary>A failed line of a scenario: what was expected and what was found.</summary>
public sealed class ScenarioFailure(string message) : Exception(message);

/// <summary>
/// Carries out scenario commands one line at a time against the real game. The host comes from
/// <c>start</c>, called by <c>title</c> (once) and by every <c>restart</c>. Each command is a row of a table:
/// its usage (which also gives its number of words) and its handler.
/// </summary>
public sealed partial class ScenarioSession(Func<GameHost> start, PrefsStore storeBeforeTitle)
{
    public const int FramesPerSecond = 30;

    /// <summary>The longest one <c>wait</c> or <c>frames</c> may run: an hour of game time.</summary>
    public const double MaxWaitSeconds = 3600;
    public const int MaxFrames = 3600 * 30;

    private static readonly Dictionary<string, Row> Commands = Table(0,
    [
        new("store KEY VALUE", (s, w) => s.PutInStore(w[1], Int(w[2]))),
        new("ads fill|nofill", (s, w) => s.SetAdsFill(w[1])),
        new("title", (s, _) => s._host ??= s.StartHost()),
        new("restart", (s, _) => s.Restart()),
        new("click ELEMENT", (s, w) => s.Click(w[1])),
        new("tap OPERATION", (s, w) => s.RunOperation(w[1])),
        new("select TOGGLE", (s, w) => s.Toggle(w[1]).Select()),
        new("deselect TOGGLE", (s, w) => s.Toggle(w[1]).isOn = false),
        new("wait SECONDS", (s, w) => s.Wait(w[1])),
        new("frames N", (s, w) => s.RunFrames(w[1])),
        new("ad reward|close", (s, w) => s.Advertisement(w[1])),
        new("sounds clear", (s, w) => s.ClearSounds(w[1])),
        new("expect WHAT...", (s, w) => s.Expect(w)),
    ]);

    private GameHost? _host;
    private long _frames;
    private int _playedSeen;
    private bool _adsFill = true;
    private string _line = "";

    private PrefsStore Store => _host?.Services.Store ?? storeBeforeTitle;

    /// <summary>The game the commands play, once <c>title</c> has started it.</summary>
    public GameHost? Host => _host;

    /// <summary>Frames run since the file began, across restarts.</summary>
    public long TotalFrames { get; private set; }

    private double Now => _frames / (double)FramesPerSecond;

    /// <summary>
    /// The frames a <c>wait</c> runs: whole frames from the decimal seconds as written (a float converts to decimal
    /// at its 7 significant digits, so 0.2 stays 0.2), apart from the game's due-time arithmetic: an extra frame
    /// there shows up as a failed expectation instead of hiding behind the same rounding.
    /// </summary>
    public static long FramesOf(float seconds) => (long)Math.Ceiling((decimal)seconds * FramesPerSecond);

    /// <summary>Reads the number of a <c>wait</c> as the command does; null when it is not one.</summary>
    public static float? Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0 ? v : null;

    /// <summary>The command on a line without its comment; empty when the line has none.</summary>
    public static string Command(string rawLine)
    {
        var hash = rawLine.IndexOf('#', StringComparison.Ordinal);
        return (hash >= 0 ? rawLine[..hash] : rawLine).Trim();
    }

    public void Execute(string rawLine)
    {
        _line = Command(rawLine);
        if (_line.Length == 0)
        {
            return;
        }
        var w = _line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (!Commands.TryGetValue(w[0], out var command))
        {
            throw new ScenarioFailure($"unknown command '{w[0]}'");
        }
        command.Run(this, w);
    }

    /// <summary>
    /// One command or expectation: its usage as the error message shows it, whose words give the count a line must
    /// have; a last word TEXT or one ending in "..." takes the rest of the line, and a word in brackets may be left out.
    /// </summary>
    private sealed record Row(string Usage, Action<ScenarioSession, string[]> Handler)
    {
        public string[] Words { get; } = Usage.Split(' ');

        public void Run(ScenarioSession session, string[] w)
        {
            var most = Words[^1] == "TEXT" || Words[^1].EndsWith("...", StringComparison.Ordinal) ? int.MaxValue : Words.Length;
            var least = Words.Count(x => !x.StartsWith('['));
            if (w.Length < least || w.Length > most)
            {
                throw new ScenarioFailure($"expected '{Usage}'");
            }
            Handler(session, w);
        }
    }

    /// <summary>The rows by the word that names them: the command's first, an expectation's second.</summary>
    private static Dictionary<string, Row> Table(int keyWord, Row[] rows) =>
        rows.ToDictionary(r => r.Words[keyWord], StringComparer.Ordinal);

    private void PutInStore(string key, int value)
    {
        Store.Set(key, value);
        if (!Store.Flush())
        {
            throw new ScenarioFailure($"store {key}: the progress file could not be written");
        }
    }

    private void SetAdsFill(string word)
    {
        _adsFill = word switch
        {
            "fill" => true,
            "nofill" => false,
            _ => throw new ScenarioFailure($"expected 'ads fill' or 'ads nofill', found 'ads {word}'"),
        };
        if (_host is not null)
        {
            Ads(_host.Services.Ads).Fill = _adsFill;
        }
    }

    private void Restart()
    {
        _host?.Sequences.StopAll();
        // A new host starts with the process-wide flags at their start values.
        _host = StartHost();
    }

    /// <summary>A player's tap at the element's centre: it must reach the element, not whatever covers it.</summary>
    private void Click(string name)
    {
        var e = Element(name);
        if (!e.IsVisible)
        {
            throw new ScenarioFailure($"cannot click '{name}': it is not visible");
        }
        var r = e.DrawRect;
        var reached = Game.Screen?.HitTest(r.CentreX, r.CentreY);
        if (reached != e)
        {
            throw new ScenarioFailure($"click {name}: the tap at ({Coord(r.CentreX)}, {Coord(r.CentreY)}) reaches {reached?.Name ?? "nothing"}");
        }
        Game.Tap(r.CentreX, r.CentreY);
    }

    private void RunOperation(string name)
    {
        if (!Game.RunOperation(name))
        {
            throw new ScenarioFailure($"the screen '{Game.Screen?.Name}' has no operation '{name}'");
        }
    }

    private void Wait(string text)
    {
        var seconds = Float(text);
        if (!(seconds <= MaxWaitSeconds))
        {
            throw new ScenarioFailure($"a wait is at most {MaxWaitSeconds} seconds, found '{text}'");
        }
        for (var n = FramesOf(seconds); n > 0; n--)
        {
            Frame();
        }
    }

    private void RunFrames(string text)
    {
        var count = Int(text);
        if (count < 0)
        {
            throw new ScenarioFailure($"frames needs a count of 0 or more, found '{text}'");
        }
        if (count > MaxFrames)
        {
            throw new ScenarioFailure($"frames runs at most {MaxFrames} frames (an hour), found '{text}'");
        }
        for (var i = count; i > 0; i--)
        {
            Frame();
        }
    }

    private void Advertisement(string word)
    {
        var ads = Ads(Game.Services.Ads);
        var done = word switch
        {
            "reward" => ads.GrantReward(),
            "close" => ads.CloseOnScreen(),
            _ => throw new ScenarioFailure($"expected 'ad reward' or 'ad close', found 'ad {word}'"),
        };
        if (!done)
        {
            throw new ScenarioFailure(word == "reward" ? "no rewarded advertisement is on screen" : "no full-screen advertisement is on screen");
        }
    }

    private void ClearSounds(string word)
    {
        if (word != "clear")
        {
            throw new ScenarioFailure($"expected 'sounds clear', found 'sounds {word}'");
        }
        _playedSeen = Recording().Played.Count;
    }

    private GameHost StartHost()
    {
        var host = start();
        if (host.Services.Ads is OfflineAdService offline)
        {
            offline.Fill = _adsFill;
        }
        _frames = 0;
        host.LoadScreen(GameSetup.TitleScreen);
        return host;
    }

    /// <summary>
    /// Leaves out the frames before the game's next work, as the window sleeps through them; the game time still
    /// moves on a frame at a time. What must happen on a frame still happens on it, or the expectations fail.
    /// </summary>
    public bool SkipsRestingFrames { get; init; }

    private void Frame()
    {
        _frames++;
        TotalFrames++;
        if (SkipsRestingFrames && Game.NextWorkAt > Now)
        {
            Game.Skip(Now);
        }
        else
        {
            Game.Frame(Now);
        }
    }

    private GameHost Game => _host ?? throw new ScenarioFailure("no screen is loaded yet (use 'title' first)");

    private SceneElement Element(string name) =>
        Game.Screen?.Find(name) ?? throw new ScenarioFailure($"the screen '{Game.Screen?.Name}' has no element '{name}'");

    private ItemToggle Toggle(string name) =>
        Game.Screen?.Toggles.GetValueOrDefault(name) ?? throw new ScenarioFailure($"the screen '{Game.Screen?.Name}' has no item toggle '{name}'");

    private static OfflineAdService Ads(IAdService? service) =>
        service as OfflineAdService ?? throw new ScenarioFailure("the advertising stand-in is not in use");

    private RecordingAudio Recording() =>
        Game.Services.Audio as RecordingAudio ?? throw new ScenarioFailure("sounds are only recorded headless");

    private static string Coord(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScenarioFailure($"expected a whole number, found '{s}'");

    private static float Float(string s) => Seconds(s) ?? throw new ScenarioFailure($"expected a number of seconds, found '{s}'");
}
