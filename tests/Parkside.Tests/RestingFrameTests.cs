using System.Globalization;
using System.Reflection;
using System.Text;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>
/// The window sleeps through the frames before the game's next work. Played that way, the game must do
/// everything on the frame it does it on when every frame runs.
/// </summary>
public class RestingFrameTests
{
    private static readonly ScenarioRunner Sleeping = new(TestWorld.RealContent) { SkipsRestingFrames = true };

    [Theory]
    [MemberData(nameof(ScenarioFileTests.Files), MemberType = typeof(ScenarioFileTests))]
    public void Scenario_passes_with_the_resting_frames_slept_through(string file)
    {
        var result = Sleeping.Run(Path.Combine(TestWorld.RepoRoot, "tests", "scenarios", file));
        Assert.True(result.Passed, result.ToString());
    }

    [Fact]
    public void The_walkthrough_sleeping_is_the_walkthrough_awake_after_every_line()
    {
        var lines = File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent));
        var (awake, awakeAudio) = Session(skips: false);
        var (sleeping, sleepingAudio) = Session(skips: true);
        var slept = 0L;
        for (var i = 0; i < lines.Length; i++)
        {
            awake.Execute(lines[i]);
            sleeping.Execute(lines[i]);
            var expected = State(awake.Host, awakeAudio);
            var found = State(sleeping.Host, sleepingAudio);
            Assert.True(expected == found, $"line {i + 1} '{lines[i]}': {FirstDifference(expected, found)}");
            slept += sleeping.Host?.NextWorkAt > sleeping.Host?.Now ? 1 : 0;
        }
        // Most of the walkthrough waits on the player, so a sleeping window really does sleep through it.
        Assert.True(slept > lines.Length / 4, $"only {slept} of {lines.Length} lines ended with the game at rest");
    }

    private static (ScenarioSession Session, RecordingAudio Audio) Session(bool skips)
    {
        var log = new RecordingLog();
        var store = new PrefsStore(Path.Combine(Path.GetTempPath(), "parkside-resting"), log, new MemoryStoreFiles());
        var audio = new RecordingAudio();
        var session = new ScenarioSession(
            () => new GameHost(HeadlessServices.Create(TestWorld.RealContent, TestWorld.RealSounds.Value, store.DataDir, log, audio, store), GameSetup.Game),
            store) { SkipsRestingFrames = skips };
        return (session, audio);
    }

    /// <summary>Everything a frame can change: each element's flag, offset, scale and tint, the controller's flags, the clock, the sounds, the save.</summary>
    private static string State(GameHost? host, RecordingAudio audio)
    {
        if (host?.Screen is not { } screen)
        {
            return "no screen";
        }
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"screen {screen.Name} at {host.Now:R}, {host.Sequences.RunningCount} sequences, played {string.Join(' ', audio.Played)}\n");
        foreach (var e in screen.DrawOrder)
        {
            s.Append(CultureInfo.InvariantCulture, $"{e.Name} {e.IsOn} {e.Position} {e.Scale} {e.Tint}\n");
        }
        foreach (var flag in host.Controller!.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(f => f.FieldType == typeof(bool)))
        {
            s.Append(CultureInfo.InvariantCulture, $"{flag.Name} {flag.GetValue(host.Controller)}\n");
        }
        for (var k = 0; k <= Game.tavrinhomescript.SaveKeyCount; k++)
        {
            s.Append(CultureInfo.InvariantCulture, $"saved{k} {host.Services.Store.Get("saved" + k.ToString(CultureInfo.InvariantCulture))}\n");
        }
        return s.ToString();
    }

    private static string FirstDifference(string expected, string found)
    {
        var a = expected.Split('\n');
        var b = found.Split('\n');
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            if (a[i] != b[i])
            {
                return $"every frame run: '{a[i]}'; resting frames slept through: '{b[i]}'";
            }
        }
        return "the states differ in length";
    }
}
