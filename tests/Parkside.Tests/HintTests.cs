/*
 * Drives the hint button from stored progress to the displayed panel. A test continues a world
 * from a store string, taps hintbotantap, and then either pays through Pay or opens the panel at
 * no cost through OpenFree, which sets the hint's seen flag first. The results are read from the
 * names of visible elements, filtered by IsHintElement for the whole screen or by Displayed for
 * one hint's panel. The seen flags are reached by reflection from the hint number, so the tests
 * depend on the hintNmita field names.
 */
using Parkside.Ads;
using Parkside.Game;
using Parkside.Play.Headless;

namespace Parkside.Tests;

public class HintTests
{
    /// <summary>
    /// Faces of the two switch buttons. Displayed adds them to the panel's own children, because
    /// the face shown tells which way the next tap switches.
    /// </summary>
    private static readonly string[] Faces =
        ["nihongokotaebotan", "nihongohintbotan", "eigokotaebotan", "eigohintbotan", "eigobotan", "nihongobotan"];

    // Each stage adds what the previous one lacked, so every row of the decision is reached in turn.
    private const string Stage2 = "saved3=1";
    private const string Stage3 = "saved3=1 saved4=1";
    /// <summary>
    /// Written out afresh rather than built on Stage3, because saved3 and saved4 take new values
    /// here and a key should appear once in a store.
    /// </summary>
    private const string Stage4 = "saved3=2 saved4=3 saved5=1";
    private const string Stage5 = "saved3=2 saved4=3 saved5=2";
    private const string Stage6 = Stage5 + " saved6=2";
    private const string Stage7 = Stage6 + " saved7=1";
    /// <summary>
    /// Goes back to Stage5 because Stage7 already holds saved7=1, and this stage needs saved7=3.
    /// </summary>
    private const string Stage8 = Stage5 + " saved6=2 saved7=3 saved8=1";
    private const string Stage9 = Stage5 + " saved6=2 saved7=3 saved8=2 saved24=1";
    private const string Stage10 = Stage9 + " saved9=2";
    private const string Stage11 = Stage10 + " saved10=1";
    /// <summary>
    /// Built on Stage10, not Stage11, so that saved10 can be 2 without appearing twice.
    /// </summary>
    private const string Stage12 = Stage10 + " saved10=2 saved11=1";
    private const string Stage13 = Stage12 + " saved2=1";
    /// <summary>
    /// Starts again from Stage10 because saved10, saved11 and saved2 all differ from what Stage11
    /// to Stage13 hold.
    /// </summary>
    private const string Stage14 = Stage10 + " saved10=2 saved11=2 saved2=2";
    private const string Stage15 = Stage14 + " saved26=1";
    private const string Stage16 = Stage15 + " saved17=1";
    private const string Stage17 = Stage16 + " saved16=1";

    [Theory]
    [InlineData("", 1)]
    [InlineData(Stage2, 2)]
    [InlineData(Stage3, 3)]
    [InlineData("saved3=1 saved4=2", 3)]
    [InlineData(Stage4, 4)]
    [InlineData(Stage5, 5)]
    [InlineData(Stage6, 6)]
    [InlineData(Stage7, 7)]
    [InlineData(Stage6 + " saved7=2", 7)]
    [InlineData(Stage6 + " saved7=3", 7)]
    [InlineData(Stage8, 8)]
    [InlineData(Stage9, 9)]
    [InlineData(Stage10, 10)]
    [InlineData(Stage11, 11)]
    [InlineData(Stage12, 12)]
    [InlineData(Stage13, 13)]
    [InlineData(Stage14, 14)]
    [InlineData(Stage15, 15)]
    [InlineData(Stage16, 16)]
    [InlineData(Stage17, 17)]
    public void A_paid_hint_shows_the_hint_of_the_stored_stage_in_Japanese(string store, int hint)
    {
        using var world = TestWorld.Continue(store);
        var game = world.Controller<tavrinhomescript>();

        world.Host.RunOperation("hintbotantap");
        Assert.True(world.E("hintkakunin").IsVisible);
        Pay(world);

        // Collects the visible hint elements of the whole screen, so a leftover panel of another
        // hint or a wrong language would fail the comparison too.
        var shown = world.Host.Screen!.DrawOrder.Where(e => e.IsVisible && IsHintElement(e.Name)).Select(e => e.Name).ToHashSet();
        var expected = new HashSet<string> { $"hint{hint}", $"hint{hint}ja", "gengobotan", "eigobotan", "hintkesubotan" };
        // The hint/answer switch is expected only where the hint has an answer; otherwise the
        // language switch stands alone.
        if (tavrinhomescript.HasAnswer(hint))
        {
            expected.UnionWith(["hintkotaekirikaebotan", "nihongokotaebotan"]);
        }
        Assert.Equal(expected.Order(), shown.Order());
        Assert.True(world.E("uwagaki").IsVisible);
        Assert.True(Seen(game, hint));
    }

    [Fact]
    public void A_hint_is_paid_for_once_a_visit_and_again_when_the_stage_moves_on_or_the_screen_is_loaded_again()
    {
        using var world = TestWorld.Continue("");
        var ads = (OfflineAdService)world.Host.Services.Ads;
        world.Host.RunOperation("hintbotantap");
        Pay(world);
        ads.CloseOnScreen();
        world.Frame(2);
        world.Host.RunOperation("hintkesu");
        // Counted after the advertisement is closed and two frames have run, so loads belonging to
        // the paid path are in the baseline and only a new one would change the number.
        var loads = world.Log.Lines.Count(l => l == "Rewarded ad loaded.");

        // Free: straight to the panel, no question, no advertisement, no reload.
        world.Host.RunOperation("hintbotantap");
        Assert.False(world.E("hintkakunin").IsVisible);
        Assert.True(world.E("hint1ja").IsVisible);
        world.Frame(3);
        Assert.Null(ads.OnScreen);
        Assert.Equal(loads, world.Log.Lines.Count(l => l == "Rewarded ad loaded."));
        world.Host.RunOperation("hintkesu");

        // The stage moves on: the new hint asks again.
        world.E("akapenaikon").Show();
        // Showing akapenaikon is enough to move the game from hint 1 to hint 2, and hint 2 has not
        // been seen, so the tap must ask again.
        world.Host.RunOperation("hintbotantap");
        Assert.True(world.E("hintkakunin").IsVisible);
        Assert.False(world.E("hint2").IsOn);
        world.Host.RunOperation("hintno");
        Assert.False(world.E("hintkakunin").IsOn || world.E("uwagaki").IsOn);

        // A new visit forgets what was seen.
        world.Host.Process.tudukikarahajimeru = false;
        // The flag is cleared before the load, and the checks below then expect hint 1 to be
        // unseen and to need confirming again.
        world.Host.LoadScreen(GameSetup.GameScreen);
        world.Frame(41);
        Assert.False(world.Controller<tavrinhomescript>().hint1mita);
        world.Host.RunOperation("hintbotantap");
        Assert.True(world.E("hintkakunin").IsVisible);
        Assert.False(world.E("hint1").IsOn);
    }

    [Fact]
    public void With_no_advertisement_ready_the_confirmation_closes_and_shows_no_hint()
    {
        using var world = new TestWorld();
        world.Host.LoadScreen(GameSetup.GameScreen);

        // Before the first load has completed.
        world.Host.RunOperation("hintbotantap");
        world.Host.RunOperation("hintyes");
        // Looks at the last log line, so it has to come before the frames below, which could add
        // lines of their own.
        Assert.Equal("Rewarded ad cannot be shown.", world.Log.Lines[^1]);
        world.Frame(2);
        Assert.False(world.E("hintkakunin").IsOn || world.E("hint1").IsOn);
        Assert.False(world.Controller<tavrinhomescript>().hint1mita);

        // Once loaded, the same path plays the advertisement.
        world.Host.RunOperation("hintbotantap");
        Assert.True(world.E("hintkakunin").IsVisible);
        world.Host.RunOperation("hintyes");
        Assert.NotNull(((OfflineAdService)world.Host.Services.Ads).OnScreen);
    }

    [Fact]
    public void Closing_the_advertisement_before_the_reward_shows_nothing_and_asks_again()
    {
        using var world = TestWorld.Continue("");
        var ads = (OfflineAdService)world.Host.Services.Ads;
        world.Host.RunOperation("hintbotantap");
        world.Host.RunOperation("hintyes");
        // Closed without GrantReward, which is why this test does not use Pay.
        ads.CloseOnScreen();
        world.Frame(2);
        Assert.False(world.E("hint1").IsOn || world.E("uwagaki").IsOn);
        world.Host.RunOperation("hintbotantap");
        Assert.True(world.E("hintkakunin").IsVisible);
    }

    /// <summary>
    /// The language face names the language a tap would switch to, so Japanese text goes with
    /// eigobotan. Tracing "ala" for hint 1: tip1ja, then tip1en, then hint1en. Hints 4 and 17 have
    /// no answer, so "a" leaves them as they were and no hint/answer face is shown.
    /// </summary>
    public static TheoryData<int, string, string> Switches => new()
    {
        // hint, taps (a = hint/answer switch, l = language switch), what is displayed after them
        { 1, "", "hint1ja nihongokotaebotan eigobotan" },
        { 1, "a", "tip1ja nihongohintbotan eigobotan" },
        { 1, "al", "tip1en eigohintbotan nihongobotan" },
        { 1, "l", "hint1en eigokotaebotan nihongobotan" },
        { 1, "la", "tip1en eigohintbotan nihongobotan" },
        { 1, "ala", "hint1en eigokotaebotan nihongobotan" },
        { 1, "aa", "hint1ja nihongokotaebotan eigobotan" },
        { 1, "ll", "hint1ja nihongokotaebotan eigobotan" },
        { 1, "alal", "hint1ja nihongokotaebotan eigobotan" },
        { 16, "la", "tip16en eigohintbotan nihongobotan" },
        { 4, "l", "hint4en nihongobotan" },
        { 4, "ll", "hint4ja eigobotan" },
        { 4, "a", "hint4ja eigobotan" },
        { 17, "la", "hint17en nihongobotan" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_switches_change_only_what_is_displayed(int hint, string taps, string displayed)
    {
        using var world = TestWorld.Continue(StoreFor(hint));
        OpenFree(world, hint);
        foreach (var tap in taps)
        {
            world.Host.RunOperation(tap == 'a' ? "hintkotaekirikaetap" : "gengobotantap");
        }
        // Both sides are sorted, because the rows list names in reading order and the screen gives
        // them in draw order.
        Assert.Equal(displayed.Split(' ').Order(), Displayed(world, hint).Order());
    }

    [Fact]
    public void With_no_panel_open_the_switches_only_click()
    {
        using var world = TestWorld.Continue("");
        // The list must be made before the taps; a lazy query would be evaluated afterwards and
        // compare the screen with itself.
        var before = world.Host.Screen!.DrawOrder.Where(e => e.IsOn).Select(e => e.Name).ToList();
        world.Host.RunOperation("gengobotantap");
        world.Host.RunOperation("hintkotaekirikaetap");
        Assert.Equal(before, world.Host.Screen.DrawOrder.Where(e => e.IsOn).Select(e => e.Name).ToList());
        Assert.Equal(["ketteikuriaon", "ketteikuriaon"], ((RecordingAudio)world.Host.Services.Audio).Played.TakeLast(2));
    }

    [Theory]
    // hint, the switches tapped before the panel is closed (a = hint/answer, l = language); hint 4 has no answer
    [InlineData(1, "")]
    [InlineData(1, "a")]
    [InlineData(1, "l")]
    [InlineData(1, "al")]
    [InlineData(4, "l")]
    public void Closed_in_any_state_the_panel_opens_next_time_as_it_first_did(int hint, string taps)
    {
        using var world = TestWorld.Continue(StoreFor(hint));
        OpenFree(world, hint);
        // Stored as a list now, since Displayed is lazy and would otherwise report the state after
        // the switches.
        var first = Displayed(world, hint).Order().ToList();
        foreach (var tap in taps)
        {
            world.Host.RunOperation(tap == 'a' ? "hintkotaekirikaetap" : "gengobotantap");
        }
        world.Host.RunOperation("hintkesu");
        // The overlay is named separately because IsHintElement does not match it.
        Assert.DoesNotContain(world.Host.Screen!.DrawOrder, e => e.IsVisible && (IsHintElement(e.Name) || e.Name == "uwagaki"));

        // The seen flag set by OpenFree still holds and the stage has not changed, so this tap
        // opens the panel without a payment.
        world.Host.RunOperation("hintbotantap");
        Assert.Equal(first, Displayed(world, hint).Order());
    }

    /// <summary>Confirms, lets the advertisement grant its reward, and runs the frame that displays the hint.</summary>
    private static void Pay(TestWorld world)
    {
        world.Host.RunOperation("hintyes");
        Assert.True(((OfflineAdService)world.Host.Services.Ads).GrantReward(), "a rewarded advertisement should be on screen");
        // The grant raises hinthyouji and the next frame clears it, so a test that looked for the
        // hint before that frame would be too early.
        Assert.True(world.Controller<tavrinhomescript>().hinthyouji);
        world.Frame();
        Assert.False(world.Controller<tavrinhomescript>().hinthyouji);
    }

    /// <summary>Opens the panel of a hint as if it had been paid for earlier in the visit.</summary>
    private static void OpenFree(TestWorld world, int hint)
    {
        var game = world.Controller<tavrinhomescript>();
        // Checked first because the flag below must belong to the hint the button will choose;
        // with a different stage the tap would ask for payment instead.
        Assert.Equal(hint, game.HintForStage());
        // GetField without binding flags finds public fields only, so renaming or hiding a
        // hintNmita field makes this throw at run time rather than fail to compile.
        typeof(tavrinhomescript).GetField($"hint{hint}mita")!.SetValue(game, true);
        world.Host.RunOperation("hintbotantap");
    }

    /// <summary>
    /// Any number without its own arm gets Stage17, so a new hint in the tables needs an arm here
    /// or the stage check in OpenFree fails.
    /// </summary>
    private static string StoreFor(int hint) => hint switch
    {
        1 => "",
        4 => Stage4,
        16 => Stage16,
        _ => Stage17,
    };

    /// <summary>
    /// Only direct children of the panel are taken, plus the faces. The gengobotan element is in
    /// neither group, so the expected rows leave it out.
    /// </summary>
    private static IEnumerable<string> Displayed(TestWorld world, int hint) =>
        world.Host.Screen!.DrawOrder
            .Where(e => e.IsVisible && (Faces.Contains(e.Name) || e.Parent?.Name == $"hint{hint}"))
            .Select(e => e.Name);

    /// <summary>
    /// hintbotan and hintpanels share the prefix but are excluded, so their being visible does not
    /// count as a hint on screen.
    /// </summary>
    private static bool IsHintElement(string name) =>
        (name.StartsWith("hint", StringComparison.Ordinal) && name is not ("hintbotan" or "hintpanels")) || name.StartsWith("tip", StringComparison.Ordinal)
        || Faces.Contains(name) || name == "gengobotan";

    private static bool Seen(tavrinhomescript game, int hint) => (bool)typeof(tavrinhomescript).GetField($"hint{hint}mita")!.GetValue(game)!;
}
