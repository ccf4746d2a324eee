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
using Parkside.Sound;
using Parkside.Store;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>Plays the game in a window: each frame routes input, runs the game, then draws.</summary>
public static class DesktopGame
{
    /// <summary>After input or a change on screen, every frame runs for this long before the game may sleep through frames.</summary>
    private const double AwakeAfterActivity = 0.5;

    /// <summary>How long nothing may be due for the renderer's one-off warm-up to run between two frames.</summary>
    private const double WarmUpRoom = 0.2;

    /// <summary>Without a quiet moment by then (a start straight into motion), the warm-up runs anyway.</summary>
    private const double WarmUpAtTheLatest = 1.0;

    /// <param name="afterFrame">told each frame's work, the wait for the next frame left out, for benchmarks</param>
    public static int Run(PlayOptions options, IScriptedPlay? scripted = null, Action<GameHost, TimeSpan>? afterFrame = null)
    {
        if (GameWindow.NoDisplayReason() is { } reason)
        {
            Console.Error.WriteLine(reason);
            return 1;
        }
        using var log = new FileLog(options.DataDir, SystemFiles.Native);
        // A windowed program started from the desktop has no console: what stops the game goes to the log file too.
        try
        {
            return Play(options, scripted, afterFrame, log);
        }
        catch (ContentException ex)
        {
            foreach (var problem in ex.Problems)
            {
                log.Error(problem.ToString());
            }
            return 1;
        }
        catch (Exception ex) when (Logged(log, ex))
        {
            throw;
        }
    }

    /// <summary>Writes down a failure the game does not handle, then lets it end the program as it would have.</summary>
    private static bool Logged(FileLog log, Exception ex)
    {
        log.Error($"the game stopped on an unexpected error: {ex}");
        return false;
    }

    private static int Play(PlayOptions options, IScriptedPlay? scripted, Action<GameHost, TimeSpan>? afterFrame, FileLog log)
    {
        var content = ContentFolder.Default();
        // Opening the window, baking the glyphs, reading the sound recipes and the title take most of start-up, and
        // only the window needs this thread. The glyphs are baked for a screen up to 1080 pixels high; a
        // taller one bakes them again at its own size.
        var glyphs = Task.Run(() => FontAtlas.Bake(content, AdCards.Texts, FontAtlas.SizeFor(1080)));
        var recipes = Task.Run(() => SoundBank.Load(content));
        var title = Task.Run(() => ScreenLoader.Load(content, GameSetup.TitleScreen, GameSetup.Game.Screens));
        var settings = ComfortSettings.Load(options.DataDir, log, SystemFiles.Store);
        using var window = GameWindow.Open(options, options.RestoreWindow ? settings.Window : null);
        var early = glyphs.GetAwaiter().GetResult();
        var sounds = recipes.GetAwaiter().GetResult();
        if (window is null)
        {
            early?.Free();
            log.Error("the window could not be opened (no OpenGL?)");
            return 1;
        }
        using var audio = new RaylibAudioDevice(sounds, log);
        using var font = FontAtlas.Load(content, AdCards.Texts, log, Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()), early);
        var painter = new ShapePainter(font);
        using var renderer = new SceneRenderer(painter) { AlwaysWhole = options.Redraws == "whole" };
        var pacer = new FramePacer();
        var recorder = options.Record is { } recordTo ? new PlayRecorder(recordTo, SystemFiles.Store) : null;
        // A recording's advertising comes as a scenario's does, so that the replay sees the same frames.
        var adService = new OfflineAdService(recorder is null ? 0.5 : HeadlessServices.AdDelay) { Fill = options.AdsFill };
        var services = new GameServices
        {
            Content = content,
            Sounds = sounds,
            Store = new PrefsStore(options.DataDir, log, SystemFiles.Store),
            Audio = audio,
            Log = log,
            Ads = adService,
            Browser = new BrowserOpener(log),
            Display = new RaylibDisplaySettings(pacer),
            Settings = settings,
        };
        var host = new GameHost(services, GameSetup.Game);
        var ads = new AdCards(adService) { Rewarded = recorder is null ? null : () => recorder.Note(host, "ad reward") };
        using var frameTimes = FrameTimes.Open(options.FrameTimes);
        if (recorder is not null)
        {
            recorder.Begin(services.Store, options.AdsFill);
            host.Comforts.RanOperation += operation => recorder.Note(host, $"tap {operation}");
        }
        host.LoadScreen(title.GetAwaiter().GetResult());
        host = scripted?.Begin(host, () => new GameHost(services, GameSetup.Game)) ?? host;

        // The first picture comes before the input, the window's icon and the rest are made: the player looks at
        // the title sooner, and nothing can be tapped before it shows anyway.
        frameTimes?.Begin();
        frameTimes?.Updated();
        renderer.Prepare(host.Screen, ads, GameWindow.Box, null, TargetMarks.Of(host.Comforts, host.Screen));
        frameTimes?.Drawn();
        Raylib.BeginDrawing();
        renderer.Present(GameWindow.Box);
        Raylib.EndDrawing();
        frameTimes?.Presented();
        var shown = GameWindow.State;
        var frames = 1;
        var firstShown = Raylib.GetTime();
        // The sound device and the synthesis of every sound are not needed for the first picture either.
        audio.BeginLoading();
        GameWindow.ShowIcon(content);
        var trace = options.TraceTaps ? Console.Out : null;
        using var input = new InputRouter(PressSource.Open(), trace) { Keys = new KeyboardPlay(audio, trace), Recorder = recorder };
        // Opened after the input, so that it watches the input's connection too.
        using var waiter = FrameWaiters.Open();
        pacer.Waiter = waiter;
        var recordProblem = recorder is not null && !recorder.Save(host) ? recorder.WriteProblem : null;
        if (recordProblem is not null)
        {
            Console.Error.WriteLine($"parkside: --record {options.Record}: cannot write: {recordProblem}");
        }

        if (options.TraceTaps)
        {
            Console.Out.WriteLine("ready");
        }
        // Game time carries on from wherever the preparation left it.
        var timeBase = host.Now - Raylib.GetTime();
        var compacted = false;
        Parkside.Scene.Screen? lastScreen = null;
        var windowMemory = new WindowMemory(settings);
        var woken = false;
        var awakeUntil = double.NegativeInfinity;
        // Frame-exact runs (a recording, a count of frames) run every frame.
        var mayRest = recorder is null && options.Frames is null;
        while (!GameWindow.ShouldClose && (options.Frames is not { } limit || frames < limit))
        {
            var began = Stopwatch.GetTimestamp();
            frameTimes?.Begin();
            if (woken)
            {
                // What woke the wait is read before the frame, so that this frame answers it.
                Raylib.PollInputEvents();
            }
            var frameTime = Math.Max(host.Now, timeBase + Raylib.GetTime());
            if (frameTime - pacer.Step > host.Now)
            {
                // Frames were slept through: a tap now is timed from the frame before this one, as when every frame runs.
                host.Skip(frameTime - pacer.Step);
            }
            var box = GameWindow.Box;
            host = scripted?.Frame(host) ?? host;
            input.Route(host, ads, box);
            if (recorder?.WriteProblem is { } problem && problem != recordProblem)
            {
                Console.Error.WriteLine($"parkside: --record {options.Record}: cannot write: {problem}; trying again at the next step");
            }
            recordProblem = recorder?.WriteProblem;
            // A recording runs the fixed frames of a scenario, so that its replay lands on the same ones.
            host.Frame(recorder?.NextFrame() ?? Math.Max(host.Now, timeBase + Raylib.GetTime()));
            ads.Update(host.Now);
            audio.Update();
            // Before the present: after the present's poll of input, nothing may read the window system's
            // connection, or what it read would wait unseen through the next sleep.
            windowMemory.Frame(Raylib.GetTime());
            frameTimes?.Updated();
            var changed = renderer.Prepare(host.Screen, ads, box, input.Held, TargetMarks.Of(host.Comforts, host.Screen));
            frameTimes?.Drawn();

            // An unchanged picture is not presented again, but the window manager may have resized,
            // restored or uncovered the window: present then.
            var state = GameWindow.State;
            var exposed = waiter.KnowsExposure ? waiter.TakeExposed() : woken;
            if (changed || state != shown || state.Resized || exposed)
            {
                Raylib.BeginDrawing();
                renderer.Present(box);
                Raylib.EndDrawing();
                shown = state;
            }
            else
            {
                Raylib.PollInputEvents();
            }
            frameTimes?.Presented();
            frames++;
            if (host.Screen != lastScreen)
            {
                // The other screen is read and bound while this one shows, so the change to it does not stall.
                lastScreen = host.Screen;
                host.Preload(lastScreen?.Name == GameSetup.TitleScreen ? GameSetup.GameScreen : GameSetup.TitleScreen);
                compacted = false;
            }
            if (!compacted && audio.Loaded && host.PreloadsDone)
            {
                // Start-up's parsing and synthesis leave a heap of garbage, most of it large buffers, and so does
                // reading the other screen after each change (some 30 MB, which the collector would otherwise keep
                // as room to allocate in): give it back.
                GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                // The same for the C heap: the glyphs baked on other threads, the textures' first copies, the
                // graphics driver's shader building.
                NativeHeap.GiveBack();
                compacted = true;
            }
            afterFrame?.Invoke(host, Stopwatch.GetElapsedTime(began));
            var wall = Raylib.GetTime();
            if (woken || changed || exposed || input.Held is not null)
            {
                awakeUntil = wall + AwakeAfterActivity;
            }
            var idle = Math.Min(host.NextWorkAt, ads.NextChangeAt) - (timeBase + wall);
            if (renderer.NeedsWarmUp && ((!changed && idle >= WarmUpRoom) || wall - firstShown > WarmUpAtTheLatest))
            {
                // While the picture stands and nothing is due, so that no change on screen waits for it.
                renderer.WarmUp();
            }
            var rest = !mayRest || scripted?.Playing == true || wall < awakeUntil || !compacted || audio.StreamsMusic
                ? 0
                : Math.Min(idle, windowMemory.NextLookAt - wall);
            woken = pacer.WaitForNextFrame(rest);
        }

        if (options.Redraws is not null)
        {
            Console.Out.WriteLine($"redraws: {renderer.WholeRedraws} whole, {renderer.Redraws - renderer.WholeRedraws} in places");
        }
        if (recorder is not null && !recorder.Finish(host))
        {
            Console.Error.WriteLine($"parkside: --record {options.Record}: the play could not be written: {recorder.WriteProblem}");
            return 1;
        }
        if (options.Screenshot is { } picture)
        {
            var box = GameWindow.Box;
            renderer.Prepare(host.Screen, ads, box, null, TargetMarks.Of(host.Comforts, host.Screen));
            Raylib.BeginDrawing();
            renderer.Present(box);
            var saved = GameWindow.SavePicture(picture);
            Raylib.EndDrawing();
            if (!saved)
            {
                Console.Error.WriteLine($"parkside: cannot save the picture to {picture}");
                return 1;
            }
        }
        return 0;
    }
}
