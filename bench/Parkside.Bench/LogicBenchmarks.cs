using BenchmarkDotNet.Attributes;
using Parkside.Content;
using Parkside.Host;
using Parkside.Motion;
using Parkside.Play.Headless;
using Parkside.Scene;
using Parkside.Sound;
using YamlDotNet.RepresentationModel;

namespace Parkside.Bench;

/// <summary>
/// An idle frame of the game screen: no fade, no hint, no sequence; and a frame with every motion behaviour of the
/// game screen moving at once. The baseline is a frame of an empty host.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmarks
{
    private GameHost _game = null!;
    private GameHost _moving = null!;
    private SceneElement[] _jumpers = [];
    private GameHost _empty = null!;
    private double _now;

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentFolder.Default();
        var sounds = SoundBank.Load(content);
        var dir = Directory.CreateTempSubdirectory("parkside-bench-").FullName;
        _game = new GameHost(HeadlessServices.Create(content, sounds, dir, new RecordingLog()), GameSetup.Game);
        _game.LoadScreen(GameSetup.GameScreen);
        for (var i = 1; i <= 60; i++)
        {
            _game.Frame(i / 30.0);
        }
        _empty = new GameHost(HeadlessServices.Create(content, sounds, dir, new RecordingLog()), GameSetup.Game);
        _moving = new GameHost(HeadlessServices.Create(content, sounds, dir, new RecordingLog()), GameSetup.Game);
        _moving.LoadScreen(GameSetup.GameScreen);
        for (var i = 1; i <= 60; i++)
        {
            _moving.Frame(i / 30.0);
        }
        _jumpers = SetEverythingMoving(_moving.Screen!);
        _now = 2;
    }

    /// <summary>
    /// Shows every element that carries a motion, with its ancestors, and moves the ends of the one-way paths out of
    /// reach so that they keep moving however long the benchmark runs. Gives the jumping frogs, which land and hide.
    /// </summary>
    private static SceneElement[] SetEverythingMoving(Screen screen)
    {
        var jumpers = new List<SceneElement>();
        foreach (var motion in screen.Motions.OfType<MotionBehaviour>())
        {
            for (var e = motion.element; e is not null; e = e.Parent)
            {
                e.Show();
            }
            switch (motion)
            {
                case tenguidouScript tengu:
                    tengu.jyougen = float.MaxValue;
                    break;
                case happaugokiScript leaf:
                    leaf.ykagen = float.MinValue;
                    break;
                case yokoyurenagaraidouScript traveller:
                    (traveller.xjyougen, traveller.xkagen) = (float.MaxValue, float.MinValue);
                    break;
                case kaerujyanpuScript:
                    jumpers.Add(motion.element);
                    break;
            }
        }
        Console.WriteLine($"// {screen.Motions.Count} motion behaviours on the game screen");
        return [.. jumpers];
    }

    [Benchmark(Baseline = true)]
    public void EmptyHostFrame() => _empty.Frame(_now += 1.0 / 30);

    [Benchmark]
    public void IdleGameFrame() => _game.Frame(_now += 1.0 / 30);

    [Benchmark]
    public void EverythingMovingFrame()
    {
        _moving.Frame(_now += 1.0 / 30);
        // A frog shown again jumps again.
        foreach (var frog in _jumpers)
        {
            frog.Show();
        }
    }
}

/// <summary>Loading and binding the game screen from its content; the baseline only parses the same YAML files.</summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    private ContentFolder _content = null!;
    private SoundBank _sounds = null!;
    private string[] _texts = [];

    [GlobalSetup]
    public void Setup()
    {
        _content = ContentFolder.Default();
        _sounds = SoundBank.Load(_content);
        _texts = Directory.GetFiles(Path.Combine(_content.Root, "screens"), "*.yaml", SearchOption.AllDirectories).Select(File.ReadAllText).ToArray();
    }

    [Benchmark(Baseline = true)]
    public int ParseYamlOnly()
    {
        var n = 0;
        foreach (var t in _texts)
        {
            var s = new YamlStream();
            s.Load(new StringReader(t));
            n += s.Documents.Count;
        }
        return n;
    }

    [Benchmark]
    public object LoadAndBindGameScreen()
    {
        var screen = ScreenLoader.Load(_content, GameSetup.GameScreen, GameSetup.Game.Screens);
        var controller = GameSetup.Game.Controllers[screen.ControllerName]();
        return ControllerBinder.Bind(controller, screen, _sounds, [.. controller.OperationSources(new RecordingBrowser()), new Comforts()]);
    }
}
