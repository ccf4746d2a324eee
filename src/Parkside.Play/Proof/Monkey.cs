using System.Globalization;
using Parkside.Ads;
using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Scene;
using Parkside.Sound;

namespace Parkside.Play.Proof;

/// <summary>Where a monkey run broke: replaying the same seed for <see cref="Event"/> events ends on the same fault.</summary>
public sealed record MonkeyFault(int Seed, long Event, string Message)
{
    public override string ToString() => $"seed {Seed} event {Event}: {Message}";
}

/// <summary>
/// Seeded random play: taps on visible tap targets and on any point, double taps, right clicks, waits, saves and
/// the advertisement on screen. The same seed on the same game makes the same choices.
/// </summary>
public sealed class MonkeyPlayer(int seed)
{
    private readonly Random _random = new(seed);
    private readonly List<SceneElement> _targets = [];

    /// <summary>Does one thing to the game and says how many frames should run before the next.</summary>
    public int Act(GameHost host, TextWriter? trace = null)
    {
        var screen = host.Screen;
        if (screen is null)
        {
            return 1;
        }
        var roll = _random.Next(100);
        if (host.Services.Ads is OfflineAdService { OnScreen: not null } ads && roll < 70)
        {
            // The card covers the game: what the player does goes to it.
            var choice = _random.Next(3);
            trace?.WriteLine(choice switch { 0 => "ad reward", 1 => "ad close", _ => "ad click" });
            _ = choice switch { 0 => ads.GrantReward(), 1 => ads.CloseOnScreen(), _ => ads.ClickOnScreen() };
            return _random.Next(0, 4);
        }
        switch (roll)
        {
            case < 55:
                Tap(host, PointOn(Target(screen, save: false)), "tap", twice: false, trace);
                break;
            case < 62:
                // A double click: the second tap lands before a frame has run.
                Tap(host, PointOn(Target(screen, save: false)), "double tap", twice: true, trace);
                break;
            case < 72:
                Tap(host, ((float)(_random.NextDouble() * Screen.CanvasWidth), (float)(_random.NextDouble() * Screen.CanvasHeight)), "tap", twice: false, trace);
                break;
            case < 76:
                trace?.WriteLine("right click");
                host.Deselect();
                break;
            case < 79:
                Tap(host, PointOn(Target(screen, save: true)), "tap", twice: false, trace);
                break;
            default:
                var frames = _random.Next(1, 151);
                trace?.WriteLine($"wait {frames} frames");
                return frames;
        }
        return _random.Next(0, 4);
    }

    private static void Tap(GameHost host, (float X, float Y) at, string what, bool twice, TextWriter? trace)
    {
        var hit = host.Tap(at.X, at.Y);
        if (twice)
        {
            hit = host.Tap(at.X, at.Y) ?? hit;
        }
        trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} {at.X:0.#},{at.Y:0.#} {hit?.Name ?? "-"}"));
    }

    /// <summary>A visible tap target, the save button when asked for and shown; none when nothing can be tapped.</summary>
    private SceneElement? Target(Screen screen, bool save)
    {
        _targets.Clear();
        foreach (var e in screen.DrawOrder)
        {
            if (TapTargets.IsTarget(e) && e.IsVisible)
            {
                if (save && e.TapOperation == "save")
                {
                    return e;
                }
                _targets.Add(e);
            }
        }
        if (_targets.Count == 0)
        {
            return null;
        }
        return _targets[_random.Next(_targets.Count)];
    }

    /// <summary>A point inside the target as drawn, within the canvas; off the canvas when there is none.</summary>
    private (float X, float Y) PointOn(SceneElement? target)
    {
        if (target is null)
        {
            return (-1, -1);
        }
        var r = target.DrawRect;
        var x = Math.Clamp(r.X + (float)_random.NextDouble() * r.W, 0, Screen.CanvasWidth - 0.01f);
        var y = Math.Clamp(r.Y + (float)_random.NextDouble() * r.H, 0, Screen.CanvasHeight - 0.01f);
        return (x, y);
    }
}

/// <summary>
/// The headless monkey: each seed plays a fresh game in a data folder of its own, restarting the program now
/// and then, and stops at the first exception or broken <see cref="GameInvariants"/>.
/// </summary>
public sealed class Monkey(ContentFolder content, SoundBank sounds, bool copyScreens = true)
{
    private readonly ScreenTemplates? _templates = copyScreens ? new ScreenTemplates(content, GameSetup.Game.Screens) : null;

    private const int FramesPerSecond = 30;
    private const int RestartOneIn = 150;

    /// <summary>Runs seeds <paramref name="firstSeed"/> onwards, several at once; the fault of the lowest failing seed, or null.</summary>
    public MonkeyFault? RunSeeds(int firstSeed, int seeds, long events)
    {
        MonkeyFault? lowest = null;
        var gate = new object();
        Parallel.For(0, seeds, (i, state) =>
        {
            var seed = firstSeed + i;
            lock (gate)
            {
                if (lowest is not null && lowest.Seed < seed)
                {
                    return;
                }
            }
            if (Run(seed, events) is { } fault)
            {
                lock (gate)
                {
                    if (lowest is null || fault.Seed < lowest.Seed)
                    {
                        lowest = fault;
                    }
                }
            }
        });
        return lowest;
    }

    public MonkeyFault? Run(int seed, long events, TextWriter? trace = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "parkside-monkey-" + Guid.NewGuid().ToString("N"));
        using var log = FileLog.ToConsole(TextWriter.Null);
        var audio = new RecordingAudio();
        var player = new MonkeyPlayer(seed);
        var restarts = new Random(~seed);
        long frames = 0;
        GameHost? host = null;
        try
        {
            for (long e = 1; e <= events; e++)
            {
                try
                {
                    int wait;
                    if (host is null || restarts.Next(RestartOneIn) == 0)
                    {
                        // A new host is a new process on the same data folder: only the progress file carries over.
                        trace?.WriteLine(host is null ? "start" : "restart");
                        host?.Sequences.StopAll();
                        host = new GameHost(HeadlessServices.Create(content, sounds, dataDir, log, audio, templates: _templates), GameSetup.Game);
                        frames = 0;
                        host.LoadScreen(GameSetup.TitleScreen);
                        wait = 1;
                    }
                    else
                    {
                        wait = player.Act(host, trace);
                    }
                    if (GameInvariants.Broken(host) is { } broken)
                    {
                        return new MonkeyFault(seed, e, broken);
                    }
                    for (; wait > 0; wait--)
                    {
                        frames++;
                        host.Frame(frames / (double)FramesPerSecond);
                        if (GameInvariants.Broken(host) is { } late)
                        {
                            return new MonkeyFault(seed, e, late);
                        }
                    }
                    audio.Played.Clear();
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    return new MonkeyFault(seed, e, $"{ex.GetType().Name}: {ex.Message}");
                }
            }
            return null;
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }
}
