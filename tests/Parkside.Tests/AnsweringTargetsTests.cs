using Parkside.Desktop;
using Parkside.Game;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;
using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>
/// The outlines and the keyboard's focus go only to what would answer a tap now: each reachable target's tap is
/// tried on the game and undone, as the search tries its moves.
/// </summary>
public sealed class AnsweringTargetsTests
{
    private static readonly string[] Sides = ["titioyagawa", "suidougawa", "tetubougawa", "jyangurujimugawa"];

    /// <summary>Plays the walkthrough up to the start of a step and runs the check there, on each side in turn.</summary>
    private static void AtStep(string step, Action<ScenarioSession, string> check)
    {
        var lines = File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent));
        var first = Walkthrough.Steps(lines).First(s => s.Name == step).Commands[0].Number;
        var checkedSides = 0;
        var result = Walkthrough.Play(TestWorld.RealContent, (session, number, _) =>
        {
            if (number != first)
            {
                return;
            }
            foreach (var side in Sides)
            {
                var screen = session.Host!.Screen!;
                check(session, side);
                session.Execute("click " + screen.DrawOrder.First(e => e.Name.EndsWith("migiyajirusi", StringComparison.Ordinal) && e.IsVisible).Name);
                checkedSides++;
            }
        });
        Assert.True(result.Result.Passed, result.Result.Message);
        Assert.Equal(Sides.Length, checkedSides);
    }

    private static List<string> Names(IEnumerable<SceneElement> elements) => elements.Select(e => e.Name).ToList();

    /// <summary>With the boxes emptied, the nest taken and the binoculars had, these places have nothing more to give.</summary>
    [Fact]
    public void Places_that_have_given_everything_are_left_out()
    {
        Dictionary<string, string[]> dead = new()
        {
            ["titioyagawa"] = ["titioyagawabentitaparea", "titioyagawahuusenkitaparea", "titioyagawahimawaritaparea"],
            ["suidougawa"] = ["suidouhakozone", "kurumazone", "osyaberizone", "hutonzone"],
            ["tetubougawa"] = ["sanrinsyazonehappaari", "kimawaribentizonehappaari"],
            ["jyangurujimugawa"] = ["jyangurujimugawamonookizone", "isiobujezone"],
        };
        AtStep("key", (session, side) =>
        {
            var host = session.Host!;
            var reachable = Names(TapTargets.Visible(host.Screen));
            var answering = Names(host.AnsweringTargets());
            Assert.All(dead[side], name => Assert.Contains(name, reachable));
            Assert.All(dead[side], name => Assert.DoesNotContain(name, answering));
            // The top bar, the medals' slot and the side's arrows always answer.
            string[] live = ["hintbotan", "savebotan", "outlinebotan", "gototitlebotan", "bgmbotan", "medaru5aikon"];
            Assert.All(live.Concat(reachable.Where(n => n.EndsWith("yajirusi", StringComparison.Ordinal))), name => Assert.Contains(name, answering));
        });
    }

    /// <summary>The father takes the five medals only when they are held out: selecting them makes him answer.</summary>
    [Fact]
    public void A_place_answers_once_the_item_it_takes_is_selected()
    {
        AtStep("key", (session, side) =>
        {
            if (side != "titioyagawa")
            {
                return;
            }
            var host = session.Host!;
            Assert.DoesNotContain("titioyataparea", Names(host.AnsweringTargets()));
            session.Execute("click medaru5aikon");
            Assert.Contains("titioyataparea", Names(host.AnsweringTargets()));
            host.Deselect();
        });
    }

    /// <summary>
    /// Before every line of the walkthrough the answering targets are worked out; the trials leave no trace: the
    /// screen, the controller's fields, the sequences, the store and the sounds are as they were, and the
    /// walkthrough still clears the park.
    /// </summary>
    [Fact]
    public void Trying_the_taps_changes_nothing_anywhere()
    {
        var tried = 0L;
        var result = Walkthrough.Play(TestWorld.RealContent, (session, _, _) =>
        {
            if (session.Host is not { Screen: { } screen, Controller: { } controller } host)
            {
                return;
            }
            var before = new ScreenState(screen);
            var revision = (screen.Revision, screen.StateRevision);
            var fields = controller.SaveFields();
            var sequences = host.Sequences.Save();
            var store = host.Services.Store.Values.ToDictionary();
            var played = ((RecordingAudio)host.Services.Audio).Played.Count;
            var opened = ((RecordingBrowser)host.Services.Browser).Opened.Count;
            var triedBefore = host.TapsTried;
            _ = host.AnsweringTargets();
            tried += host.TapsTried - triedBefore;
            Assert.True(before.Matches());
            Assert.Equal(revision, (screen.Revision, screen.StateRevision));
            Assert.Equal(fields, controller.SaveFields());
            Assert.True(host.Sequences.Matches(sequences));
            Assert.Equal(store, host.Services.Store.Values.ToDictionary());
            Assert.Equal(played, ((RecordingAudio)host.Services.Audio).Played.Count);
            Assert.Equal(opened, ((RecordingBrowser)host.Services.Browser).Opened.Count);
        });
        Assert.True(result.Result.Passed, result.Result.Message);
        Assert.True(tried > 1000, $"only {tried} taps were tried");
    }

    [Fact]
    public void Nothing_is_tried_while_the_outlines_are_off_and_nothing_has_the_focus()
    {
        using var world = new TestWorld();
        world.Host.LoadScreen(GameSetup.GameScreen);
        world.Frame(60);
        var marks = TargetMarks.Of(world.Host.Comforts, world.Host.Screen);
        Assert.Null(marks.Outlined);
        Assert.Equal(0, world.Host.TapsTried);
        world.Host.Comforts.ToggleOutlines();
        marks = TargetMarks.Of(world.Host.Comforts, world.Host.Screen);
        Assert.NotNull(marks.Outlined);
        var tried = world.Host.TapsTried;
        Assert.True(tried > 0);
        // Asked again on an unchanged game, the same list stands and nothing is tried again.
        world.Frame(30);
        Assert.Same(marks.Outlined, TargetMarks.Of(world.Host.Comforts, world.Host.Screen).Outlined);
        Assert.Equal(tried, world.Host.TapsTried);
    }
}
