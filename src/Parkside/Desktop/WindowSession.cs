using System.Diagnostics;
using System.Runtime;
using Parkside.Ads;
using Parkside.Content;
using Parkside.Desktop.Files;
using Parkside.Desktop.Input;
using Parkside.Desktop.Pacing;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Scenario;
using Parkside.Scene;
using Parkside.Sound;
using Parkside.Store;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>One play in the window, from its opening to its close: what it holds, and each frame's steps.</summary>
internal sealed class WindowSession : IDisposable
{
    /// <summary>Where the window system does not say when the window was uncovered, its picture is presented again this often.</summary>
    private const double PresentAtLeastEvery = 1.0;

    /// <summary>After input or a change on screen, every frame runs for this long before the game may sleep through frames.</summary>
    private const double AwakeAfterActivity = 0.5;

    /// <summary>How long nothing may be due for the renderer's one-off warm-up to run between two frames.</summary>
    private const double WarmUpRoom = 0.2;

    /// <summary>Without a quiet moment by then (a start straight into motion), the warm-up runs anyway.</summary>
    private const double WarmUpAtTheLatest = 1.0;

    private readonly PlayOptions _options;
    private readonly GameWindow _window;
    private readonly Screen _title;
    private readonly RaylibAudioDevice _audio;
    private readonly FontAtlas _font;
    private readonly SceneRenderer _renderer;
    private readonly FramePacer _pacer = new();
    private readonly Authoring.AuthorTools? _authoring;
    private readonly PlayRecorder? _recorder;
    private readonly GameServices _services;
    private readonly AdCards _ads;
    private readonly InputRouter _input;
    private readonly WindowMemory _windowMemory;
    private readonly Notice _notice = new();
    private readonly BackgroundPause _pause;
    private readonly CloseQuestion _question = new();
    private readonly TextWriter? _trace;
    private readonly Task<Image?> _icon;
    private bool _iconShown;
    private bool _closing;
    private readonly TraceRequests? _requests;
    private GameHost _host;
    private IScriptedPlay? _scripted;
    private string? _recordProblem;
    private readonly FrameTimes? _frameTimes;
    private IFrameWaiter _waiter = new SleepingWaiter();

    // Each frame's bookkeeping.
    private double _timeBase;
    private int _frames;
    private long _gameFrames;
    private bool _stood;
    private bool _authored;
    private bool _compacted;
    private Screen? _lastScreen;
    private (bool Resized, bool Focused, bool Minimized) _shown = (true, false, false);
    private double _lastPresent = double.NegativeInfinity;
    private double _firstShown;
    private bool _woken;
    private double _awakeUntil = double.NegativeInfinity;

    private WindowSession(PlayOptions options, FileLog log, ContentFolder content, ComfortSettings settings, GameWindow window, SoundBank sounds, FontAtlas.Baked? glyphs, Screen title, Task<Image?> icon)
    {
        _icon = icon;
        _options = options;
        _window = window;
        _title = title;
        _audio = new RaylibAudioDevice(sounds, log);
        _font = FontAtlas.Load(content, WindowTexts.All, log, Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()), glyphs);
        _renderer = new SceneRenderer(new ShapePainter(_font)) { AlwaysWhole = options.Redraws == "whole" };
        _authoring = options.Watch ? new Authoring.AuthorTools(content, log, SystemFiles.Store) : null;
        _recorder = options.Record is { } recordTo ? new PlayRecorder(recordTo, SystemFiles.Store) : null;
        // A recording's advertising comes as a scenario's does, so that the replay sees the same frames.
        var adService = new OfflineAdService(_recorder is null ? 0.5 : HeadlessServices.AdDelay) { Fill = options.AdsFill };
        _services = new GameServices
        {
            Content = content,
            Sounds = sounds,
            Store = new PrefsStore(options.DataDir, log, _authoring?.StoreFiles ?? (IStoreFiles)SystemFiles.Store),
            Audio = _audio,
            Log = log,
            Ads = adService,
            Browser = new BrowserOpener(log, _notice.Say),
            Display = new RaylibDisplaySettings(_pacer),
            Settings = settings,
            Templates = _authoring?.Templates,
        };
        _host = new GameHost(_services, GameSetup.Game);
        _audio.SetMuted(_host.Comforts.Muted);
        _ads = new AdCards(adService) { Rewarded = _recorder is null ? null : () => _recorder.Note(_host, "ad reward") };
        var trace = _trace = options.TraceTaps ? Console.Out : null;
        _requests = trace is null ? null : TraceRequests.For(trace, holdsAfterTaps: _recorder is not null);
        _input = new InputRouter(_authoring?.Presses(PressSource.Open()) ?? PressSource.Open(), trace)
        {
            Keys = new KeyboardPlay(_audio, trace),
            Recorder = _recorder,
            Tapped = () => _requests?.Tapped(_host.Now, _gameFrames),
            Question = _question,
        };
        _windowMemory = new WindowMemory(settings);
        _pause = new BackgroundPause(settings, trace);
        _frameTimes = FrameTimes.Open(options.FrameTimes);
    }

    /// <summary>
    /// Opens the window beside the slower parts of start-up: baking the glyphs, reading the sound recipes and the
    /// title take most of it, and only the window needs this thread. None when the window cannot open.
    /// </summary>
    public static WindowSession? Open(PlayOptions options, FileLog log)
    {
        var content = options.Watch ? Authoring.AuthorTools.ContentToWatch(Environment.CurrentDirectory) : ContentFolder.Default();
        // The glyphs are baked for a screen up to 1080 pixels high; a taller one bakes them again at its own size.
        var glyphs = Task.Run(() => FontAtlas.Bake(content, WindowTexts.All, FontAtlas.SizeFor(1080)));
        var recipes = Task.Run(() => SoundBank.Load(content));
        var title = Task.Run(() => ScreenLoader.Load(content, GameSetup.TitleScreen, GameSetup.Game.Screens));
        var icon = Task.Run(() => GameWindow.ReadIcon(content));
        var settings = ComfortSettings.Load(options.DataDir, log, SystemFiles.Store);
        var window = GameWindow.Open(options, settings);
        var early = glyphs.GetAwaiter().GetResult();
        var sounds = recipes.GetAwaiter().GetResult();
        if (window is null)
        {
            early?.Free();
            if (icon.GetAwaiter().GetResult() is { } unused)
            {
                Raylib.UnloadImage(unused);
            }
            return null;
        }
        try
        {
            return new WindowSession(options, log, content, settings, window, sounds, early, title.GetAwaiter().GetResult(), icon);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Shows the title, then plays what was scripted before the window shows; false when that did not hold.</summary>
    public bool Begin(IScriptedPlay? scripted)
    {
        if (_recorder is { } recorder)
        {
            recorder.Begin(_services.Store, _options.AdsFill);
        }
        _host.LoadScreen(_title);
        _scripted = scripted;
        if (scripted is not null)
        {
            if (scripted.Begin(_host, () => new GameHost(_services, GameSetup.Game)) is not { } prepared)
            {
                return false;
            }
            _host = prepared;
        }
        ShowFirstPicture();
        _recordProblem = _recorder is not null && !_recorder.Save(_host) ? _recorder.WriteProblem : null;
        if (_recordProblem is not null)
        {
            Console.Error.WriteLine($"parkside: --record {_options.Record}: cannot write: {_recordProblem}");
        }
        if (_options.TraceTaps)
        {
            Console.Out.WriteLine("ready");
            _requests?.Listen();
        }
        // Game time carries on from wherever the preparation left it.
        _timeBase = _host.Now - Raylib.GetTime();
        return true;
    }

    /// <summary>
    /// The title straight into the window before the sound device, the sounds and the window's icon are made:
    /// the player looks at it sooner, and nothing needs them before then.
    /// </summary>
    private void ShowFirstPicture()
    {
        _frameTimes?.Begin();
        _frameTimes?.Updated();
        var box = GameWindow.Box;
        _renderer.Prepare(_host.Screen, _ads, box, null, TargetMarks.Of(_host.Comforts, _host.Screen), OverlayAt(Raylib.GetTime()));
        _frameTimes?.Drawn();
        Raylib.BeginDrawing();
        _renderer.Present(box);
        Raylib.EndDrawing();
        _frameTimes?.Presented();
        _shown = GameWindow.State;
        _frames = 1;
        _firstShown = _lastPresent = Raylib.GetTime();
        _audio.BeginLoading();
        GameWindow.ShowIcon(_icon.GetAwaiter().GetResult());
        _iconShown = true;
        // Opened once the window and the input are, so that it watches their connections too; a run that never
        // sleeps through frames has no use for it.
        if (MayRest)
        {
            _waiter = FrameWaiters.Open();
            _pacer.Waiter = _waiter;
        }
    }

    /// <summary>Frame-exact runs (a recording, a count of frames) and driven ones run every frame.</summary>
    private bool MayRest => _recorder is null && _options.Frames is null && _requests is null && _authoring is null;

    public void RunUntilClosed(Action<GameHost, TimeSpan>? afterFrame)
    {
        var mayRest = MayRest;
        while (!_closing && (_options.Frames is not { } limit || _frames < limit))
        {
            var began = Stopwatch.GetTimestamp();
            _frameTimes?.Begin();
            if (_woken)
            {
                // What woke the wait is read before the frame, so that this frame answers it.
                Raylib.PollInputEvents();
            }
            var frameTime = Math.Max(_host.Now, _timeBase + Raylib.GetTime());
            if (mayRest && !_stood && frameTime - _pacer.Step > _host.Now)
            {
                // Frames were slept through: a tap now is timed from the frame before this one, as when every frame runs.
                _host.Skip(frameTime - _pacer.Step);
            }
            var box = GameWindow.Box;
            if (GameWindow.ShouldClose)
            {
                AskToClose();
            }
            TakeInput(box);
            if (_closing)
            {
                break;
            }
            Advance();
            // Before the present: after the present's poll of input, nothing may read the window system's
            // connection, or what it read would wait unseen through the next sleep.
            _windowMemory.Frame(Raylib.GetTime());
            _frameTimes?.Updated();
            var (changed, exposed) = Present(box);
            _frameTimes?.Presented();
            _requests?.FramePresented(_host.Now, _gameFrames, _renderer.SaveCanvas);
            _frames++;
            KeepHouse();
            afterFrame?.Invoke(_host, Stopwatch.GetElapsedTime(began));
            var rest = RestAfter(changed || exposed, mayRest);
            // A recorded run's frames keep their game time however soon they come: a driver's wait need not take its length.
            _woken = !(_recorder is not null && _requests?.Waiting == true) && _pacer.WaitForNextFrame(rest);
        }
        _windowMemory.Closing();
    }

    /// <summary>The window's close button, or the window manager's close: straight away, unless progress would be lost.</summary>
    private void AskToClose()
    {
        var asking = _question.Current is not null;
        _closing = _question.MayClose(_host, _ads.CardShown);
        if (!asking && _question.Current is { } look)
        {
            _trace?.WriteLine(look.CanSave ? "question save" : "question lose");
        }
    }

    private void Answer(CloseQuestion.Choice choice)
    {
        if (choice == CloseQuestion.Choice.Quit)
        {
            _closing = true;
        }
        else if (choice == CloseQuestion.Choice.SaveAndQuit && _host.Controller is IUnsavedProgress progress)
        {
            if (!CloseQuestion.CanPressSave(_host, progress) || _ads.CardShown)
            {
                _question.AskAgain(_host, _ads.CardShown);
                return;
            }
            // As the player's own press of the button: the same save, the same message.
            var button = progress.SaveButton.DrawRect;
            _input.TapAt(_host, _ads, button.CentreX, button.CentreY);
            // A save that did not reach the disk says so on screen, and the game stays open.
            _closing = !progress.HasUnsavedProgress;
        }
    }

    private void TakeInput(Letterbox box)
    {
        _host = _scripted?.Frame(_host) ?? _host;
        _authored = _authoring?.Frame(_host) ?? false;
        _input.Frame = _frames;
        _input.Route(_host, _ads, box);
        if (_input.Answered is { } choice)
        {
            Answer(choice);
        }
        if (_recorder?.WriteProblem is { } problem && problem != _recordProblem)
        {
            Console.Error.WriteLine($"parkside: --record {_options.Record}: cannot write: {problem}; trying again at the next step");
        }
        _recordProblem = _recorder?.WriteProblem;
    }

    private void Advance()
    {
        if (StandsStill())
        {
            return;
        }
        // A recording runs the fixed frames of a scenario, so that its replay lands on the same ones.
        _host.Frame(_recorder?.NextFrame() ?? Math.Max(_host.Now, _timeBase + Raylib.GetTime()));
        _gameFrames++;
        _ads.Update(_host.Now);
        _audio.Update();
    }

    /// <summary>
    /// In the background the game's clock stops, and takes up again where it stopped; so it does while the close
    /// question waits for its answer, and for a driver's wait.
    /// </summary>
    private bool StandsStill()
    {
        var still = _pause.Update(_input.Focused, Raylib.IsWindowMinimized()) | _question.Current is not null | (_requests?.Holding ?? false);
        if (still != _stood)
        {
            _audio.SetPaused(still);
            _stood = still;
            _timeBase = _host.Now - Raylib.GetTime();
        }
        return still;
    }

    /// <summary>
    /// How long the game may sleep through frames after this one: until the next thing due (a sequence's step, a
    /// fade, a motion, the advertising, a notice ending, the window's place to write down), none while anything
    /// moves, music streams or the player has just acted. The renderer's warm-up runs in such a quiet moment.
    /// </summary>
    private double RestAfter(bool shown, bool mayRest)
    {
        var wall = Raylib.GetTime();
        if (_woken || shown || _input.Held is not null || _input.Answer is not null)
        {
            _awakeUntil = wall + AwakeAfterActivity;
        }
        // A game standing still has nothing due: only the window system (focus, a press) moves it on.
        var idle = _stood ? double.PositiveInfinity : Math.Min(_host.NextWorkAt, _ads.NextChangeAt) - (_timeBase + wall);
        if (_renderer.NeedsWarmUp && ((!shown && idle >= WarmUpRoom) || wall - _firstShown > WarmUpAtTheLatest))
        {
            // While the picture stands and nothing is due, so that no change on screen waits for it.
            _renderer.WarmUp();
        }
        if (!mayRest || _scripted?.Playing == true || wall < _awakeUntil || !_compacted || _audio.StreamsMusic)
        {
            return 0;
        }
        return Math.Min(Math.Min(idle, _windowMemory.NextLookAt - wall), _notice.NextChangeAt - wall);
    }

    /// <summary>
    /// An unchanged picture is not presented again, but the window manager may have resized, restored or
    /// uncovered the window: present then. Says whether the picture changed and whether it was presented for
    /// the window system.
    /// </summary>
    private (bool Changed, bool Exposed) Present(Letterbox box)
    {
        var now = Raylib.GetTime();
        var changed = _renderer.Prepare(_host.Screen, _ads, box, _input.Held, TargetMarks.Of(_host.Comforts, _host.Screen), OverlayAt(now));
        _frameTimes?.Drawn();
        var state = GameWindow.State;
        // Where the waiter cannot tell that the window was uncovered, a second's old picture is presented again.
        var exposed = _waiter.KnowsExposure ? _waiter.TakeExposed() : _woken || now - _lastPresent >= PresentAtLeastEvery;
        if (changed || _authored || state != _shown || state.Resized || exposed)
        {
            Raylib.BeginDrawing();
            _renderer.Present(box);
            _authoring?.Draw(_font);
            Raylib.EndDrawing();
            _shown = state;
            _lastPresent = now;
        }
        else
        {
            Raylib.PollInputEvents();
        }
        return (changed, exposed);
    }

    private Overlay OverlayAt(double now) => new(_input.Answer, new StatusMarks(_host.Comforts.Muted, _notice.Current(now)), _question.Current);

    private void KeepHouse()
    {
        if (_host.Screen != _lastScreen)
        {
            // The other screen is read and bound while this one shows, so the change to it does not stall.
            _lastScreen = _host.Screen;
            _host.Preload(_lastScreen?.Name == GameSetup.TitleScreen ? GameSetup.GameScreen : GameSetup.TitleScreen);
            _compacted = false;
        }
        if (!_compacted && _audio.Loaded && _host.PreloadsDone)
        {
            // Start-up's parsing and synthesis leave a heap of garbage, most of it large buffers, and so does
            // reading the other screen after each change (some 30 MB, which the collector would otherwise keep
            // as room to allocate in): give it back.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            // The same for the C heap: the glyphs baked on other threads, the textures' first copies, the
            // graphics driver's shader building.
            NativeHeap.GiveBack();
            _compacted = true;
        }
    }

    /// <summary>Writes the recording's last lines and the screenshot asked for; false when either could not be written.</summary>
    public bool Finish()
    {
        if (_options.Redraws is not null)
        {
            Console.Out.WriteLine($"redraws: {_renderer.WholeRedraws} whole, {_renderer.Redraws - _renderer.WholeRedraws} in places");
        }
        if (_recorder is not null && !_recorder.Finish(_host))
        {
            Console.Error.WriteLine($"parkside: --record {_options.Record}: the play could not be written: {_recorder.WriteProblem}");
            return false;
        }
        if (_options.Screenshot is not { } picture)
        {
            return true;
        }
        var box = GameWindow.Box;
        _renderer.Prepare(_host.Screen, _ads, box, null, TargetMarks.Of(_host.Comforts, _host.Screen), OverlayAt(Raylib.GetTime()));
        Raylib.BeginDrawing();
        _renderer.Present(box);
        _authoring?.Draw(_font);
        var saved = GameWindow.SavePicture(picture);
        Raylib.EndDrawing();
        if (!saved)
        {
            Console.Error.WriteLine($"parkside: cannot save the picture to {picture}");
        }
        return saved;
    }

    public void Dispose()
    {
        _frameTimes?.Dispose();
        _waiter.Dispose();
        _authoring?.Dispose();
        _input.Dispose();
        _renderer.Dispose();
        _font.Dispose();
        _audio.Dispose();
        if (!_iconShown && _icon.GetAwaiter().GetResult() is { } icon)
        {
            Raylib.UnloadImage(icon);
        }
        _window.Dispose();
    }
}
