/*
 * Tests four locks by pressing their buttons from a continued game. Each test sets the needed
 * progress in the store, walks to the panel with Run in the order the screens open, and enters its
 * row. The three sequence locks share Press, which reports either the opening or how far the
 * sequence has got, read from the controller's flags. The colour lock has no such flags to read
 * here, so its test counts taps until the overlay appears.
 */
using Parkside.Game;

namespace Parkside.Tests;

/// <summary>
/// The shed's arrow lock and the stone object's three locks, driven through their operations as tables of presses.
/// A '|' in a row is the panel's back button, after which the panel is opened again.
/// </summary>
public class JungleGymAndStoneTests
{
    /// <summary>
    /// Stops the test with the operation's name if the game does not accept it, so a wrong walk to
    /// the panel is not mistaken for a lock that stayed shut.
    /// </summary>
    private static void Run(TestWorld world, string operation) => Assert.True(world.Host.RunOperation(operation), operation);

    /// <summary>Presses the row's buttons; the outcome is "open" once the opening has started, else the lock's state Sn.</summary>
    private static string Press(TestWorld world, string presses, Func<char, string> operation, string back, string reopen, Func<bool[]> counters)
    {
        foreach (var press in presses.Replace(" ", "", StringComparison.Ordinal))
        {
            if (press == '|')
            {
                Run(world, back);
                Run(world, reopen);
                continue;
            }
            Run(world, operation(press));
            // The overlay becoming visible is taken as the opening, and the presses left in the
            // row are not made.
            if (world.E("uwagaki").IsVisible)
            {
                return "open";
            }
        }
        // The flags are read only now, after the presses, which is why the caller passes a
        // function and not an array.
        var run = counters();
        // At most one flag may be on, since the flag stands for the position reached. The third
        // alone gives S3, and none gives S0 because IndexOf returns -1.
        Assert.True(run.Count(c => c) <= 1);
        return "S" + (Array.IndexOf(run, true) + 1);
    }

    /// <summary>
    /// A wrong press does not always have the same effect. In DDRLDU the second D drops the lock to
    /// S0, so R and L count for nothing and the row ends at S0. In DRDRLDU and DRLDD a D pressed
    /// later starts the sequence again at S1.
    /// </summary>
    [Theory]
    // presses (U up, L left, R right, D down), bench leaves seen → outcome
    [InlineData("DRLDU", true, "open")]
    [InlineData("DRLDU", false, "S0")]
    [InlineData("DDRLDU", false, "S0")]
    [InlineData("DRDRLDU", true, "open")]
    [InlineData("DRLU", true, "S0")]
    [InlineData("DRLDD", true, "S1")]
    [InlineData("DRLDR", true, "S0")]
    [InlineData("DRL", true, "S3")]
    [InlineData("DRLD|U", true, "S0")]
    [InlineData("DRLD|DRLDU", true, "open")]
    public void The_shed_takes_down_right_left_down_up_once_the_leaves_are_seen(string presses, bool leaves, string expected)
    {
        using var world = TestWorld.Continue(leaves ? "saved21=1" : "");
        var game = world.Controller<tavrinhomescript>();
        // The order matters: first the view, then the shed, then its panel, where the buttons are.
        Run(world, "jyangurujimugawahe");
        Run(world, "jyangurujimugawamonookitap");
        Run(world, "jyangurujimugawamonookiakeru");
        Assert.True(world.E("jyangurujimugawamonookinyuryoku").IsVisible);
        var outcome = Press(world, presses, p => p switch { 'U' => "uebotantap", 'L' => "hidaribotantap", 'R' => "migibotantap", _ => "sitabotantap" },
            "jyangurujimugawamonookiupnimodoru", "jyangurujimugawamonookiakeru",
            () => [game.bentihappa1kaime, game.bentihappa2kaime, game.bentihappa3kaime, game.bentihappa4kaime]);
        Assert.Equal(expected, outcome);
        if (outcome == "open")
        {
            // The last flag stays set after the opening, so the flags alone would read as S4;
            // Press therefore checks the overlay first.
            Assert.True(game.bentihappa4kaime);
        }
    }

    /// <summary>
    /// Here a repeated first press keeps its place, unlike on the shed: after the back button
    /// clears the row, XX ends at S1. A fourth O in XOOOO loses the place, and the following XOOOXX
    /// opens the door.
    /// </summary>
    [Theory]
    // presses (X cross, O circle), futon hint seen, panel wiped → outcome
    [InlineData("XOOOXX", true, true, "open")]
    [InlineData("XOOOOXOOOXX", true, true, "open")]
    [InlineData("XOOXX", true, true, "S1")]
    [InlineData("XOOOXO", true, true, "S0")]
    [InlineData("XOOOX", true, true, "S5")]
    [InlineData("XOOOXX", false, true, "S0")]
    [InlineData("XOOOXX", true, false, "S0")]
    [InlineData("XOOO|XX", true, true, "S1")]
    public void The_right_door_takes_cross_circle_circle_circle_cross_cross_on_the_wiped_panel_after_the_futon(
        string presses, bool futon, bool wiped, string expected)
    {
        using var world = TestWorld.Continue($"saved5={(wiped ? 2 : 0)} saved20={(futon ? 1 : 0)}");
        var game = world.Controller<tavrinhomescript>();
        Run(world, "jyangurujimugawahe");
        Run(world, "isiobujetap");
        Run(world, "isiobujemigitap");
        Assert.Equal(wiped, world.E("isiobujemiginyuryokuyogoreotosigo").IsVisible);
        var outcome = Press(world, presses, p => p == 'X' ? "batubotantap" : "marubotantap", "isiobujeupnimodoru", "isiobujemigitap",
            () => [game.marubatu1kaime, game.marubatu2kaime, game.marubatu3kaime, game.marubatu4kaime, game.marubatu5kaime]);
        Assert.Equal(expected, outcome);
    }

    /// <summary>
    /// A wrong L counts as a new first press: LEL is back at S1, so EELR completes LELEELR. A wrong
    /// E or R drops to S0, which is why LEEELR ends there: its later L reaches S1 and R loses it.
    /// </summary>
    [Theory]
    // presses (L left bigger, E equal, R right bigger), white cat's digits seen → outcome
    [InlineData("LEELR", true, "open")]
    [InlineData("LELEELR", true, "open")]
    [InlineData("LEEELR", true, "S0")]
    [InlineData("LEEER", true, "S0")]
    [InlineData("LEELL", true, "S1")]
    [InlineData("LEELE", true, "S0")]
    [InlineData("LEELR", false, "S0")]
    [InlineData("LEEL|R", true, "S0")]
    public void The_middle_door_takes_left_equal_equal_left_right_once_the_bench_digits_are_seen(string presses, bool digits, string expected)
    {
        using var world = TestWorld.Continue($"saved5=2 saved6=2 saved9=2 saved10=1 saved27={(digits ? 1 : 0)}");
        var game = world.Controller<tavrinhomescript>();
        Run(world, "jyangurujimugawahe");
        Run(world, "isiobujetap");
        Assert.True(world.E("isiobujeuphidariaki").IsVisible);
        Run(world, "isiobujemannakatap");
        var outcome = Press(world, presses, p => p switch { 'L' => "hidariookiitap", 'E' => "tougoutap", _ => "migiookiitap" },
            "isiobujeupnimodoru", "isiobujemannakatap",
            () => [game.suujidaisyou1kaime, game.suujidaisyou2kaime, game.suujidaisyou3kaime, game.suujidaisyou4kaime]);
        Assert.Equal(expected, outcome);
    }

    [Theory]
    // black cat's medal taken → the cat teaser used up by the middle door
    [InlineData(false)]
    [InlineData(true)]
    public void The_middle_door_uses_up_the_cat_teaser_only_after_the_black_cat(bool blackCatDone)
    {
        using var world = TestWorld.Continue($"saved5=2 saved6=2 saved9=2 saved10=1 saved27=1 saved26={(blackCatDone ? 1 : 0)}");
        Run(world, "jyangurujimugawahe");
        Run(world, "isiobujetap");
        Run(world, "isiobujemannakatap");
        // This is the opening sequence, and saved27=1 in the store lets it count.
        foreach (var operation in new[] { "hidariookiitap", "tougoutap", "tougoutap", "hidariookiitap", "migiookiitap" })
        {
            Run(world, operation);
        }
        // Both elements are checked because the used-up teaser is swapped for another element, not
        // just hidden.
        Assert.Equal(!blackCatDone, world.E("nekojyarasiaikon").IsOn);
        Assert.Equal(blackCatDone, world.E("siyougonekojyarasi").IsOn);
    }

    /// <summary>
    /// The colours come round every seven taps. The first row opens on 6 + 7 + 1 + 4 = 18, and
    /// eight taps of button 3 equal one, giving 8 + 6 + 7 + 4 = 25. Seven taps of button 1
    /// overshoot, and six more put it right at 19 + 6 = 25. The order of the buttons does not
    /// matter.
    /// </summary>
    [Theory]
    // taps of the colour buttons 1-4 (| the back button), ladder: 0 none, 1 in the bar, 2 used → the tap, counted from 1, that opens; 0 never
    [InlineData("111111 2222222 3 4444", 1, 18)]
    [InlineData("3 4444 2222222 111111", 1, 18)]
    [InlineData("111111 2222222 3 4444", 2, 18)]
    [InlineData("111111 2222222 3 4444", 0, 0)]
    [InlineData("33333333 111111 2222222 4444", 1, 25)]
    [InlineData("1111111 2222222 3 4444", 1, 0)]
    [InlineData("1111111 2222222 3 4444 1111111", 1, 25)]
    [InlineData("111111 2222222 4444 | 3", 1, 0)]
    public void The_left_door_takes_purple_pink_red_yellow_green_once_the_ladder_is_had(string taps, int ladder, int opensOn)
    {
        using var world = TestWorld.Continue($"saved5=2 saved6=2 saved8={ladder}");
        Run(world, "jyangurujimugawahe");
        Run(world, "isiobujetap");
        Run(world, "isiobujehidaritap");
        var count = 0;
        var opened = 0;
        foreach (var tap in taps.Replace(" ", "", StringComparison.Ordinal))
        {
            if (tap == '|')
            {
                Run(world, "isiobujeupnimodoru");
                // The back button must clear all seven colours at all four positions, so taps made
                // before it cannot help the ones after.
                Assert.All(new[] { "aka", "ao", "ki", "kimidori", "midori", "murasaki", "pinku" },
                    colour => Assert.All(new[] { 1, 2, 3, 4 }, n => Assert.False(world.E($"{colour}{n}").IsOn)));
                Run(world, "isiobujehidaritap");
                continue;
            }
            // Reached only for colour buttons, so the back button does not use up a number.
            count++;
            Run(world, $"irobotan{tap}tap");
            // Keeps the first opening only; later taps in the row cannot overwrite it, and 0
            // remains if the door never opens.
            if (opened == 0 && world.E("uwagaki").IsVisible)
            {
                opened = count;
            }
        }
        Assert.Equal(opensOn, opened);
    }
}
