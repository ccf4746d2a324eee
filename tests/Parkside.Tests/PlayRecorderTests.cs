/*
 * Drives a headless game through a PlayRecorder, runs the scenario file it wrote in a fresh
 * session, and compares the two games as lists of strings. The nested Play owns the game and its
 * recorder: taps go through the recorder, frames take their length from it, and ad actions are
 * done on the service and then noted. AssertReplays runs the file and State makes the comparable
 * list. A whole file is replayed after Finish; the copy taken mid-play is compared with the state
 * kept at its last line.
 */
using System.Globalization;
using Parkside.Ads;
using Parkside.Desktop.Files;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;
using Parkside.Scene;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>
/// A play written down by the recorder, as the window drives it (taps anywhere on an element, frames of the
/// recording's clock, the advertising card's reward and close), replays headless to the very same game: every
/// element, toggle, flag, stored value and the game time.
/// </summary>
public sealed class PlayRecorderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share this
    /// folder.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("parkside-record-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [Fact]
    public void A_wait_runs_exactly_the_frames_that_passed()
    {
        // Three frames are 0.1 seconds, so a second has 30 frames and most counts have no exact
        // decimal in seconds. The extra counts sit around 1000 seconds (30,000 frames) and up to
        // one hour (108,000).
        var counts = Enumerable.Range(1, 3000).Select(n => (long)n).Concat([29_999, 30_000, 30_001, 107_999, 108_000]);
        foreach (var n in counts)
        {
            var line = PlayRecorder.WaitFor(n).Split(' ');
            Assert.Equal("wait", line[0]);
            // Reads the written text back as a scenario would; a rounding that lost or gained one
            // frame would fail here.
            Assert.Equal(n, ScenarioSession.FramesOf(ScenarioSession.Seconds(line[1])!.Value));
        }
        Assert.Equal("wait 0.1", PlayRecorder.WaitFor(3));
        Assert.Equal("wait 3600", PlayRecorder.WaitFor(108_000));
    }

    /// <summary>
    /// The walkthrough, each click at a random point of its element, recorded as two plays: up to the restart,
    /// and then the continued game, which starts from the store the first one saved.
    /// </summary>
    [Fact]
    public void The_walkthrough_played_through_the_recorder_replays_to_the_same_state()
    {
        var random = new Random(7);
        // Both plays use this folder, which is how the second one finds the progress saved by the
        // first.
        var data = Path.Combine(_work, "data");
        var file = Path.Combine(_work, "first.scn");
        var play = new Play(data, file);
        foreach (var command in File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent)).Select(ScenarioSession.Command).Where(c => c.Length > 0))
        {
            var w = command.Split(' ');
            switch (w[0])
            {
                // The walkthrough's own expectations are not checked here; comparing the whole
                // state after a replay takes their place.
                case "title" or "expect":
                    break;
                case "click":
                    play.TapSomewhereOn(play.Host.Screen!.Find(w[1])!, random);
                    break;
                case "wait":
                    play.Frames(ScenarioSession.FramesOf(ScenarioSession.Seconds(w[1])!.Value));
                    break;
                case "restart":
                    // The first recording must be finished and compared while its host is still at
                    // hand, because the next Play replaces it and opens the same data folder.
                    play.Finish();
                    AssertReplays(file, play.Host);
                    file = Path.Combine(_work, "continued.scn");
                    play = new Play(data, file);
                    break;
                case "ad" when w[1] == "close":
                    play.CloseAd();
                    break;
                default:
                    // A new kind of command in the walkthrough fails here instead of being passed
                    // over, so it needs its own case above.
                    Assert.Fail($"the walkthrough has a line this test does not play: {command}");
                    break;
            }
        }
        play.Finish();
        AssertReplays(file, play.Host);

        var lines = File.ReadAllLines(file);
        // The recording carries the store it began with, so its replay does not depend on the
        // first play's data folder.
        Assert.Contains("store saved0 2", lines);
        Assert.Equal(1, lines.Count(l => l == "title"));
        Assert.Contains("expect screen taitlegamen", lines);
        Assert.Contains("expect visible rebyubotan", lines);
        Assert.Contains("expect store saved01 2", lines);
        Assert.Contains("ad close", lines);
    }

    /// <summary>
    /// Seeded random play: taps on targets (also where something covers their centre), on empty places and on
    /// blockers, right clicks, waits, saves and the advertising card. The file as it stood mid-play, as a crash
    /// would leave it, replays to the state of its last line.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_play_replays_to_the_same_state_and_so_does_the_file_cut_short(int seed)
    {
        var random = new Random(seed);
        var file = Path.Combine(_work, "play.scn");
        var cut = Path.Combine(_work, "cut.scn");
        var play = new Play(Path.Combine(_work, "data"), file);
        List<string>? cutState = null;
        play.TapSomewhereOn(play.Host.Screen!.Find("newgamebotan")!, random);
        for (var i = 0; i < 300; i++)
        {
            var ads = (OfflineAdService)play.Host.Services.Ads;
            // A rewarded card is rewarded half the time, closed a quarter of the time and
            // otherwise left up; another card is closed half the time.
            if (ads.OnScreen is { } card)
            {
                if (card.IsRewarded && random.Next(2) == 0)
                {
                    play.RewardAd();
                }
                else if (random.Next(2) == 0)
                {
                    play.CloseAd();
                }
            }
            var screen = play.Host.Screen!;
            // Out of 100, 60 rolls tap a target, 12 tap anywhere on the canvas, 5 deselect and 23
            // wait for 1 to 89 frames.
            var roll = random.Next(100);
            if (roll < 60)
            {
                var targets = screen.DrawOrder.Where(e => e.IsVisible && TapTargets.IsTarget(e)).ToList();
                // Needs at least one visible target on the screen, or the index throws.
                play.TapSomewhereOn(targets[random.Next(targets.Count)], random);
            }
            else if (roll < 72)
            {
                play.TapAt((float)random.NextDouble() * Screen.CanvasWidth, (float)random.NextDouble() * Screen.CanvasHeight);
            }
            else if (roll < 77)
            {
                play.Deselect();
            }
            else
            {
                play.Frames(random.Next(1, 90));
            }
            play.Frames(random.Next(0, 3));
            if (i == 150)
            {
                File.Copy(file, cut);
                // The copied file ends at its last written line, while the game may have run
                // frames since. The state kept at that line is therefore the one to compare, not
                // the state now.
                cutState = play.StateAtLastLine;
            }
        }
        play.Finish();
        AssertReplays(file, play.Host);
        AssertReplays(cut, cutState!);
        var lines = File.ReadAllLines(file);
        // Guards against a recording that replays well because no tap was written as a click on an
        // element.
        Assert.Contains(lines, l => l.StartsWith("click ", StringComparison.Ordinal));
    }

    private static void AssertReplays(string file, GameHost recorded) => AssertReplays(file, State(recorded));

    /// <summary>
    /// The callback keeps hold of the session, so that its host can still be inspected when the run
    /// is over.
    /// </summary>
    private static void AssertReplays(string file, List<string> recorded)
    {
        ScenarioSession? session = null;
        var result = new ScenarioRunner(TestWorld.RealContent).Run(file, (s, _, _) => session = s);
        Assert.True(result.Passed, $"{result}\n{File.ReadAllText(file)}");
        Assert.Equal(recorded, State(session!.Host!));
    }

    /// <summary>All of the game that a replay must reproduce.</summary>
    private static List<string> State(GameHost host)
    {
        // The "R" format writes the time so that it reads back exactly, which makes the comparison
        // exact and not rounded.
        var state = new List<string>
        {
            $"screen {host.Screen?.Name}",
            $"time {host.Now.ToString("R", CultureInfo.InvariantCulture)}",
            $"sequences {host.Sequences.RunningCount}",
            $"music {host.Audio?.MusicPlaying}",
            $"continuing {host.Process.tudukikarahajimeru}",
        };
        var screen = host.Screen!;
        state.AddRange(screen.DrawOrder.Select(e => $"{e.Name} {(e.IsOn ? "on" : "off")} {e.Position} {e.Scale} {e.Tint}"));
        state.AddRange(screen.Toggles.Values.Select(t => $"{t.Name} {t.isOn}"));
        var controller = host.Controller!;
        // Reflection picks up the controller's public bool and float fields, so a new one is
        // compared without a change here; private fields and other types are not.
        state.AddRange(controller.GetType().GetFields().Where(f => f.FieldType == typeof(bool) || f.FieldType == typeof(float))
            .Select(f => $"{f.Name} {Convert.ToString(f.GetValue(controller), CultureInfo.InvariantCulture)}"));
        // Sorting by key keeps the order in which values were set out of the comparison.
        state.AddRange(host.Services.Store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"store {p.Key} {p.Value}"));
        return state;
    }

    /// <summary>A headless game driven as the window drives it while it records.</summary>
    private sealed class Play
    {
        private readonly PlayRecorder _recorder;

        public Play(string dataDir, string file)
        {
            var log = new RecordingLog();
            var headless = HeadlessServices.Create(TestWorld.RealContent, TestWorld.RealSounds.Value, dataDir, log);
            var settings = ComfortSettings.Load(dataDir, log, SystemFiles.Store);
            // Takes the headless services but puts in the settings loaded from the same data
            // folder, and the log shared with them.
            Host = new GameHost(new GameServices
            {
                Content = headless.Content,
                Sounds = headless.Sounds,
                Store = headless.Store,
                Audio = headless.Audio,
                Log = log,
                Ads = headless.Ads,
                Browser = headless.Browser,
                Display = headless.Display,
                Settings = settings,
            }, GameSetup.Game);
            _recorder = new PlayRecorder(file, SystemFiles.Store);
            // The recorder is given the store before the title screen loads, so the recording
            // starts from what the game itself starts from. The first Save then puts the file on
            // disk, and the state is taken to match it.
            _recorder.Begin(Host.Services.Store, adsFill: true);
            Host.LoadScreen(GameSetup.TitleScreen);
            Assert.True(_recorder.Save(Host), _recorder.WriteProblem);
            StateAtLastLine = State(Host);
        }

        public GameHost Host { get; }

        /// <summary>The game as it was when the file last gained a line.</summary>
        public List<string> StateAtLastLine { get; private set; }

        private OfflineAdService Ads => (OfflineAdService)Host.Services.Ads;

        public void Frames(long count)
        {
            for (var i = 0; i < count; i++)
            {
                // The recorder supplies the length of the frame, which keeps its count of frames
                // in step with the game's clock.
                Host.Frame(_recorder.NextFrame());
            }
        }

        /// <summary>A tap at a random point where the element is the one hit; at its centre when there is none.</summary>
        public void TapSomewhereOn(SceneElement e, Random random)
        {
            var r = e.DrawRect;
            // Twenty misses count as having no free point. The tap then goes to the centre, where
            // another element may take it.
            for (var attempt = 0; attempt < 20; attempt++)
            {
                var (x, y) = (r.X + ((float)random.NextDouble() * r.W), r.Y + ((float)random.NextDouble() * r.H));
                if (Host.Screen!.HitTest(x, y) == e)
                {
                    TapAt(x, y);
                    return;
                }
            }
            TapAt(r.CentreX, r.CentreY);
        }

        public void TapAt(float x, float y) => Written(() => _recorder.Tap(Host, x, y));

        public void Deselect() => Written(() => _recorder.Deselect(Host));

        public void CloseAd()
        {
            // The card is closed on the service first; Note only writes the line down, unlike Tap,
            // which also plays the tap.
            Assert.True(Ads.CloseOnScreen());
            Written(() => _recorder.Note(Host, "ad close"));
        }

        public void RewardAd()
        {
            Assert.True(Ads.GrantReward());
            Written(() => _recorder.Note(Host, "ad reward"));
        }

        public void Finish() => Assert.True(_recorder.Finish(Host), _recorder.WriteProblem);

        private void Written(Action act)
        {
            // An action may add no line, as the count shows. The kept state is then left alone, so
            // it goes on matching the end of the file.
            var before = _recorder.Lines.Count;
            act();
            if (_recorder.Lines.Count != before)
            {
                Assert.Null(_recorder.WriteProblem);
                StateAtLastLine = State(Host);
            }
        }
    }
}
