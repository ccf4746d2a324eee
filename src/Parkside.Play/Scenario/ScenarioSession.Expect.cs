/*
 * Checks the `expect` lines of a scenario against the running game. The `expect` command hands its
 * split words to Expect, where the second word picks a row; the row checks the word count and
 * calls its handler. Handlers read the screen, store, sounds, log or browser and end in Check,
 * which throws ScenarioFailure on a mismatch. Sound checks count from the mark `_playedSeen`,
 * which `sounds clear` moves. All but the store check need `title` to have run first.
 */
using System.Globalization;
using Parkside.Game;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Scene;

namespace Parkside.Play.Scenario;

// The expect lines: each checks one thing the player could see or hear, and fails with what it found.
public sealed partial class ScenarioSession
{
    /// <summary>
    /// Keyed by the word after `expect`, so that word must be unique or building the table throws.
    /// Handlers index the whole line: `expect not played CLIP` is found under `not`, with `played`
    /// in w[2] and the clip in w[3]. A row checks only the number of words; fixed words and choices
    /// such as true|false are left to the handlers.
    /// </summary>
    private static readonly Dictionary<string, Row> Expectations = Table(1,
    [
        new("expect on ELEMENT", (s, w) => s.ExpectOn(w[2], true)),
        new("expect off ELEMENT", (s, w) => s.ExpectOn(w[2], false)),
        new("expect visible ELEMENT", (s, w) => s.ExpectVisible(w[2], true)),
        new("expect hidden ELEMENT", (s, w) => s.ExpectVisible(w[2], false)),
        new("expect flag NAME true|false", (s, w) => s.ExpectFlag(w[2], w[3])),
        new("expect selected TOGGLE", (s, w) => s.ExpectSelected(w[2], true)),
        new("expect unselected TOGGLE", (s, w) => s.ExpectSelected(w[2], false)),
        new("expect store KEY VALUE", (s, w) => s.ExpectStore(w[2], Int(w[3]))),
        new("expect screen NAME", (s, w) => Check(s.Game.Screen?.Name == w[2], $"screen '{w[2]}'", s.Game.Screen?.Name ?? "none")),
        new("expect played CLIP [N]", (s, w) => s.ExpectPlayed(w[2], w.Length > 3 ? Int(w[3]) : null)),
        new("expect not played CLIP", (s, w) => s.ExpectNotPlayed(w[2], w[3])),
        new("expect silent", (s, _) => Check(s.PlayedSince().Count == 0, "no clip played", Describe(s.PlayedSince()))),
        new("expect tint ELEMENT RRGGBBAA", (s, w) => s.ExpectTint(w[2], w[3])),
        new("expect at ELEMENT X Y", (s, w) => s.ExpectAt(w[2], Int(w[3]), Int(w[4]))),
        new("expect page N", (s, w) => s.ExpectPage(w[2])),
        new("expect music playing|stopped", (s, w) => s.ExpectMusic(w[2])),
        new("expect log TEXT", (s, _) => s.ExpectLog(Rest(s._line, 2))),
        new("expect opened PREFIX", (s, w) => s.ExpectOpened(w[2])),
    ]);

    private void Expect(string[] w)
    {
        // w[1] exists because the `expect WHAT...` command row already demands at least two words.
        if (!Expectations.TryGetValue(w[1], out var expectation))
        {
            throw new ScenarioFailure($"unknown expectation '{w[1]}'");
        }
        expectation.Run(this, w);
    }

    /// <summary>
    /// Looks at the element's own switch; an element that is on can still be hidden by a parent
    /// that is off, which ExpectVisible catches.
    /// </summary>
    private void ExpectOn(string name, bool on)
    {
        var e = Element(name);
        Check(e.IsOn == on, $"'{name}' to be {OnOff(on)}", OnOff(e.IsOn));
    }

    private void ExpectVisible(string name, bool visible)
    {
        var e = Element(name);
        Check(e.IsVisible == visible, $"'{name}' to be {(visible ? "visible" : "hidden")}", e.IsVisible ? "visible" : DescribeHidden(e));
    }

    private void ExpectFlag(string name, string value)
    {
        // Exact lower case only: `True` fails as a bad line before the flag is even looked up.
        var want = value switch
        {
            "true" => true,
            "false" => false,
            _ => throw new ScenarioFailure($"a flag is true or false, not '{value}'"),
        };
        var actual = Flag(name);
        Check(actual == want, $"flag '{name}' {value}", actual ? "true" : "false");
    }

    private void ExpectSelected(string name, bool selected)
    {
        var on = Toggle(name).isOn;
        Check(on == selected, $"'{name}' {(selected ? "selected" : "unselected")}", on ? "selected" : "unselected");
    }

    /// <summary>
    /// Works before `title` too, since Store then falls back to the store the session was given.
    /// </summary>
    private void ExpectStore(string key, int value) =>
        Check(Store.Get(key) == value, $"store '{key}' = {value.ToString(CultureInfo.InvariantCulture)}", Store.Get(key).ToString(CultureInfo.InvariantCulture));

    /// <summary>Without a count, played at least once; with one, exactly that often since the last <c>sounds clear</c>.</summary>
    private void ExpectPlayed(string clip, int? times)
    {
        KnownClip(clip);
        var played = PlayedSince();
        var count = played.Count(c => c == clip);
        // Zero is a count as well: `expect played CLIP 0` passes only when the clip was not heard.
        if (times is { } n)
        {
            Check(count == n, $"'{clip}' played {Times(n)}", $"{Times(count)} ({Describe(played)})");
        }
        else
        {
            Check(count > 0, $"'{clip}' played", Describe(played));
        }
    }

    private void ExpectNotPlayed(string played, string clip)
    {
        // The row guarantees four words but not that the third is `played`.
        if (played != "played")
        {
            throw new ScenarioFailure("expected 'expect not played CLIP'");
        }
        KnownClip(clip);
        var count = PlayedSince().Count(c => c == clip);
        Check(count == 0, $"'{clip}' not played", $"it played {Times(count)}");
    }

    /// <summary>
    /// Keeps a misspelt name from passing `expect not played`, where a clip that does not exist
    /// would simply count zero.
    /// </summary>
    private void KnownClip(string clip)
    {
        if (Game.Services.Sounds.Clip(clip) is null)
        {
            throw new ScenarioFailure($"there is no clip named '{clip}'");
        }
    }

    /// <summary>The colour as it is drawn: each component clamped to 0..1 and rounded to a byte.</summary>
    private void ExpectTint(string name, string hex)
    {
        // Checked first, so that a malformed colour is reported as such and not as a mismatch.
        // Lower-case digits are fine, as the comparison ignores case.
        if (hex.Length != 8 || !hex.All(Uri.IsHexDigit))
        {
            throw new ScenarioFailure($"a tint is eight hex digits RRGGBBAA, found '{hex}'");
        }
        var actual = Element(name).Tint.ToHex();
        Check(string.Equals(actual, hex, StringComparison.OrdinalIgnoreCase), $"'{name}' tinted {hex.ToUpperInvariant()}", actual);
    }

    private void ExpectAt(string name, int x, int y)
    {
        var corner = Element(name).DrawnCorner;
        // The scenario gives whole numbers, so the corner is rounded before comparing: drawn at
        // 99.6, it matches 100.
        var (ax, ay) = (Nearest(corner.X), Nearest(corner.Y));
        Check(ax == x && ay == y, $"'{name}' drawn at ({x}, {y})", $"({ax}, {ay})");
    }

    private void ExpectPage(string text)
    {
        var want = text switch
        {
            "1" => 1,
            "2" => 2,
            _ => throw new ScenarioFailure($"the item bar has page 1 or 2, not '{text}'"),
        };
        var one = Element(nameof(tavrinhomescript.item1page)).IsVisible;
        var two = Element(nameof(tavrinhomescript.item2page)).IsVisible;
        // Both pages or neither get a text of their own, which equals neither "page 1" nor "page
        // 2", so the check fails and names that state.
        var shown = (one, two) switch
        {
            (true, true) => "both pages",
            (true, false) => "page 1",
            (false, true) => "page 2",
            _ => "neither page",
        };
        Check(shown == $"page {want}", $"the item bar on page {want}", shown);
    }

    private void ExpectMusic(string state)
    {
        // A host without audio counts as stopped.
        var playing = Game.Audio?.MusicPlaying ?? false;
        var want = state switch
        {
            "playing" => true,
            "stopped" => false,
            _ => throw new ScenarioFailure($"music is playing or stopped, not '{state}'"),
        };
        Check(playing == want, $"music {state}", playing ? "playing" : "stopped");
    }

    private void ExpectLog(string text)
    {
        // Any other kind of log yields an empty list, so the check fails with "none" found.
        var lines = (Game.Services.Log as RecordingLog)?.Lines ?? [];
        Check(lines.Any(l => l.Contains(text, StringComparison.Ordinal)), $"a log line containing \"{text}\"", Describe(lines));
    }

    private void ExpectOpened(string prefix)
    {
        var opened = (Game.Services.Browser as RecordingBrowser)?.Opened ?? [];
        Check(opened.Any(a => a.StartsWith(prefix, StringComparison.Ordinal)), $"an address starting with {prefix} opened", Describe(opened));
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    private static string Times(int n) => n == 1 ? "once" : $"{n} times";

    /// <summary>
    /// Halves go away from zero: 2.5 gives 3 and -2.5 gives -3, where the default rounding to even
    /// would give 2 and -2.
    /// </summary>
    private static int Nearest(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Walks from the element up through its parents and blames the nearest one that is off. Plain
    /// "hidden" means the whole chain is on and something else hides it.
    /// </summary>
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

    /// <summary>
    /// A snapshot of the clips after the mark: with 5 recorded and the mark at 3, the last 2. The
    /// mark starts at 0, so without a `sounds clear` the whole recording counts.
    /// </summary>
    private List<string> PlayedSince()
    {
        var played = Recording().Played;
        return played.Skip(Math.Min(_playedSeen, played.Count)).ToList();
    }

    /// <summary>
    /// Only the last 12 items are listed to keep the message short, so a list can show fewer plays
    /// than the count beside it.
    /// </summary>
    private static string Describe(IReadOnlyCollection<string> items) => items.Count == 0 ? "none" : string.Join(", ", items.TakeLast(12));

    /// <summary>
    /// Callers build both texts before the call, even when the check holds, so making them must not
    /// fail or change the game.
    /// </summary>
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
        // A screen without a controller and a controller that does not know the name both give
        // null, and so the same failure.
        return Game.Controller?.Flag(name) ?? throw new ScenarioFailure($"the screen '{Game.Screen?.Name}' has no flag '{name}'");
    }

    /// <summary>
    /// Cuts words off the line itself because joining the split words would lose repeated spaces:
    /// `expect log saved  twice` with 2 skipped gives `saved  twice`, both spaces kept. The line
    /// has already lost its comment, so the text cannot contain `#`.
    /// </summary>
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
}
