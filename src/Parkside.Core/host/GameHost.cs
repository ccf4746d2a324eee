using Parkside.Content;
using Parkside.Scene;

namespace Parkside.Host;

/// <summary>
/// Runs one screen at a time on the frame thread. Each frame: advertising callbacks, the controller's
/// per-frame update, the behaviours of visible elements, the sequence steps that have come due,
/// then a requested change of screen. Taps are routed between frames.
/// </summary>
public sealed class GameHost(GameServices services, GameDefinition game)
{
    private readonly Dictionary<string, Task<Bound>> _preloaded = new(StringComparer.Ordinal);
    private readonly List<Action> _screenEnds = [];
    private string? _requestedScreen;
    private IReadOnlyDictionary<string, Action> _operations = new Dictionary<string, Action>();
    private IReadOnlyDictionary<string, Action>? _controllerOperations;
    private TapTrials? _trials;

    public GameServices Services { get; } = services;

    public GameDefinition Game { get; } = game;

    /// <summary>What outlives each screen; a new host is a new process as far as the game can tell.</summary>
    public ProcessState Process { get; } = new();
    public TimedSequences Sequences { get; } = new();

    public Comforts Comforts => field ??= new() { Settings = Services.Settings, Targets = _ => AnsweringTargets() };
    public Screen? Screen { get; private set; }
    public ScreenController? Controller { get; private set; }
    public IAudioOutput? Audio { get; private set; }

    /// <summary>Game time in seconds of the last frame.</summary>
    public double Now { get; private set; }

    public IReadOnlyDictionary<string, Action> Operations => _operations;

    /// <summary>The operations of the screen's controller, without those of the behaviours beside it; made when first asked for, as most loads never ask.</summary>
    internal IReadOnlyDictionary<string, Action> ControllerOperations => _controllerOperations ??= Controller?.Operations() ?? new Dictionary<string, Action>();

    /// <summary>Taps, right clicks and operations run so far: each may have changed the game.</summary>
    internal long TapsRun { get; set; }

    /// <summary>While a tap is only being tried: nothing outside the screen may be reached.</summary>
    internal bool Trying => _trials?.Running ?? false;

    /// <summary>How many taps have been tried to find the targets that answer.</summary>
    internal long TapsTried => _trials?.Tried ?? 0;

    /// <summary>The reachable tap targets, in reading order, whose tap would change the game now; worked out only when asked for.</summary>
    public IReadOnlyList<SceneElement> AnsweringTargets() => (_trials ??= new TapTrials(this)).Answering();

    /// <summary>Loads the screen now: ends every sequence of the old one, binds a new controller, then creates and starts it.</summary>
    public void LoadScreen(string name) =>
        Begin(_preloaded.Remove(name, out var early) ? early.GetAwaiter().GetResult() : Bind(Services.Templates?.Fresh(name) ?? ScreenLoader.Load(Services.Content, name, Game.Screens)));

    /// <summary>Loads a screen already read from its content, for example on another thread while the window opens.</summary>
    public void LoadScreen(Screen screen) => Begin(Bind(screen));

    /// <summary>
    /// Reads and binds a fresh copy of the screen on another thread, so that a later change to it does not wait
    /// for its content; its controller is created and started only when the screen is loaded.
    /// </summary>
    public void Preload(string name)
    {
        if (!_preloaded.ContainsKey(name))
        {
            _preloaded[name] = Task.Run(() => Bind(Services.Templates?.Fresh(name) ?? ScreenLoader.Load(Services.Content, name, Game.Screens)));
        }
    }

    /// <summary>Whether every screen asked for in advance has been read and bound.</summary>
    public bool PreloadsDone => _preloaded.Values.All(t => t.IsCompleted);

    private Bound Bind(Screen screen)
    {
        if (!Game.Controllers.TryGetValue(screen.ControllerName, out var make))
        {
            throw new ContentException([new ContentProblem(screen.ManifestFile, screen.ControllerLine, $"no controller named '{screen.ControllerName}'")]);
        }
        var controller = make();
        return new Bound(screen, controller, ControllerBinder.Bind(controller, screen, Services.Sounds, [.. controller.OperationSources(Services.Browser), Comforts]));
    }

    private void Begin(Bound bound)
    {
        var (screen, controller, operations) = bound;
        Sequences.StopAll();
        EndScreen();
        Audio?.Stop();
        var output = Services.Audio.CreateOutput(screen.Music);
        controller.Attach(this, output);
        Screen = screen;
        Controller = controller;
        Audio = output;
        _operations = operations;
        _controllerOperations = null;
        _requestedScreen = null;
        controller.Awake();
        controller.Start();
        Game.ScreenStarted?.Invoke(this);
        Comforts.ScreenStarted();
    }

    internal void RequestScreen(string name) => _requestedScreen = Trying ? throw new TrialEscape() : name;

    /// <summary>What the current screen's pieces hold outside it, released when the next screen is loaded.</summary>
    public void WhenScreenEnds(Action release) => _screenEnds.Add(release);

    private void EndScreen()
    {
        foreach (var release in _screenEnds)
        {
            release();
        }
        _screenEnds.Clear();
    }

    /// <summary>The screen on show read again and bound to the same controller; what was read in advance is of the old content.</summary>
    internal void Rebuilt(Screen screen, IReadOnlyDictionary<string, Action> operations)
    {
        Screen = screen;
        _operations = operations;
        _preloaded.Clear();
    }

    public void Frame(double now)
    {
        Now = now;
        Services.Ads.Pump(now);
        Controller?.Update();
        // Indexed: a foreach over the list would make an enumerator every frame.
        var motions = Screen?.Motions ?? [];
        for (var i = 0; i < motions.Count; i++)
        {
            motions[i].Frame();
        }
        Sequences.Step(now);
        if (_requestedScreen is { } next)
        {
            LoadScreen(next);
        }
    }

    /// <summary>
    /// The game time of the next frame with something to do: the next frame itself (now) while the controller or
    /// a motion works frame by frame, else the next step of a timed sequence or the next advertising callback,
    /// else infinity: the game waits for the player. Frames before it would change nothing, so a window may
    /// sleep through them and still run everything on the frame it would have run on.
    /// </summary>
    public double NextWorkAt
    {
        get
        {
            if (_requestedScreen is not null || Controller?.UpdateHasWork == true)
            {
                return Now;
            }
            var motions = Screen?.Motions ?? [];
            for (var i = 0; i < motions.Count; i++)
            {
                if (!motions[i].AtRest)
                {
                    return Now;
                }
            }
            return Math.Min(Sequences.NextDueAt, Services.Ads.NextDeliveryAt);
        }
    }

    /// <summary>
    /// A frame slept through, one before <see cref="NextWorkAt"/>: nothing runs, but the clocks move on, so that
    /// what a tap starts after it is timed from this frame as it would be had the frame run. A frame with work
    /// due is not skipped.
    /// </summary>
    public void Skip(double now)
    {
        if (now > Now && now < NextWorkAt)
        {
            Now = now;
            Services.Ads.Pump(now);
        }
    }

    /// <summary>A player's tap at a canvas point: the topmost visible element that catches taps gets it.</summary>
    public SceneElement? Tap(float x, float y)
    {
        var target = Screen?.HitTest(x, y);
        if (target is null)
        {
            return null;
        }
        TapsRun++;
        if (target.Toggle is { } toggle && !toggle.isOn)
        {
            toggle.Select();
        }
        else if (target.TapOperation is { } op)
        {
            _operations[op]();
        }
        return target;
    }

    /// <summary>A right click puts the held item down, wherever it lands.</summary>
    public void Deselect()
    {
        if (Screen is null)
        {
            return;
        }
        TapsRun++;
        foreach (var toggle in Screen.Toggles.Values)
        {
            toggle.isOn = false;
        }
    }

    private sealed record Bound(Screen Screen, ScreenController Controller, IReadOnlyDictionary<string, Action> Operations);

    public bool RunOperation(string name)
    {
        if (!_operations.TryGetValue(name, out var op))
        {
            return false;
        }
        TapsRun++;
        op();
        return true;
    }
}
