/*
 * Tests choice groups from the YAML to the running game. Load writes a manifest and two part files
 * into a temporary fixture and returns the loaded screen, or throws ContentException with the
 * problems found. The tests choose and clear members, copy a screen, break the YAML in one way at
 * a time and compare the reported line, and name a member that a later file supplies. The last one
 * uses the real game and checks that its hint panel shows a single text and a single face for each
 * button.
 */
using Parkside.Content;
using Parkside.Game;

namespace Parkside.Tests;

/// <summary>Groups of siblings of which at most one is on: how the content marks them, and what the game does with them.</summary>
public class ChoiceTests
{
    /// <summary>
    /// The order of the parts matters: b.yaml comes second, so its element can name dial, from
    /// a.yaml, as its parent.
    /// </summary>
    private const string Manifest = """
        controller: startscript
        parts:
          - c/a.yaml
          - c/b.yaml
        """;

    private const string PartA = """
        elements:
          - name: dial
            choices:
              - [one, two, three]
            children:
              - name: one
              - name: two
                on: false
              - name: three
                on: false
          - name: left
          - name: right
            on: false
        choices:
          - [left, right]
        """;

    // A later file may put children under an element whose choice names them.
    private const string PartB = """
        elements:
          - name: late
            parent: dial
            on: false
        """;

    /// <summary>
    /// The fixture is disposed on return, so the screen must not need its files after loading.
    /// </summary>
    private static Parkside.Scene.Screen Load(string partA, string? partB = null)
    {
        using var fx = new FixtureContent().With("screens/x.yaml", Manifest).With("screens/c/a.yaml", partA).With("screens/c/b.yaml", partB ?? PartB);
        return ScreenLoader.Load(fx.Folder, "x", GameSetup.Game.Screens);
    }

    [Fact]
    public void Choosing_turns_the_others_off_and_a_copy_has_choices_of_its_own()
    {
        var screen = Load(PartA);
        // A group is reached through any of its members; there is no lookup by a name of its own.
        var dial = screen.Find("one")!.Choice!;
        Assert.Equal(["one", "two", "three"], dial.Members.Select(m => m.Name));
        Assert.Same(screen.Find("left")!.Choice, screen.Find("right")!.Choice);
        dial.Choose(screen.Find("three")!);
        Assert.Equal("three", dial.Chosen?.Name);
        Assert.Equal(1, dial.OnCount);
        dial.Clear();
        // None on is a valid state: the rule is at most one, not exactly one.
        Assert.Null(dial.Chosen);
        // left belongs to a choice too, but to another group, and a group refuses an element that
        // is not its member.
        Assert.Throws<ArgumentException>(() => dial.Choose(screen.Find("left")!));

        var copy = screen.Copy();
        // The original was cleared before copying, so two is off in both; after this only the
        // copy's may be on.
        copy.Find("two")!.Choice!.Choose(copy.Find("two")!);
        Assert.True(copy.Find("two")!.IsOn);
        Assert.False(screen.Find("two")!.IsOn);
        Assert.Equal(screen.Choices.Count, copy.Choices.Count);
    }

    /// <summary>
    /// Continues the elements list of PartB, hence the added newline and the indentation. late sits
    /// under dial while free has no parent, yet both are top elements of the same file, so only the
    /// sibling rule is broken.
    /// </summary>
    private const string Strays = PartB + "\n" + """
          - name: free
            on: false
        choices:
          - [late, free]
        """;

    /// <summary>
    /// Each row changes one thing and gives the end of the expected message with its line. In the
    /// row with two on, removing the on: false of two is enough, because an element without that
    /// key starts on, as one does.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "a name that is no child", PartA.Replace("[one, two, three]", "[one, two, left]"), PartB, "a.yaml:4: element 'dial': choice names 'left', which is not a child of 'dial'" },
        { "one member alone", PartA.Replace("[one, two, three]", "[one]"), PartB, "a.yaml:4: element 'dial': a choice is a list of two or more names" },
        { "a member twice", PartA.Replace("[one, two, three]", "[one, two, one]"), PartB, "a.yaml:4: element 'dial': 'one' is in a choice already" },
        { "two on at the start", PartA.Replace("      - name: two\n        on: false\n", "      - name: two\n"), PartB, "a.yaml:4: element 'dial': at most one of a choice is on, but one and two are" },
        { "an element of another file", PartA.Replace("[left, right]", "[left, late]"), PartB, "a.yaml:15: the file: choice names 'late', which is not a top element of this file" },
        { "top elements under two parents", PartA, Strays, "b.yaml:8: the file: the members of a choice are siblings, but 'free' and 'late' have different parents" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_wrong_choice_stops_the_load_at_its_line(string what, string partA, string partB, string expected)
    {
        var problems = Assert.Throws<ContentException>(() => Load(partA, partB)).Problems;
        // The end is compared because the path before the file name is not part of the
        // expectation. Any is used since one fault may bring further problems with it.
        Assert.True(problems.Any(p => p.ToString().EndsWith(expected, StringComparison.Ordinal)), $"{what}: {string.Join("; ", problems)}");
    }

    [Fact]
    public void A_member_added_by_a_later_file_may_be_chosen()
    {
        // Here dial's choice names an element that its own file does not contain, so the names can
        // only be checked once the later part has been attached.
        var screen = Load(PartA.Replace("[one, two, three]", "[one, two, three, late]"));
        screen.Find("late")!.Choice!.Choose(screen.Find("late")!);
        // one starts on, so this shows that the late member takes part in switching the others
        // off.
        Assert.False(screen.Find("one")!.IsOn);
    }

    /// <summary>
    /// The hint panel shown again after the to-title question was answered no: it opens on the hint in Japanese,
    /// not on the English text it was left showing with the Japanese drawn over it.
    /// </summary>
    [Fact]
    public void A_hint_panel_opened_again_shows_one_text_and_one_face_of_each_button()
    {
        using var world = new TestWorld();
        world.Host.LoadScreen(GameSetup.GameScreen);
        world.Frame(41);
        var game = world.Controller<tavrinhomescript>();
        game.hint1mita = true;
        // The panel is opened, switched in language and answer, and left through the title
        // question; the final hintbotantap must then undo those switches.
        foreach (var op in new[] { "hintbotantap", "gengobotantap", "hintkotaekirikaetap", "gototitletap", "titleheno", "hintbotantap" })
        {
            world.Host.RunOperation(op);
        }
        // The whole list of lit children is compared, so a second text left on beneath the first
        // would fail as an extra name.
        Assert.Equal(["hint1ja"], game.hint1.Children.Where(e => e.IsOn).Select(e => e.Name));
        Assert.Equal(["eigobotan"], game.gengobotan.Children.Where(e => e.IsOn).Select(e => e.Name));
        Assert.Equal(["nihongokotaebotan"], game.hintkotaekirikaebotan.Children.Where(e => e.IsOn).Select(e => e.Name));
    }
}
