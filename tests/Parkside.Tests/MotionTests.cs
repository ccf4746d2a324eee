/*
 * Checks the motion behaviours at two levels. The first tests put one behaviour on a bare Stage,
 * call its Frame directly and compare the words Run returns with a trace worked out by hand. The
 * later ones load Park, a small screen written as YAML, through a TestWorld and let the host drive
 * the frames, or break one line of it and read the loader's problems. Both levels lean on
 * Screen.Revision, which stands still over a frame in which nothing was written. The last test
 * uses the game's own content instead of Park.
 */
using System.Globalization;
using Parkside.Content;
using Parkside.Motion;
using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>
/// The motion behaviours frame by frame. A trace has one word a frame: what the behaviour wrote ("x,y" or
/// "sx,sy,sz"), "=" when it wrote nothing (a turn), "off" once its element is hidden.
/// </summary>
public class MotionTests
{
    /// <summary>One element on a bare screen, stepped as the host steps it.</summary>
    private sealed class Stage
    {
        /// <summary>
        /// The element's Position is an offset that starts at 0,0, not at its rectangle's corner of
        /// 10,10, so the traces count from zero. The parent is there so that a test can hide the
        /// element through it.
        /// </summary>
        public Stage(MotionBehaviour motion)
        {
            Screen = new Screen("t", "startscript", null, "t.yaml", 1);
            Parent = Screen.Add("parent", null, new RectF(0, 0, 100, 100), true);
            Element = Screen.Add("e", Parent, new RectF(10, 10, 20, 20), true);
            Motion = motion;
            motion.Attach(Element);
        }

        public Screen Screen { get; }
        public SceneElement Parent { get; }
        public SceneElement Element { get; }
        public MotionBehaviour Motion { get; }

        /// <summary>
        /// Can be called several times on one stage: the behaviour and the element keep their
        /// state, so a second call goes on from the frame where the first ended.
        /// </summary>
        public string Run(int frames)
        {
            var words = new List<string>();
            for (var i = 0; i < frames; i++)
            {
                // Both are taken before the frame, because afterwards only the revision tells a
                // write from a turn, and only the old scale tells a size change from a move.
                var before = Screen.Revision;
                var was = (Element.Position, Element.Scale);
                Motion.Frame();
                // The order matters. Being hidden is asked first, so the frame that hides the
                // element reads "off" whatever else it did. A changed scale comes before the
                // position, so a frame that wrote both would show the scale alone.
                words.Add(!Element.IsOn ? "off"
                    : Screen.Revision == before ? "="
                    : was.Scale != Element.Scale ? Words(Element.Scale.X, Element.Scale.Y, Element.Scale.Z)
                    : Words(Element.Position.X, Element.Position.Y));
            }
            return string.Join(" ", words);
        }

        /// <summary>
        /// The invariant culture keeps the decimal sign a point. Under a culture with a decimal
        /// comma, 1.25 would come out as "1,25" and run into the commas that separate the values.
        /// </summary>
        private static string Words(params float[] values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Each row holds a name for the failure message, a factory, the number of frames and the
    /// expected trace. It is a factory because a behaviour remembers its direction and start, so
    /// one that has already run cannot be used again. In the first row x reaches its width 4 on
    /// frame 2, frame 3 is the turn with y held at -2, and y reaches -5 on frame 6, so frame 7
    /// hides the leaf.
    /// </summary>
    public static TheoryData<string, Func<MotionBehaviour>, int, string> Paths() => new()
    {
        // Leaves: right first unless hidarisaki; y only changes on moving frames.
        { "leaf sways right, turns, sways left and hides at its lower limit",
            () => new happaugokiScript { xspeed = 2, yspeed = -1, xhaba = 4, ykagen = -5 }, 7, "2,-1 4,-2 = 2,-3 0,-4 -2,-5 off" },
        { "leaf set to go left first",
            () => new happaugokiScript { xspeed = 2, yspeed = -1, xhaba = 2, ykagen = -3, hidarisaki = true }, 5, "-2,-1 = 0,-2 2,-3 off" },
        { "leaf with no sway width only turns, never moves, never hides",
            () => new happaugokiScript { xspeed = 2, yspeed = -1, ykagen = -5 }, 4, "= = = =" },
        { "leaf whose lower limit is at its start height hides at once",
            () => new happaugokiScript { xspeed = 2, yspeed = -1, xhaba = 4, ykagen = 0 }, 2, "off off" },
        { "leaf with no fall sways for ever",
            () => new happaugokiScript { xspeed = 2, xhaba = 2, ykagen = -5 }, 6, "2,0 = 0,0 -2,0 = 0,0" },
        // The tengu rises past its limit by at most one step, then hides.
        { "tengu rises and hides", () => new tenguidouScript { speed = 5, jyougen = 12 }, 4, "0,5 0,10 0,15 off" },
        { "tengu already at its limit hides at once", () => new tenguidouScript { speed = 5, jyougen = 0 }, 1, "off" },
        { "frog jumps once and hides on landing", () => new kaerujyanpuScript { jyanputakasa = 6, speed = 3 }, 6, "0,3 0,6 = 0,3 0,0 off" },
        { "cat bobs for ever", () => new nekonougokiScript { jyanputakasa = 4, speed = 2 }, 7, "0,2 0,4 = 0,2 0,0 = 0,2" },
        // Travellers sway down first unless uegasaki, and are turned by y alone.
        { "traveller crosses to the right and hides past its limit",
            () => new yokoyurenagaraidouScript { migiidou = true, xjyougen = 5, xspeed = 2, yspeed = 1, yhaba = 1 }, 5, "2,-1 = 4,0 6,1 off" },
        { "traveller to the left, up first",
            () => new yokoyurenagaraidouScript { uegasaki = true, xkagen = -3, xspeed = 2, yspeed = 1, yhaba = 1 }, 4, "-2,1 = -4,0 off" },
        { "rightward traveller whose limit is left of its start hides at once",
            () => new yokoyurenagaraidouScript { migiidou = true, xjyougen = -1, xspeed = 2, yspeed = 1, yhaba = 1 }, 1, "off" },
        { "traveller with no sway height only turns and never travels",
            () => new yokoyurenagaraidouScript { migiidou = true, xjyougen = 5, xspeed = 2, yspeed = 1 }, 3, "= = =" },
        { "left-right sway, right first", () => new jyougesayuuugokiScript { sayuunomi = true, migigasaki = true, xspeed = 2, xhaba = 2 }, 6, "2,0 = 0,0 -2,0 = 0,0" },
        { "left-right sway, left first", () => new jyougesayuuugokiScript { sayuunomi = true, xspeed = 2, xhaba = 2 }, 4, "-2,0 = 0,0 2,0" },
        { "diagonal sway goes back along its line, turned by y alone",
            () => new jyougesayuuugokiScript { uegasaki = true, migigasaki = true, xspeed = 1, yspeed = 2, xhaba = 0, yhaba = 2 }, 6, "1,2 = 0,0 -1,-2 = 0,0" },
        // The size pulse steps on its turn frames too, and writes 0 as the third scale component.
        { "size pulse grows, turns with a step, shrinks, turns again",
            () => new kakudaisyukusyouScript { jyougen = 1.5f, kagen = 0.5f, speedx = 0.25f, speedy = 0.125f }, 7,
            "1.25,1.125,0 1.5,1.25,0 1.25,1.125,0 1,1,0 0.75,0.875,0 0.5,0.75,0 0.75,0.875,0" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_frame_moves_or_turns_as_tuned(string what, Func<MotionBehaviour> make, int frames, string expected)
    {
        var stage = new Stage(make());
        // The message is built even when the trace is right, so each row runs twice. The second
        // run needs a new stage, since the first has already been stepped to its end.
        Assert.True(expected == stage.Run(frames), $"{what}: expected {expected}, found {new Stage(make()).Run(frames)}");
    }

    [Fact]
    public void A_size_pulse_already_above_its_upper_limit_shrinks_from_its_first_frame()
    {
        // Starts at scale 2, above the upper limit 1.5. The first step already goes down, 2 - 0.25
        // = 1.75 and 2 - 0.125 = 1.875, and the pulse passes 1.5 without turning there.
        var stage = new Stage(new kakudaisyukusyouScript { jyougen = 1.5f, kagen = 0.5f, speedx = 0.25f, speedy = 0.125f });
        stage.Element.Scale = new Vec3(2f, 2f, 1f);
        Assert.Equal("1.75,1.875,0 1.5,1.75,0 1.25,1.625,0", stage.Run(3));
    }

    [Fact]
    public void A_colour_pulse_from_green_1_turns_first_then_swings_between_its_limits_writing_nothing_on_its_turns()
    {
        // The tint starts with red, blue and alpha away from 1, so that the last assertion can
        // show the pulse sets those three to 1 and varies green alone.
        var stage = new Stage(new irohenkaScript());
        stage.Element.Tint = new Rgba(0.2f, 1f, 0.3f, 0.5f);
        var greens = new List<float?>();
        // Each entry is the green value a frame wrote, or null when the revision stood still. The
        // index is the frame number, which is what the turns are then read as.
        for (var i = 0; i < 220; i++)
        {
            var before = stage.Screen.Revision;
            stage.Motion.Frame();
            greens.Add(stage.Screen.Revision == before ? null : stage.Element.Tint.G);
        }
        // Frame 0 is a turn, frames 1 to 121 go down, 122 turns, 123 to 163 go up, 164 turns, 165
        // to 205 go down and 206 turns.
        var turns = greens.Select((g, i) => (g, i)).Where(p => p.g is null).Select(p => p.i).ToArray();
        // Down 121 steps of 0.005 from 1 to just under 0.4, then 41 up to a hair over 0.6, and so on.
        Assert.Equal([0, 122, 164, 206], turns);
        Assert.Equal(0.995f, greens[1]!.Value, 1e-6f);
        // 1 - 121 × 0.005 = 0.395, and 41 steps up from there give 0.6. The tolerance is wider
        // than for the first step because rounding adds up over repeated float steps.
        Assert.Equal(0.395f, greens[121]!.Value, 1e-5f);
        Assert.Equal(0.6f, greens[163]!.Value, 1e-5f);
        Assert.Equal(new Rgba(1f, greens[219]!.Value, 1f, 1f), stage.Element.Tint);
    }

    [Fact]
    public void Hidden_mid_motion_it_stands_still_and_shown_again_it_carries_on_without_starting_anew()
    {
        var stage = new Stage(new nekonougokiScript { jyanputakasa = 6, speed = 2 });
        Assert.Equal("0,2 0,4", stage.Run(2));
        stage.Element.Hide();
        // Read after Hide, so that only what the behaviour does in the next frames could change
        // it.
        var hidden = stage.Screen.Revision;
        stage.Run(3);
        Assert.Equal(hidden, stage.Screen.Revision);
        stage.Element.Show();
        // A new start would take 4 as the ground and bob between 4 and 10.
        Assert.Equal("0,6 = 0,4 0,2 0,0 = 0,2", stage.Run(7));

        // An element that is on but inside a hidden parent is not visible, so it does not move either.
        stage.Parent.Hide();
        // The position is compared rather than the trace, because the element itself is still on
        // and Run looks only at its own flag.
        var before = stage.Element.Position;
        stage.Run(2);
        Assert.Equal(before, stage.Element.Position);
    }

    [Fact]
    public void The_start_reads_the_position_the_element_has_when_it_is_first_visible()
    {
        // The start is moved to 3,10 while the element is hidden. On the first visible frame 10 is
        // below the limit 12, so it steps to 3,15; the next frame finds 15 past the limit and
        // hides it. The limit is therefore a height in the element's own coordinates, not a
        // distance from the start.
        var stage = new Stage(new tenguidouScript { speed = 5, jyougen = 12 });
        stage.Element.Hide();
        stage.Run(2);
        stage.Element.Position = new Vec2(3, 10);
        stage.Element.Show();
        Assert.Equal("3,15 off", stage.Run(2));
    }

    // The tengu, two leaves and a frog tuned as the iron-bar side needs them: the jumping frog names the frog at rest.
    private const string Manifest = """
        controller: startscript
        parts:
          - t/a.yaml
        """;

    private const string Park = """
        elements:
          - name: uwagaki
            catch: true
          - name: loadbotan
            tap: loadgametap
          - name: rebyubotan
          - name: side
            rect: [0, 80, 720, 920]
            children:
              - name: tobitatutengu
                on: false
                rect: [300, 250, 140, 170]
                behaviours:
                  - tenguidouScript:
                      speed: 6
                      jyougen: 240
              - name: yureotiruhappa1
                on: false
                rect: [60, 380, 40, 30]
                behaviours:
                  - happaugokiScript:
                      xspeed: 1.5
                      yspeed: -2
                      ykagen: -200
                      xhaba: 15
              - name: yureotiruhappa2
                on: false
                rect: [150, 340, 40, 30]
                behaviours:
                  - happaugokiScript:
                      xspeed: 1.5
                      yspeed: -2
                      ykagen: -200
                      xhaba: 15
                      hidarisaki: true
              - name: kaeru1
                rect: [90, 410, 80, 60]
              - name: kaeru1jyanpu
                on: false
                rect: [90, 410, 80, 60]
                behaviours:
                  - kaerujyanpuScript:
                      jyanputakasa: 90
                      speed: 9
                      seisikaeru: kaeru1
        """;

    /// <summary>
    /// Steps the world until every given element is off and returns the frames that took, 0 if they
    /// were off already. The cap of 1000 ends the loop for an element that never hides, and lies
    /// above the ranges the callers allow.
    /// </summary>
    private static int FramesUntilHidden(TestWorld world, params SceneElement[] moving)
    {
        var frames = 0;
        while (moving.Any(e => e.IsOn) && frames < 1000)
        {
            world.Frame();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_frog_shown_again_after_landing_jumps_again_and_shows_its_resting_frog_again()
    {
        using var fx = new FixtureContent().With("screens/x.yaml", Manifest).With("screens/t/a.yaml", Park);
        using var world = new TestWorld(fx.Folder);
        world.Host.LoadScreen("x");
        var (rest, jump) = (world.E("kaeru1"), world.E("kaeru1jyanpu"));
        // The second round starts from what the first left behind, so it fails if the behaviour
        // keeps its finished state or if landing leaves the frog off the ground.
        for (var round = 1; round <= 2; round++)
        {
            rest.Hide();
            jump.Show();
            // Ten frames at speed 9 reach the full height of 90. By the pattern in Paths there
            // follow a turn, ten frames down and one to hide, 22 in all.
            world.Frame(10);
            Assert.Equal(90f, jump.Position.Y);
            var frames = 10 + FramesUntilHidden(world, jump);
            Assert.True(rest.IsOn, $"jump {round}: the frog at rest is back");
            Assert.Equal(0f, jump.Position.Y);
            // The demonstration shows a jump a second, and frog 3 jumps again three seconds after its first.
            Assert.InRange(frames, 10, 30);
        }
    }

    [Fact]
    public void The_flight_and_the_leaves_hide_themselves_before_their_sequence_goes_on_and_the_picture_then_stands_still()
    {
        using var fx = new FixtureContent().With("screens/x.yaml", Manifest).With("screens/t/a.yaml", Park);
        using var world = new TestWorld(fx.Folder);
        world.Host.LoadScreen("x");
        var tengu = world.E("tobitatutengu");
        tengu.Show();
        // Read after Show, so that the difference checked below comes from the tengu's first frame
        // and not from its being shown.
        var revision = world.Host.Screen!.Revision;
        world.Frame();
        Assert.NotEqual(revision, world.Host.Screen.Revision);
        // The wind comes 2.2 s after the tengu takes off; the overlay goes 3.8 s after the leaves start falling.
        Assert.InRange(FramesUntilHidden(world, tengu), 1, 65);
        var leaves = new[] { world.E("yureotiruhappa1"), world.E("yureotiruhappa2") };
        foreach (var leaf in leaves)
        {
            leaf.Show();
        }
        // Falling 2 a frame, a leaf needs 100 moving frames to reach -200. With a width of 15 at
        // 1.5 a frame it turns after 10 moves and then after every 20, which adds 5 frames, and
        // one more hides it: 106. The second leaf mirrors the first, so both end together.
        Assert.InRange(FramesUntilHidden(world, leaves), 60, 113);
        Assert.All(leaves, leaf => Assert.True(leaf.Position.Y <= -200f));
        revision = world.Host.Screen.Revision;
        world.Frame(30);
        Assert.Equal(revision, world.Host.Screen.Revision);
    }

    /// <summary>
    /// Each row gives a piece of Park, what replaces it, and a part of the problem that must be
    /// reported. The replacement touches every occurrence, so the first string has to stand in Park
    /// just once; "speed: 9" does, as the other speeds have different values.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "kaerujyanpuScript:", "kaerujyanpu:", "a.yaml:42: element 'kaeru1jyanpu': no behaviour named 'kaerujyanpu'" },
        { "speed: 9", "sped: 9", "a.yaml:44: element 'kaeru1jyanpu': kaerujyanpuScript has no field 'sped' (its fields: jyanputakasa, seisikaeru, speed)" },
        { "speed: 9", "hanten: true", "a.yaml:44: element 'kaeru1jyanpu': kaerujyanpuScript has no field 'hanten'" },
        { "speed: 9", "speed: fast", "a.yaml:44: element 'kaeru1jyanpu': kaerujyanpuScript.speed: expected a number, found 'fast'" },
        { "hidarisaki: true", "hidarisaki: 1", "a.yaml:35: element 'yureotiruhappa2': happaugokiScript.hidarisaki: expected true or false, found '1'" },
        { "seisikaeru: kaeru1", "seisikaeru: kaeru9", "a.yaml:45: element 'kaeru1jyanpu': kaerujyanpuScript.seisikaeru names no element 'kaeru9'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_behaviour_or_a_field_that_does_not_exist_stops_the_load_at_its_line(string good, string bad, string expected)
    {
        using var fx = new FixtureContent().With("screens/x.yaml", Manifest).With("screens/t/a.yaml", Park.Replace(good, bad));
        var problems = Assert.Throws<ContentException>(() => ScreenLoader.Load(fx.Folder, "x", GameSetup.Game.Screens)).Problems;
        // Looks for the text anywhere in a problem, so a row may leave out the end of a message,
        // as the hanten row leaves out the list of fields. Other problems may be reported beside
        // it.
        Assert.Contains(problems, p => p.ToString().Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_on_a_decoration_reaches_what_lies_beneath()
    {
        using var world = new TestWorld();
        world.Host.LoadScreen(GameSetup.GameScreen);
        var screen = world.Host.Screen!;
        var decorations = screen.DrawOrder.Where(e => e.SourceFile.EndsWith("decorations.yaml", StringComparison.Ordinal)).ToList();
        // Without this the loop would pass on an empty list, for instance if the decorations moved
        // to a file of another name.
        Assert.NotEmpty(decorations);
        foreach (var e in decorations)
        {
            var r = e.DrawRect;
            // A hit on nothing passes too: what is ruled out is that the decoration itself takes
            // the tap at the centre of its drawn rectangle.
            Assert.NotSame(e, screen.HitTest(r.CentreX, r.CentreY));
        }
    }
}
