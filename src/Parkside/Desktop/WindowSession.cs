using System.Diagnostics;
using System.Runtime;
using Parkside.Ads;
using Parkside.Content;
using Parkside.Desktop.Files;
using Parkside.Desktop.Input;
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
    private const double PresentAtLeastEvery = 1.0;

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
    private bool _closing;
    private readonly TraceRequests? _requests;
    private GameHost _host;
    private IScriptedPlay? _scripted;
    private string? _recordProblem;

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

    private WindowSession(PlayOptions options, FileLog log, ContentFolder content, ComfortSettings settings, GameWindow window, SoundBank sounds, FontAtlas.Baked? glyphs, Screen title)
    {
        _options = options;
        _window = window;
        _title = title;
        _audio = new RaylibAudioDevice(sounds, log);
        _font = FontAtlas.Load(content, WindowTexts.All, log, Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()), glyphs);
        _renderer = new SceneRenderer(new ShapePainter(_font));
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
        _requests = trace is null ? null : TraceRequests.For(trace);
        _input = new InputRouter(_authoring?.Presses(PressSource.Open()) ?? PressSource.Open(), trace)
        {
            Keys = new KeyboardPlay(_audio, trace),
            Recorder = _recorder,
            Tapped = () => _requests?.Tapped(_host.Now, _gameFrames),
            Question = _question,
        };
        _windowMemory = new WindowMemory(settings);
        _pause = new BackgroundPause(settings, trace);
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
        var settings = ComfortSettings.Load(options.DataDir, log, SystemFiles.Store);
        var window = GameWindow.Open(options, settings);
        var early = glyphs.GetAwaiter().GetResult();
        var sounds = recipes.GetAwaiter().GetResult();
        if (window is null)
        {
            early?.Free();
            return null;
        }
        GameWindow.ShowIcon(content);
        try
        {
            return new WindowSession(options, log, content, settings, window, sounds, early, title.GetAwaiter().GetResult());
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

    public void RunUntilClosed(Action<GameHost, TimeSpan>? afterFrame)
    {
        while (!_closing && (_options.Frames is not { } limit || _frames < limit))
        {
            var began = Stopwatch.GetTimestamp();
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
            Present(box);
            _requests?.FramePresented(_host.Now, _gameFrames, _renderer.SaveCanvas);
            _windowMemory.Frame();
            _frames++;
            KeepHouse();
            afterFrame?.Invoke(_host, Stopwatch.GetElapsedTime(began));
            _pacer.WaitForNextFrame();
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
    /// An unchanged picture is not presented again, but the window manager may have resized, restored or
    /// uncovered the window: present then, and at least once a second in any case.
    /// </summary>
    private void Present(Letterbox box)
    {
        var now = Raylib.GetTime();
        var changed = _renderer.Prepare(_host.Screen, _ads, box, _input.Held, TargetMarks.Of(_host.Comforts, _host.Screen), OverlayAt(now));
        var state = GameWindow.State;
        if (changed || _authored || state != _shown || state.Resized || now - _lastPresent >= PresentAtLeastEvery)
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
    }

    private Overlay OverlayAt(double now) => new(_input.Answer, new StatusMarks(_host.Comforts.Muted, _notice.Current(now)), _question.Current);

    private void KeepHouse()
    {
        if (_frames == 1 || _host.Screen != _lastScreen)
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
            _compacted = true;
        }
    }

    /// <summary>Writes the recording's last lines and the screenshot asked for; false when either could not be written.</summary>
    public bool Finish()
    {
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
        _authoring?.Dispose();
        _input.Dispose();
        _renderer.Dispose();
        _font.Dispose();
        _audio.Dispose();
        _window.Dispose();
    }
}
