/*
 * Checks the frog lock, the cabinet's three boxes and the overlays that show which boxes are open.
 * Each test continues a game from a short store text, runs the controller's operations by name in
 * the order a player would reach them, and compares the counters and visible elements with the
 * row's expectation. Panels have to be opened before their buttons are pressed, so the tests start
 * with the operations that lead there. Every case builds its own world and shares no state with
 * the next. A second class checks the size of the side's tap targets in the loaded screen.
 */
using Parkside.Game;

namespace Parkside.Tests;

/// <summary>The water-tap side's locks, driven through their operations as tables of presses.</summary>
public class WaterTapSideTests
{
    /// <summary>
    /// Frames run after each press where a test plays box 4 or a whole answer. The frog, wheel and
    /// dial tables press without frames in between.
    /// </summary>
    private const int FramesPerPress = 7;

    /// <summary>
    /// An operation that does not return true fails the test at once with its own name as the
    /// message, so a table cannot go on after a press that did nothing.
    /// </summary>
    private static void Run(TestWorld world, string operation) => Assert.True(world.Host.RunOperation(operation), operation);

    /// <summary>
    /// Turns the counters into one word for the tables. IndexOf gives -1 when none is set, hence
    /// S0; the third one set gives S3. The check for at most one set counter also runs when the
    /// lock is solved.
    /// </summary>
    private static string CounterState(bool solved, params bool[] counters)
    {
        Assert.True(counters.Count(c => c) <= 1, "more than one counter set");
        return solved ? "open" : "S" + (Array.IndexOf(counters, true) + 1);
    }

    [Theory]
    // store (saved3 the red pen, saved2 the medal whereabouts, saved5 the wet tissue: 1 held, 2 used) →
    // the open boxes the cabinet shows when the player comes back to it ("shut" when it no longer opens)
    [InlineData("", "")]
    [InlineData("saved3=1", "4")]
    [InlineData("saved3=2", "4")]
    [InlineData("saved2=1", "5")]
    [InlineData("saved5=1", "6")]
    [InlineData("saved3=2 saved2=1", "4 5")]
    [InlineData("saved3=2 saved5=1", "4 6")]
    [InlineData("saved3=1 saved5=2", "4 6")]
    [InlineData("saved2=1 saved5=1", "shut")]
    [InlineData("saved3=2 saved2=2 saved5=2", "shut")]
    public void Coming_back_to_the_cabinet_shows_every_box_opened_and_reopens_only_the_shut_ones(string store, string open)
    {
        using var world = TestWorld.Continue(store);
        Run(world, "suidougawahe");
        // A real tap, not an operation: the zone must be reachable even in the "shut" rows, where
        // the tap lands but the panel stays hidden.
        PlayerTaps(world, "suidouhakozone");
        if (open == "shut")
        {
            Assert.False(world.E("suidougawahakohukinup").IsVisible);
            return;
        }
        var overlays = new[] { ("4", "hidariaki"), ("5", "mannakaaki"), ("6", "migiaki") };
        // The boxes are joined in the order 4, 5, 6, so a row must list them that way; an empty
        // text means no box is shown open.
        Assert.Equal(open, string.Join(' ', overlays.Where(o => world.E("suidougawahakohukinup" + o.Item2).IsVisible).Select(o => o.Item1)));
        foreach (var box in new[] { "4", "5", "6" })
        {
            PlayerTaps(world, $"hako{box}box");
            // An open box must still take the tap but not show its input panel; a shut one must
            // show it. For "4 6" only hako5nyuryoku may appear.
            Assert.Equal(!open.Contains(box, StringComparison.Ordinal), world.E($"hako{box}nyuryoku").IsVisible);
            Run(world, "suidougawahakohukinnimodoru");
        }
    }

    /// <summary>A tap at the element's centre, which must reach it.</summary>
    private static void PlayerTaps(TestWorld world, string name)
    {
        // Tap returns the element that was hit, so anything lying over the centre, or no hit at
        // all, fails the comparison.
        var r = world.E(name).DrawRect;
        Assert.Equal(name, world.Host.Tap(r.CentreX, r.CentreY)?.Name);
    }

    /// <summary>
    /// A wrong frog clears the count, except frog 2, which counts as a new first press: 2312 ends
    /// at S1 but 2313 at S0. So 231423143 opens, as its second 2 starts the order again. Leaving
    /// the panel clears the count, and without the jumps seen nothing is counted.
    /// </summary>
    [Theory]
    // frogs pressed (| leaves the lock panel for the shed and opens it again), jumps seen → the lock afterwards
    [InlineData("23143", true, "open")]
    [InlineData("23143", false, "S0")]
    [InlineData("231423143", true, "open")]
    [InlineData("233143", true, "S0")]
    [InlineData("2314|3", true, "S0")]
    [InlineData("2314", true, "S4")]
    [InlineData("2312", true, "S1")]
    [InlineData("23142", true, "S1")]
    [InlineData("2313", true, "S0")]
    [InlineData("22", true, "S1")]
    [InlineData("1", true, "S0")]
    [InlineData("4", true, "S0")]
    [InlineData("2", false, "S0")]
    public void The_frog_lock_follows_the_jumps_2_3_1_4_3(string presses, bool jumpsSeen, string expected)
    {
        using var world = TestWorld.Continue(jumpsSeen ? "saved7=2 saved22=1" : "saved7=2");
        var game = world.Controller<tavrinhomescript>();
        Run(world, "suidougawamonookitap");
        Run(world, "suidougawamonookiakeru");
        foreach (var press in presses)
        {
            if (press == '|')
            {
                Run(world, "suidougawamonookiupnimodoru");
                Run(world, "suidougawamonookiakeru");
                continue;
            }
            Run(world, $"kaerujyanpu{press}tap");
        }
        // Read before the frames run, so the last press itself has to show uwagaki, not some later
        // step.
        var solved = world.E("uwagaki").IsVisible;
        world.Frame(120);
        Assert.Equal(expected, CounterState(solved, game.kaerujyanpu1kaime, game.kaerujyanpu2kaime, game.kaerujyanpu3kaime, game.kaerujyanpu4kaime));
        Assert.Equal(solved, world.E("hasigoget").IsVisible);
        Assert.Equal(solved, world.E("suidougawamonookiopenitemnasi").IsVisible);
        // Solving retires the can with water on the spot; the state stays S4.
        Assert.Equal(solved, world.E("siyougojyouromizuiri").IsOn && !world.E("jyouromizuiriaikon").IsOn && game.kaerujyanpu4kaime);
    }

    /// <summary>
    /// The order is B W B B W B. A wrong black counts as a new first press and a wrong white clears
    /// the count: BWBBBWB falls from S4 to S1 at its fifth press, then climbs to S3. In BWWBWBBWB
    /// the second W clears, and the six presses after it open the box.
    /// </summary>
    [Theory]
    // presses (B black, W white, | back to the cabinet and into box 4 again) → the lock afterwards
    [InlineData("BWBBWB", "open")]
    [InlineData("BWWBWBBWB", "open")]
    [InlineData("BWBBBWB", "S3")]
    [InlineData("BWBBW|B", "S1")]
    [InlineData("BWBBWW", "S0")]
    [InlineData("BWBBB", "S1")]
    [InlineData("BB", "S1")]
    [InlineData("W", "S0")]
    [InlineData("BWBBW", "S5")]
    public void Box_4_counts_black_and_white_presses_and_falls_back(string presses, string expected)
    {
        using var world = TestWorld.Continue("");
        var game = world.Controller<tavrinhomescript>();
        Run(world, "suidougawahakohukintap");
        Run(world, "hako4tap");
        foreach (var press in presses)
        {
            if (press == '|')
            {
                Run(world, "suidougawahakohukinnimodoru");
                Run(world, "hako4tap");
                continue;
            }
            Run(world, press == 'B' ? "kurobatantap" : "sirobatantap");
            world.Frame(FramesPerPress);
        }
        world.Frame(90);
        Assert.Equal(expected, CounterState(game.sirokuroseikai,
            game.sirokuro1kaime, game.sirokuro2kaime, game.sirokuro3kaime, game.sirokuro4kaime, game.sirokuro5kaime));
        Assert.Equal(expected == "open", world.E("akapenget").IsVisible);
    }

    /// <summary>Runs taps written as "1x3 2 h 3x6 |": a wheel or dial and how often, h for the hint flag, | for the way back.</summary>
    private static int TapOnWhichItOpens(TestWorld world, string taps, string operation, Action setHint)
    {
        // Counts wheel and dial taps only, not h or |, and goes on counting after the box has
        // opened.
        var count = 0;
        var opened = 0;
        foreach (var tap in taps.Split(' '))
        {
            if (tap == "h")
            {
                setHint();
                continue;
            }
            if (tap == "|")
            {
                Run(world, "suidougawahakohukinnimodoru");
                Run(world, operation);
                continue;
            }
            var parts = tap.Split('x');
            // "3x6" means wheel or dial 3 six times; a bare "2" means once.
            var times = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            for (var i = 0; i < times; i++)
            {
                count++;
                Run(world, $"{(operation == "hako5tap" ? "suuji" : "daiyaru")}{parts[0]}tap");
                // Only the first tap that shows uwagaki is kept. No frames run in between, so the
                // box has to open within the tap itself.
                if (opened == 0 && world.E("uwagaki").IsVisible)
                {
                    opened = count;
                }
            }
        }
        return opened;
    }

    /// <summary>
    /// The answer is 2, 0, 5: the first tap shows 0, so three taps give 2, one gives 0 and six give
    /// 5, in any order of wheels. In "1x4 2 3x6 1x9" wheel 1 stands at 3 after 11 taps, and nine
    /// more bring it round to 2 on tap 20. Setting the hint flag opens nothing by itself; a wheel
    /// must be turned to its digit again, as 2x10 does.
    /// </summary>
    [Theory]
    // wheel taps (a blank wheel shows 0 first), jungle-gym numbers seen → the tap, counted from 1, that opens the box; 0 for never
    [InlineData("1x3 2 3x6", true, 10)]
    [InlineData("1x3 2 3x6", false, 0)]
    [InlineData("1x3 3x6 2", true, 10)]
    [InlineData("2 3x6 1x3", true, 10)]
    [InlineData("1x3 2 3x6 h 1", false, 0)]
    [InlineData("1x3 2 3x6 h 2x10", false, 20)]
    [InlineData("1x3 2 3x6 h 3x10", false, 20)]
    [InlineData("1x4 2 3x6", true, 0)]
    [InlineData("1x4 2 3x6 1x9", true, 20)]
    [InlineData("2x2 1x3 3x6", true, 0)]
    [InlineData("1x3 2 3x5 | 3", true, 0)]
    [InlineData("1x3 2 3x5 | 1x3 3x6 2", true, 19)]
    public void Box_5_checks_only_when_the_turned_wheel_reaches_its_digit(string taps, bool numbersSeen, int opensOn)
    {
        using var world = TestWorld.Continue(numbersSeen ? "saved13=1" : "");
        var game = world.Controller<tavrinhomescript>();
        Run(world, "suidougawahakohukintap");
        Run(world, "hako5tap");
        Assert.Equal(opensOn, TapOnWhichItOpens(world, taps, "hako5tap", () => game.jyangurujimusuujimita = true));
    }

    /// <summary>
    /// The answer is 270° on dial 1 (six taps), 0° on dial 2 and 225° on dial 3 (five taps). Dial 2
    /// is right untouched, but after one tap needs seven more to come round. After a late hint,
    /// eight taps on dial 2 make the full circle and open the box on tap 11 + 8 = 19, while seven
    /// stop at 315°.
    /// </summary>
    [Theory]
    // dial taps (45° each, 315° comes back to 0°), chart seen through the written sheet → the tap that opens the box; 0 for never
    [InlineData("1x6 3x5", true, 11)]
    [InlineData("1x6 3x5", false, 0)]
    [InlineData("3x5 1x6", true, 11)]
    [InlineData("1x6 3x5 h 2x8", false, 19)]
    [InlineData("1x6 3x5 h 2x7", false, 0)]
    [InlineData("2 1x6 3x5", true, 0)]
    [InlineData("2 1x6 3x5 2x7", true, 19)]
    [InlineData("1x7 3x5", true, 0)]
    [InlineData("1x7 3x5 1x7", true, 19)]
    [InlineData("1x6 3x4 | 3", true, 0)]
    [InlineData("1x6 3x4 | 3x5 1x6", true, 21)]
    public void Box_6_checks_only_when_the_turned_dial_reaches_its_angle(string taps, bool chartSeen, int opensOn)
    {
        using var world = TestWorld.Continue(chartSeen ? "saved3=2 saved4=2 saved19=1" : "saved3=2 saved4=2");
        var game = world.Controller<tavrinhomescript>();
        Run(world, "suidougawahakohukintap");
        Run(world, "hako6tap");
        Assert.Equal(opensOn, TapOnWhichItOpens(world, taps, "hako6tap", () => game.siryokukensahintmita = true));
        // The written sheet goes with the opening, whatever is selected.
        Assert.Equal(opensOn != 0, world.E("siyougokuriaseetkakikomi").IsOn && !world.E("kuriaseetkakikomiaikon").IsOn);
    }

    [Fact]
    public void Leaving_a_panel_blanks_the_wheels_and_turns_the_dials_back_to_0()
    {
        using var world = TestWorld.Continue("");
        Run(world, "suidougawahakohukintap");
        Run(world, "hako5tap");
        Run(world, "suuji1tap");
        Run(world, "suidougawahakohukinnimodoru");
        Run(world, "hako6tap");
        Run(world, "daiyaru2tap");
        Run(world, "suidougawahakohukinnimodoru");
        var pictures = world.Host.Screen!.DrawOrder.Where(e => e.Name.StartsWith("suuji", StringComparison.Ordinal) || e.Name.StartsWith("daiyaru", StringComparison.Ordinal));
        // No digit or turned-dial picture may be left on, which is how a blank wheel and a dial at
        // 0° are recognised. Names ending in botan are left out, so those elements may stay on.
        Assert.DoesNotContain(pictures, e => e.IsOn && !e.Name.EndsWith("botan", StringComparison.Ordinal));
        Assert.False(world.E("hako5nyuryoku").IsOn);
        Assert.False(world.E("hako6nyuryoku").IsOn);
    }

    /// <summary>
    /// An item counts its box as open whether it is held (1) or used (2). The overlay must cover
    /// the boxes opened before together with the new one, so box 5 after saved3 and saved5 gives
    /// suidougawazenbuaki.
    /// </summary>
    [Theory]
    // box opened, what was had before → the water-tap side's overlay afterwards
    [InlineData(4, "", "suidougawahidariaki")]
    [InlineData(4, "saved2=1", "suidougawahidarimannakaaki")]
    [InlineData(5, "", "suidougawamannakaaki")]
    [InlineData(5, "saved3=2", "suidougawahidarimannakaaki")]
    [InlineData(5, "saved3=2 saved5=1", "suidougawazenbuaki")]
    [InlineData(6, "saved3=2", "suidougawahidarimigiaki")]
    [InlineData(6, "saved3=2 saved2=2", "suidougawazenbuaki")]
    public void An_opened_box_switches_the_water_tap_side_in_place(int box, string had, string overlay)
    {
        // The hints for boxes 5 and 6 and the written sheet are set in every row, so the right
        // answer is enough to open whichever box is tried.
        using var world = TestWorld.Continue("saved13=1 saved19=1 saved4=2 " + had);
        // Goes to the side first and does not come back to it later, so the overlay has to change
        // while the player is there.
        Run(world, "suidougawahe");
        Run(world, "suidougawahakohukintap");
        Run(world, $"hako{box}tap");
        string[] answer = box switch
        {
            4 => ["kurobatantap", "sirobatantap", "kurobatantap", "kurobatantap", "sirobatantap", "kurobatantap"],
            5 => ["suuji1tap", "suuji1tap", "suuji1tap", "suuji2tap", "suuji3tap", "suuji3tap", "suuji3tap", "suuji3tap", "suuji3tap", "suuji3tap"],
            _ => ["daiyaru1tap", "daiyaru1tap", "daiyaru1tap", "daiyaru1tap", "daiyaru1tap", "daiyaru1tap",
                "daiyaru3tap", "daiyaru3tap", "daiyaru3tap", "daiyaru3tap", "daiyaru3tap"],
        };
        foreach (var operation in answer)
        {
            Run(world, operation);
            world.Frame(FramesPerPress);
        }
        world.Frame(90);
        string[] overlays = ["suidougawahidariaki", "suidougawahidarimannakaaki", "suidougawahidarimigiaki", "suidougawamannakaaki", "suidougawazenbuaki"];
        // Joining the names of all overlays that are on also proves there is just one; a leftover
        // from before the opening would add a second name.
        Assert.Equal(overlay, string.Join(' ', overlays.Where(n => world.E(n).IsOn)));
        Assert.True(world.E("uwagaki").IsVisible);
        Assert.True(world.E(box switch { 4 => "suidougawahakohukinuphidariaki", 5 => "suidougawahakohukinupmannakaaki", _ => "suidougawahakohukinupmigiaki" }).IsVisible);
    }
}

/// <summary>
/// Checks the layout of the loaded game screen alone; no operation is run.
/// </summary>
public class WaterTapSideContentTests
{
    /// <summary>A place or button smaller than a fingertip at the default window is a place a player misses.</summary>
    [Fact]
    public void Every_tap_target_of_the_water_tap_side_is_at_least_48_units_each_way()
    {
        using var world = new TestWorld();
        world.Host.LoadScreen(GameSetup.GameScreen);
        // Hidden elements are included, since only the source file and the presence of a tap
        // operation decide.
        var ours = world.Host.Screen!.DrawOrder.Where(e => e.SourceFile.Contains("suidougawa", StringComparison.Ordinal) && e.TapOperation is not null).ToList();
        // Shows that the filter found the side's targets; with an empty list the size check below
        // would pass without testing anything.
        Assert.Contains(ours, e => e.TapOperation == "kaerujyanpu3tap");
        // One short side is enough to be listed: 60 by 40 fails, 48 by 48 passes. The name and
        // rectangle go into the failure message.
        var small = ours.Where(e => e.CanvasRect.W < 48 || e.CanvasRect.H < 48).Select(e => $"{e.Name} {e.CanvasRect}");
        Assert.Empty(small);
    }
}
