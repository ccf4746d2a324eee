/*
 * Checks the letter lock, the three box locks and the overlays that show which boxes are open.
 * Each row starts its own world from a string of saved values, runs named operations through Run,
 * then reads elements or controller fields. A box is reached by its bench operation first and its
 * own tap second. The bubble and swing tests run no frames between taps, so they can name the
 * exact tap that starts the opening; the others let frames pass before they look at the result.
 */
using Parkside.Game;

namespace Parkside.Tests;

/// <summary>The father's side locks, driven through their operations as tables of presses.</summary>
public class FathersSideTests
{
    /// <summary>
    /// Frames run after each press in the red-yellow and opened-box tests.
    /// </summary>
    private const int FramesPerPress = 7;

    private static TestWorld Continue(string store) => TestWorld.Continue(store);

    /// <summary>
    /// The operation name is the failure message, so a press the host does not run is named even in
    /// the middle of a long row.
    /// </summary>
    private static void Run(TestWorld world, string operation) => Assert.True(world.Host.RunOperation(operation), operation);

    /// <summary>
    /// All six orders of the three letters pass. FFZ, FPP and PPZ use only right letters but repeat
    /// one, so a check of each dial on its own would wrongly take them. The last two rows have the
    /// right word with one of the two balloon conditions missing.
    /// </summary>
    [Theory]
    // dials 1-2-3, balloon let down, hot-air balloon seen → accepted
    [InlineData("FPZ", true, true, true)]
    [InlineData("FZP", true, true, true)]
    [InlineData("PFZ", true, true, true)]
    [InlineData("PZF", true, true, true)]
    [InlineData("ZFP", true, true, true)]
    [InlineData("ZPF", true, true, true)]
    [InlineData("FFZ", true, true, false)]
    [InlineData("FPP", true, true, false)]
    [InlineData("PPZ", true, true, false)]
    [InlineData("AAA", true, true, false)]
    [InlineData("FPZ", false, true, false)]
    [InlineData("FPZ", true, false, false)]
    public void The_letter_lock_takes_F_P_Z_in_any_order_once_both_balloons_are_seen(string word, bool balloonDown, bool hotAirSeen, bool accepted)
    {
        using var world = Continue($"saved3=2 saved4=2 saved9=1 saved24={(balloonDown ? 1 : 0)} saved25={(hotAirSeen ? 1 : 0)}");
        Run(world, "titioyatap");
        Assert.True(world.E("alfabetnyuryoku").IsVisible);
        for (var dial = 0; dial < 3; dial++)
        {
            // Forward presses from A, or backward presses where that is shorter, as a player would.
            var steps = word[dial] - 'A';
            // F is 5 steps, so 5 forward presses; P is 15, so 11 backward; Z is 25, so 1 backward.
            // A needs none, which leaves the dials of the AAA row untouched.
            var backward = steps > 13;
            for (var i = 0; i < (backward ? 26 - steps : steps); i++)
            {
                Run(world, $"alfabet{dial + 1}{(backward ? "gyaku" : "")}tap");
            }
            // Checked before the OK press, so a dial that turns wrongly is not mistaken for a lock
            // that judges wrongly.
            Assert.True(world.E($"{char.ToLowerInvariant(word[dial])}{dial + 1}").IsVisible);
        }
        Run(world, "oktap");
        world.Frame(30);
        Assert.Equal(accepted, world.E("titioyahukidasiseikai").IsVisible);
        Assert.Equal(!accepted, world.E("titioyagawahumangao").IsVisible);
        // A refused word puts all three dials back to A. The AAA row can't show this, as its dials
        // never left A.
        Assert.Equal(!accepted, world.E("a1").IsOn && world.E("a2").IsOn && world.E("a3").IsOn);
    }

    /// <summary>
    /// The answer is RYYRYR, and Sn means n right presses in a row. A wrong red counts as a new
    /// first press, so RYYRR ends in S1; a wrong yellow clears the count, so RYYRYY ends in S0.
    /// Leaving for the bench clears it too: without that, the last red of RYYRY|R would be the
    /// sixth right press and open the box.
    /// </summary>
    [Theory]
    // presses (R red, Y yellow, | the bench return), shopping boy's hint seen → the lock's state afterwards
    [InlineData("RYYRYR", true, "open")]
    [InlineData("RYYRYR", false, "S0")]
    [InlineData("RYRYYRYR", true, "open")]
    [InlineData("RYYY", true, "S0")]
    [InlineData("RYYYRYYRYR", true, "open")]
    [InlineData("RYYRR", true, "S1")]
    [InlineData("RYYRYY", true, "S0")]
    [InlineData("YYR", true, "S1")]
    [InlineData("RYYR", true, "S4")]
    [InlineData("RYYR|R", true, "S1")]
    [InlineData("RYYRY|R", true, "S1")]
    public void The_red_yellow_lock_counts_presses_and_falls_back(string presses, bool hint, string expected)
    {
        using var world = Continue(hint ? "saved14=1" : "");
        var game = world.Controller<tavrinhomescript>();
        Run(world, "titioyagawabentihukintap");
        Run(world, "hako1tap");
        foreach (var press in presses)
        {
            if (press == '|')
            {
                Run(world, "titioyagawabentihukinnimodoru");
                Run(world, "hako1tap");
                continue;
            }
            Run(world, press == 'R' ? "akabotantap" : "kiirobotantap");
            world.Frame(FramesPerPress);
        }
        world.Frame(90);
        bool[] counters = [game.akakiiro1kaime, game.akakiiro2kaime, game.akakiiro3kaime, game.akakiiro4kaime, game.akakiiro5kaime];
        // IndexOf gives -1 when no counter is set, which becomes S0; the first counter, at index
        // 0, becomes S1.
        var state = game.kaimonomedarutotta ? "open" : "S" + (Array.IndexOf(counters, true) + 1);
        Assert.Equal(expected, state);
        Assert.True(counters.Count(c => c) <= 1);
        Assert.Equal(expected == "open", game.akakiiroseikai);
    }

    /// <summary>
    /// The answer is two taps on bubble 1, three on 2, one on 3 and two on 4, in any order. Three
    /// further taps bring bubble 1, 3 or 4 round to the same shape, so five taps on bubble 1 work
    /// and four do not. Setting the hint over finished shapes opens nothing by itself: taps 9 and
    /// 10 move the bubble off its shape, and tap 11 brings it back and triggers the check.
    /// </summary>
    [Theory]
    // bubble taps (1-4, h sets the chatter hint) → the tap, counted from 1, on which the box starts to open; 0 for never
    [InlineData("1 1 2 2 2 3 4 4", true, 8)]
    [InlineData("3 4 4 2 2 2 1 1", true, 8)]
    [InlineData("4 4 3 2 2 2 1 1", true, 8)]
    [InlineData("1 1 2 2 2 3 4 4", false, 0)]
    [InlineData("1 1 2 2 2 3 4 4 h 4 4 4", false, 11)]
    [InlineData("1 1 2 2 2 3 4 4 h 3 3 3", false, 11)]
    [InlineData("1 1 1 1 2 2 2 3 4 4", true, 0)]
    [InlineData("1 1 1 1 1 2 2 2 3 4 4", true, 11)]
    [InlineData("1 2 2 2 3 4 4 1", true, 8)]
    [InlineData("1 1 2 2 2 4 4", true, 0)]
    public void The_shape_bubbles_check_only_when_the_tapped_bubble_reaches_its_shape(string taps, bool hint, int opensOn)
    {
        using var world = Continue(hint ? "saved18=1" : "");
        var game = world.Controller<tavrinhomescript>();
        Run(world, "titioyagawabentihukintap");
        Run(world, "hako2tap");
        var count = 0;
        var opened = 0;
        foreach (var tap in taps.Split(' '))
        {
            if (tap == "h")
            {
                game.hukidasihintmita = true;
                continue;
            }
            count++;
            Run(world, $"hako2botan{tap}tap");
            // The overlay comes up within the tap that starts the opening, so looking before any
            // frame runs ties it to that tap. Only the first sighting is kept.
            if (opened == 0 && world.E("uwagaki").IsVisible)
            {
                opened = count;
            }
        }
        Assert.Equal(opensOn, opened);
    }

    /// <summary>
    /// The answer is column 1 in the middle, 2 and 3 at the top and 4 at the bottom; column 1
    /// starts in the middle, so three taps can be enough. With the heights already right and the
    /// hint set late, repeating 2U, 3U or 1M checks nothing, while repeating 4D does.
    /// </summary>
    [Theory]
    // column buttons (column then U top, M middle, D bottom; h sets the swing hint) → the tap on which the box starts to open; 0 for never
    [InlineData("2U 3U 4D", true, 3)]
    [InlineData("4D 3U 2U", true, 3)]
    [InlineData("2U 3U 4D", false, 0)]
    [InlineData("2U 3U 4D h 4D", false, 4)]
    [InlineData("2U 3U 4D h 2U 3U 1M", false, 0)]
    [InlineData("1U 2U 3U 4D 1M", true, 5)]
    [InlineData("1D 2U 3U 4D 1U 1M", true, 6)]
    [InlineData("2U 3U 4U 4M 4D", true, 5)]
    [InlineData("2D 3U 4D 2U", true, 4)]
    public void The_swing_heights_check_on_the_four_answer_moves_and_on_every_bottom_tap_of_column_4(string taps, bool hint, int opensOn)
    {
        using var world = Continue(hint ? "saved15=1" : "");
        var game = world.Controller<tavrinhomescript>();
        Run(world, "titioyagawabentihukintap");
        Run(world, "hako3tap");
        var count = 0;
        var opened = 0;
        foreach (var tap in taps.Split(' '))
        {
            if (tap == "h")
            {
                game.burankohintmita = true;
                continue;
            }
            count++;
            var height = tap[1] switch { 'U' => "ue", 'M' => "mannaka", _ => "sita" };
            Run(world, $"takasa{tap[0]}{height}tap");
            if (opened == 0 && world.E("uwagaki").IsVisible)
            {
                opened = count;
            }
        }
        Assert.Equal(opensOn, opened);
    }

    /// <summary>
    /// The saved values stand for boxes had earlier: saved16 for box 1, saved4 for box 2 and
    /// saved17 for box 3. For saved4 the values 1, 2 and 3 all count as had.
    /// </summary>
    [Theory]
    // box opened, what was had before → the father's-side box overlay afterwards
    [InlineData(1, "", "titioyagawahidariaki")]
    [InlineData(1, "saved4=1", "titioyagawahidarimannakaaki")]
    [InlineData(1, "saved17=1", "titioyagawahidarimigiaki")]
    [InlineData(1, "saved17=1 saved4=3", "titioyagawazenbuaki")]
    [InlineData(2, "", "titioyagawamannakaaki")]
    [InlineData(2, "saved16=1", "titioyagawahidarimannakaaki")]
    [InlineData(2, "saved17=1", "titioyagawamannakamigiaki")]
    [InlineData(2, "saved16=1 saved17=1", "titioyagawazenbuaki")]
    [InlineData(3, "", "titioyagawamigiaki")]
    [InlineData(3, "saved16=1", "titioyagawahidarimigiaki")]
    [InlineData(3, "saved4=2", "titioyagawamannakamigiaki")]
    [InlineData(3, "saved16=1 saved4=2", "titioyagawazenbuaki")]
    public void An_opened_box_switches_the_fathers_side_in_place(int box, string had, string overlay)
    {
        // These three are the hints that the locks of boxes 1, 3 and 2 need, in that order;
        // without them the right answer opens nothing.
        using var world = Continue("saved14=1 saved15=1 saved18=1 " + had);
        Run(world, "titioyagawabentihukintap");
        Run(world, $"hako{box}tap");
        string[] answer = box switch
        {
            1 => ["akabotantap", "kiirobotantap", "kiirobotantap", "akabotantap", "kiirobotantap", "akabotantap"],
            2 => ["hako2botan1tap", "hako2botan1tap", "hako2botan2tap", "hako2botan2tap", "hako2botan2tap", "hako2botan3tap", "hako2botan4tap", "hako2botan4tap"],
            _ => ["takasa2uetap", "takasa3uetap", "takasa4sitatap"],
        };
        foreach (var operation in answer)
        {
            Run(world, operation);
            world.Frame(FramesPerPress);
        }
        world.Frame(90);
        // One overlay for each non-empty set of three boxes, seven in all. Joining the names of
        // those that are on makes the comparison fail when none or more than one is showing.
        string[] overlays =
        [
            "titioyagawahidariaki", "titioyagawahidarimannakaaki", "titioyagawahidarimigiaki", "titioyagawamannakaaki",
            "titioyagawamannakamigiaki", "titioyagawamigiaki", "titioyagawazenbuaki",
        ];
        Assert.Equal(overlay, string.Join(' ', overlays.Where(n => world.E(n).IsOn)));
        Assert.True(world.E("uwagaki").IsVisible);
    }
}
