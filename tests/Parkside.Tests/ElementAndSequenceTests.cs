/*
 * Tests how elements inherit visibility and position from their parents, and how timed sequences
 * keep their waits. The element test fills a small YAML tree with on and off flags and loads it as
 * a screen. The sequence tests feed TimedSequences a clock of 30 frames a second and let iterators
 * write to a log, so the order and the frame of each step can be read from it. The last test
 * checks through the real host that loading a screen ends what was running.
 */
using Parkside.Content;
using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Tests;

public class ElementAndSequenceTests
{
    private const string Tree = """
        controller: startscript
        parts:
          - t/tree.yaml
        """;

    /// <summary>
    /// PARENT and CHILD are placeholders that the test replaces. The root element shares the
    /// child's flag, so the two differ only in having a parent.
    /// </summary>
    private const string TreeParts = """
        elements:
          - name: parent
            on: PARENT
            rect: [10, 20, 100, 100]
            children:
              - name: child
                on: CHILD
                rect: [5, 5, 10, 10]
          - name: root
            on: CHILD
        """;

    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, false, false)]
    public void On_is_the_own_flag_and_visible_needs_every_ancestor(bool parentOn, bool childOn, bool expectOn, bool expectVisible)
    {
        // A C# bool prints as "True" or "False", so it is lowered to the usual YAML spelling.
        using var fx = new FixtureContent().With("screens/x.yaml", Tree)
            .With("screens/t/tree.yaml", TreeParts.Replace("PARENT", parentOn.ToString().ToLowerInvariant()).Replace("CHILD", childOn.ToString().ToLowerInvariant()));
        var screen = ScreenLoader.Load(fx.Folder, "x", GameSetup.Game.Screens);
        var child = screen.Find("child")!;
        Assert.Equal(expectOn, child.IsOn);
        Assert.Equal(expectVisible, child.IsVisible);
        // A root-level element is visible exactly when it is on.
        Assert.Equal(childOn, screen.Find("root")!.IsVisible);
        // Rectangles are relative to the parent: 10 + 5 and 20 + 5. This holds in each row, so the
        // position does not depend on the flags.
        Assert.Equal(new RectF(15, 25, 10, 10), child.CanvasRect);
    }

    /// <summary>
    /// Each yielded number is a wait in seconds, and the code after it runs once the wait is over:
    /// 6 frames to the first entry, 30 more to the second.
    /// </summary>
    private static IEnumerable<float> Steps(List<string> log, string tag)
    {
        yield return 0.2f;
        log.Add(tag + "1");
        yield return 1.0f;
        log.Add(tag + "2");
    }

    /// <summary>
    /// Returns the first frame, counted from 1, after which the entry is in the log, or −1 if it
    /// does not appear within maxFrames.
    /// </summary>
    private static int FrameOf(TimedSequences seq, List<string> log, string entry, int maxFrames = 200)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            seq.Step(frame / 30.0);
            if (log.Contains(entry))
            {
                return frame;
            }
        }
        return -1;
    }

    private static IEnumerable<float> OneWait(float seconds, List<string> log)
    {
        yield return seconds;
        log.Add("due");
    }

    /// <summary>Every wait the game uses, and a few more, against start frames that used to cost one extra frame.</summary>
    [Theory]
    [InlineData(0.2f, 6)]
    [InlineData(0.5f, 15)]
    [InlineData(0.8f, 24)]
    [InlineData(1.0f, 30)]
    [InlineData(1.2f, 36)]
    [InlineData(1.3f, 39)]
    [InlineData(1.5f, 45)]
    [InlineData(2.0f, 60)]
    [InlineData(2.5f, 75)]
    [InlineData(0.25f, 8)]
    public void A_wait_of_n_thirtieths_takes_n_frames_from_any_start_frame(float seconds, int frames)
    {
        var late = new List<int>();
        for (var start = 0; start <= 600; start++)
        {
            var seq = new TimedSequences();
            var log = new List<string>();
            seq.Start("s", OneWait(seconds, log), start / 30.0);
            var frame = start;
            // Runs up to five frames past the expected one, so a late wait ends the loop and is
            // recorded instead of hanging the test.
            while (log.Count == 0 && frame < start + frames + 5)
            {
                seq.Step(++frame / 30.0);
            }
            // Catches waits that end too early as well as too late. A wait between two frames ends
            // on the later one: 0.25 s is 7.5 frames and takes 8.
            if (frame - start != frames)
            {
                late.Add(start);
            }
        }
        Assert.True(late.Count == 0, $"{seconds} s took other than {frames} frames from start frames {string.Join(", ", late.Take(10))}");
    }

    [Fact]
    public void Each_step_of_a_routine_waits_from_the_frame_the_previous_one_ran()
    {
        var seq = new TimedSequences();
        var log = new List<string>();
        seq.Start("s", Steps(log, "a"), now: 50 / 30.0);
        Assert.Empty(log);
        Assert.Equal(50 + 6, FrameOf(seq, log, "a1"));
        // The search starts again at frame 1; frames before the second step's due time change nothing.
        Assert.Equal(50 + 6 + 30, FrameOf(seq, log, "a2"));
    }

    [Fact]
    public void Runs_overlap_independently_and_stop_by_name_ends_every_run_of_that_name()
    {
        var seq = new TimedSequences();
        var log = new List<string>();
        // Runs a and c reach their first entry at frame 6. Run b starts at 0.1 s, which is frame
        // 3, and gets there at frame 9.
        seq.Start("s", Steps(log, "a"), 0);
        seq.Start("s", Steps(log, "b"), 0.1);
        seq.Start("other", Steps(log, "c"), 0);
        for (var f = 1; f <= 12; f++)
        {
            seq.Step(f / 30.0);
        }
        Assert.Equal(["a1", "c1", "b1"], log);
        // Ends runs a and b before their second entries, due at frames 36 and 39. Run c has
        // another name and still logs c2.
        seq.Stop("s");
        for (var f = 13; f <= 60; f++)
        {
            seq.Step(f / 30.0);
        }
        Assert.Equal(["a1", "c1", "b1", "c2"], log);
        Assert.Equal(0, seq.RunningCount);
    }

    [Fact]
    public void Loading_another_screen_ends_every_sequence()
    {
        using var world = new TestWorld();
        world.Host.LoadScreen(GameSetup.TitleScreen);
        world.Host.RunOperation("newgametap");
        Assert.Equal(1, world.Host.Sequences.RunningCount);
        world.Host.LoadScreen(GameSetup.TitleScreen);
        Assert.Equal(0, world.Host.Sequences.RunningCount);
        // These frames give a sequence that outlived the load the chance to act; the title screen
        // must still be up afterwards.
        world.Frame(30);
        Assert.Equal(GameSetup.TitleScreen, world.Host.Screen!.Name);
    }
}
