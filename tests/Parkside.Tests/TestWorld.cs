/*
 * Runs the game headless for tests, over the real content or a folder that a test fills through
 * FixtureContent. TestWorld holds a temporary data folder and the current host; NewHost puts
 * another host on the same folder and log, and Frame drives whichever host is current. A screen
 * must be loaded through Host before E or Controller is used, since both read what the host has
 * open. Both classes delete their temporary folder on Dispose, so tests hold them in a using.
 */
using Parkside.Content;
using Parkside.Host;
using Parkside.Log;
using Parkside.Play.Headless;
using Parkside.Scene;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>A headless game over the real content (or a fixture folder) in a fresh data folder.</summary>
internal sealed class TestWorld : IDisposable
{
    /// <summary>
    /// Static fields initialise in the order written, so this must stay above RealContent, which
    /// would otherwise combine a null path and throw.
    /// </summary>
    public static readonly string RepoRoot = FindRepoRoot();
    public static readonly ContentFolder RealContent = new(Path.Combine(RepoRoot, "content"));

    public TestWorld(ContentFolder? content = null)
    {
        Content = content ?? RealContent;
        DataDir = Directory.CreateTempSubdirectory("parkside-test-").FullName;
        Host = NewHost();
    }

    /// <summary>A game continued from a store given as "key=value …", with the start fade over.</summary>
    public static TestWorld Continue(string store)
    {
        var world = new TestWorld();
        foreach (var pair in store.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "a=1 b=2" sets two values; a pair without "=" or with a non-integer value throws
            // here.
            var kv = pair.Split('=');
            world.Host.Services.Store.Set(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        world.Host.Process.tudukikarahajimeru = true;
        world.Host.LoadScreen(GameSetup.GameScreen);
        // 41 frames at 30 a second bring the clock to about 1.37 s.
        world.Frame(41);
        return world;
    }

    /// <summary>
    /// Loaded on first use and then shared by StartOn's calls; NewHost loads its own bank, as its
    /// content may be a fixture.
    /// </summary>
    public static readonly Lazy<SoundBank> RealSounds = new(() => SoundBank.Load(RealContent));

    /// <summary>Starts the game on the store as a launch does: the title screen, then the game continued from it, one frame.</summary>
    public static void StartOn(PrefsStore store, IGameLog log)
    {
        var host = new GameHost(HeadlessServices.Create(RealContent, RealSounds.Value, store.DataDir, log, store: store), GameSetup.Game);
        host.LoadScreen(GameSetup.TitleScreen);
        Assert.Equal(store.Get("saved0") == 2, host.Screen!.Find("loadbotan")!.IsOn);
        host.Process.tudukikarahajimeru = true;
        host.LoadScreen(GameSetup.GameScreen);
        host.Frame(1 / 30.0);
    }

    public ContentFolder Content { get; }
    public string DataDir { get; }
    public RecordingLog Log { get; } = new();
    public GameHost Host { get; private set; }
    public long Frames { get; private set; }

    public GameHost NewHost()
    {
        // Frame hands the host absolute time, not a step, so the count restarts with each host:
        // Frame(3) then passes 1/30, 2/30 and 3/30.
        Frames = 0;
        Host = new GameHost(HeadlessServices.Create(Content, SoundBank.Load(Content), DataDir, Log), GameSetup.Game);
        return Host;
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Frames++;
            Host.Frame(Frames / 30.0);
        }
    }

    public SceneElement E(string name) => Host.Screen!.Find(name) ?? throw new ArgumentException($"no element {name}");

    public T Controller<T>() where T : ScreenController => (T)Host.Controller!;

    public void Dispose()
    {
        Directory.Delete(DataDir, recursive: true);
    }

    private static string FindRepoRoot()
    {
        // Climbs from the test binaries to the nearest folder holding the solution file; Parent is
        // null above the root, which ends the loop in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Parkside.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }
}

/// <summary>A throw-away content folder: the real sound recipes plus the screen files a test writes.</summary>
internal sealed class FixtureContent : IDisposable
{
    public FixtureContent()
    {
        Root = Directory.CreateTempSubdirectory("parkside-content-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "screens"));
        File.Copy(Path.Combine(TestWorld.RealContent.Root, "sounds.yaml"), Path.Combine(Root, "sounds.yaml"));
        Folder = new ContentFolder(Root);
    }

    public string Root { get; }
    public ContentFolder Folder { get; }

    public FixtureContent With(string relative, string text)
    {
        // Writing the same relative path again replaces the file, and returning this lets calls be
        // chained.
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.ReplaceLineEndings("\n"));
        return this;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
