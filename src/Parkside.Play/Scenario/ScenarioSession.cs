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
/// <c>start</c>, called by <c>title</c> (once) and by every <c>restart</c>.
/// </summary>
public sealed class ScenarioSession(Func<GameHost> start, PrefsStore storeBeforeTitle)
{
    public const int FramesPerSecond = 30;

    /// <summary>The longest one <c>wait</c> or <c>frames</c> may run: an hour of game time.</summary>
    public const double MaxWaitSeconds = 3600;
    public const int MaxFrames = 3600 * 30;

    private GameHost? _host;
    private long _frames;
    private int _playedSeen;
    private bool _adsFill = true;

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
        var line = Command(rawLine);
        if (line.Length == 0)
        {
            return;
        }
        var w = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        switch (w[0])
        {
            case "store":
                Want(w, 3, "store KEY VALUE");
                Store.Set(w[1], Int(w[2]));
                if (!Store.Flush())
                {
                    throw new ScenarioFailure($"store {w[1]}: the progress file could not be written");
                }
                break;
            case "ads":
                Want(w, 2, "ads fill|nofill");
                _adsFill = w[1] switch
                {
                    "fill" => true,
                    "nofill" => false,
                    _ => throw new ScenarioFailure($"expected 'ads fill' or 'ads nofill', found 'ads {w[1]}'"),
                };
                if (_host is not null)
                {
                    Ads(_host.Services.Ads).Fill = _adsFill;
                }
                break;
            case "title":
                Want(w, 1, "title");
                _host ??= StartHost();
                break;
            case "restart":
                Want(w, 1, "restart");
                _host?.Sequences.StopAll();
                // A new host starts with the process-wide flags at their start values.
                _host = StartHost();
                break;
            case "click":
                Want(w, 2, "click ELEMENT");
                {
                    var e = Element(w[1]);
                    if (!e.IsVisible)
                    {
                        throw new ScenarioFailure($"cannot click '{w[1]}': it is not visible");
                    }
                    var r = e.DrawRect;
                    Game.Tap(r.CentreX, r.CentreY);
                }
                break;
            case "tap":
                Want(w, 2, "tap OPERATION");
                if (!Game.RunOperation(w[1]))
                {
                    throw new ScenarioFailure($"the screen '{Game.Screen?.Name}' has no operation '{w[1]}'");
                }
                break;
            case "select":
                Want(w, 2, "select TOGGLE");
                Toggle(w[1]).Select();
                break;
            case "deselect":
                Want(w, 2, "deselect TOGGLE");
                Toggle(w[1]).isOn = false;
                break;
            case "wait":
                Want(w, 2, "wait SECONDS");
                {
                    var seconds = Float(w[1]);
                    if (!(seconds <= MaxWaitSeconds))
                    {
                        throw new ScenarioFailure($"a wait is at most {MaxWaitSeconds} seconds, found '{w[1]}'");
                    }
                    for (var n = FramesOf(seconds); n > 0; n--)
                    {
                        Frame();
                    }
                }
                break;
            case "frames":
                Want(w, 2, "frames N");
                if (Int(w[1]) < 0)
                {
                    throw new ScenarioFailure($"frames needs a count of 0 or more, found '{w[1]}'");
                }
                if (Int(w[1]) > MaxFrames)
                {
                    throw new ScenarioFailure($"frames runs at most {MaxFrames} frames (an hour), found '{w[1]}'");
                }
                for (var i = Int(w[1]); i > 0; i--)
                {
                    Frame();
                }
                break;
            case "ad":
                Want(w, 2, "ad reward|close");
                var ads = Ads(Game.Services.Ads);
                var done = w[1] switch
                {
                    "reward" => ads.GrantReward(),
                    "close" => ads.CloseOnScreen(),
                    _ => throw new ScenarioFailure($"expected 'ad reward' or 'ad close', found 'ad {w[1]}'"),
                };
                if (!done)
                {
                    throw new ScenarioFailure(w[1] == "reward" ? "no rewarded advertisement is on screen" : "no full-screen advertisement is on screen");
                }
                break;
            case "sounds":
                Want(w, 2, "sounds clear");
                if (w[1] != "clear")
                {
                    throw new ScenarioFailure($"expected 'sounds clear', found 'sounds {w[1]}'");
                }
                _playedSeen = Recording().Played.Count;
                break;
            case "expect":
                Expect(w, line);
                break;
            default:
                throw new ScenarioFailure($"unknown command '{w[0]}'");
        }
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

    private void Frame()
    {
        _frames++;
        TotalFrames++;
        Game.Frame(Now);
    }

    private GameHost Game => _host ?? throw new ScenarioFailure("no screen is loaded yet (use 'title' first)");

    private void Expect(string[] w, string line)
    {
        if (w.Length < 2)
        {
            throw new ScenarioFailure("expect what?");
        }
        switch (w[1])
        {
            case "on" or "off":
                Want(w, 3, $"expect {w[1]} ELEMENT");
                Check(Element(w[2]).IsOn == (w[1] == "on"), $"'{w[2]}' to be {w[1]}", Element(w[2]).IsOn ? "on" : "off");
                break;
            case "visible" or "hidden":
                Want(w, 3, $"expect {w[1]} ELEMENT");
                {
                    var e = Element(w[2]);
                    Check(e.IsVisible == (w[1] == "visible"), $"'{w[2]}' to be {w[1]}", e.IsVisible ? "visible" : DescribeHidden(e));
                }
                break;
            case "flag":
                Want(w, 4, "expect flag NAME true|false");
                {
                    var want = w[3] switch
                    {
                        "true" => true,
                        "false" => false,
                        _ => throw new ScenarioFailure($"a flag is true or false, not '{w[3]}'"),
                    };
                    var actual = Flag(w[2]);
                    Check(actual == want, $"flag '{w[2]}' {w[3]}", actual ? "true" : "false");
                }
                break;
            case "selected" or "unselected":
                Want(w, 3, $"expect {w[1]} TOGGLE");
                Check(Toggle(w[2]).isOn == (w[1] == "selected"), $"'{w[2]}' {w[1]}", Toggle(w[2]).isOn ? "selected" : "unselected");
                break;
            case "store":
                Want(w, 4, "expect store KEY VALUE");
                Check(Store.Get(w[2]) == Int(w[3]), $"store '{w[2]}' = {w[3]}", Store.Get(w[2]).ToString(CultureInfo.InvariantCulture));
                break;
            case "screen":
                Want(w, 3, "expect screen NAME");
                Check(Game.Screen?.Name == w[2], $"screen '{w[2]}'", Game.Screen?.Name ?? "none");
                break;
            case "played":
                Want(w, 3, "expect played CLIP");
                if (Game.Services.Sounds.Clip(w[2]) is null)
                {
                    throw new ScenarioFailure($"there is no clip named '{w[2]}'");
                }
                Check(PlayedSince().Contains(w[2]), $"'{w[2]}' played", Describe(PlayedSince()));
                break;
            case "silent":
                Want(w, 2, "expect silent");
                Check(PlayedSince().Count == 0, "no clip played", Describe(PlayedSince()));
                break;
            case "music":
                Want(w, 3, "expect music playing|stopped");
                {
                    var playing = Game.Audio?.MusicPlaying ?? false;
                    var want = w[2] switch
                    {
                        "playing" => true,
                        "stopped" => false,
                        _ => throw new ScenarioFailure($"music is playing or stopped, not '{w[2]}'"),
                    };
                    Check(playing == want, $"music {w[2]}", playing ? "playing" : "stopped");
                }
                break;
            case "log":
                {
                    var text = Rest(line, 2);
                    var lines = (Game.Services.Log as RecordingLog)?.Lines ?? [];
                    Check(lines.Any(l => l.Contains(text, StringComparison.Ordinal)), $"a log line containing \"{text}\"", Describe(lines));
                }
                break;
            case "opened":
                Want(w, 3, "expect opened PREFIX");
                {
                    var opened = (Game.Services.Browser as RecordingBrowser)?.Opened ?? [];
                    Check(opened.Any(a => a.StartsWith(w[2], StringComparison.Ordinal)), $"an address starting with {w[2]} opened", Describe(opened));
                }
                break;
            default:
                throw new ScenarioFailure($"unknown expectation '{w[1]}'");
        }
    }

    private static string DescribeHidden(SceneElement e)
    {
        for (var p = e; p is not null; p = p.Parent)
        {
            if (!p.IsOn)
            {
                return p == e ? "hidden (it is off)" : $"hidden ('{p.Name}' is off)";
            }
        }
        return "hidden";
    }

    private List<string> PlayedSince()
    {
        var played = Recording().Played;
        return played.Skip(Math.Min(_playedSeen, played.Count)).ToList();
    }

    private RecordingAudio Recording() =>
        Game.Services.Audio as RecordingAudio ?? throw new ScenarioFailure("sounds are only recorded headless");

    private static string Describe(IReadOnlyCollection<string> items) => items.Count == 0 ? "none" : string.Join(", ", items.TakeLast(12));

    private static void Check(bool ok, string expected, string found)
    {
        if (!ok)
        {
            throw new ScenarioFailure($"expected {expected}, found {found}");
        }
    }

    private bool Flag(string name)
    {
        if (name == nameof(ProcessState.tudukikarahajimeru))
        {
            return Game.Process.tudukikarahajimeru;
        }
        return Game.Controller?.Flag(name) ?? throw new ScenarioFailure($"the screen '{Game.Screen?.Name}' has no flag '{name}'");
    }

    private SceneElement Element(string name) =>
        Game.Screen?.Find(name) ?? throw new ScenarioFailure($"the screen '{Game.Screen?.Name}' has no element '{name}'");

    private ItemToggle Toggle(string name) =>
        Game.Screen?.Toggles.GetValueOrDefault(name) ?? throw new ScenarioFailure($"the screen '{Game.Screen?.Name}' has no item toggle '{name}'");

    private static OfflineAdService Ads(IAdService? service) =>
        service as OfflineAdService ?? throw new ScenarioFailure("the advertising stand-in is not in use");

    private static void Want(string[] words, int count, string usage)
    {
        if (words.Length != count)
        {
            throw new ScenarioFailure($"expected '{usage}'");
        }
    }

    private static string Rest(string line, int skipWords)
    {
        var rest = line;
        for (var i = 0; i < skipWords; i++)
        {
            rest = rest.TrimStart();
            var space = rest.IndexOfAny([' ', '\t']);
            rest = space < 0 ? "" : rest[space..];
        }
        return rest.Trim();
    }

    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScenarioFailure($"expected a whole number, found '{s}'");

    private static float Float(string s) => Seconds(s) ?? throw new ScenarioFailure($"expected a number of seconds, found '{s}'");
}
