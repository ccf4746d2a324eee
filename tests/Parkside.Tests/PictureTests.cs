/*
 * Loads small content folders and compares the shapes or the problem texts that come out. Apart
 * from the last two, the tests hand a YAML fragment to ShapesOf or ProblemsOf; both write it to
 * disk through Fixture and call ScreenLoader.Load, which returns a screen with flattened shapes or
 * throws a ContentException with its problems. Expected texts name file lines, so a change to the
 * text that Fixture writes shifts them. The last two tests build their own fixture, one for
 * ContentCheck and one that places the real pictures.
 */
using Parkside.Content;
using Parkside.Play.Proof;
using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>Palette names, placed pictures and repeats flatten into the plain shapes the renderer draws.</summary>
public class PictureTests
{
    private const string Palette = """
        grass: "#9BD17A"
        outline: "#3B3A36"
        red: "#E0524A"
        """;

    // A flag on a pole: its origin at the foot of the pole, its cloth a parameter.
    private const string Flag = """
        params:
          cloth: red
          mark: A
        shapes:
          - {rect: [-2, -40, 4, 40], fill: outline}
          - {poly: [2, -40, 22, -34, 2, -28], fill: $cloth}
          - {circle: [0, -44, 3], stroke: outline, width: 2}
          - {text: $mark, at: [8, -30], size: 10}
        """;

    /// <summary>
    /// Gives the flattened shapes of element 'e'. The fixture is disposed on return, so what comes
    /// back must not depend on the files still being there.
    /// </summary>
    private static IReadOnlyList<Shape> ShapesOf(string shapes, params (string File, string Text)[] files)
    {
        using var fx = Fixture(shapes, files);
        return ScreenLoader.Load(fx.Folder, "x", GameSetup.Game.Screens).Find("e")!.Shapes;
    }

    private static FixtureContent Fixture(string shapes, params (string File, string Text)[] files)
    {
        var fx = new FixtureContent()
            .With("palette.yaml", Palette)
            .With("screens/x.yaml", "controller: startscript\nparts:\n  - x/a.yaml\n")
            .With("screens/x/a.yaml", "elements:\n  - name: e\n    shapes:\n" + shapes);
        foreach (var (file, text) in files)
        {
            fx.With(file, text);
        }
        return fx;
    }

    /// <summary>
    /// Requires the load to fail, and returns the problems as text in the order in which the
    /// exception holds them.
    /// </summary>
    private static List<string> ProblemsOf(string shapes, params (string File, string Text)[] files)
    {
        using var fx = Fixture(shapes, files);
        var e = Assert.Throws<ContentException>(() => ScreenLoader.Load(fx.Folder, "x", GameSetup.Game.Screens));
        return e.Problems.Select(p => p.ToString()).ToList();
    }

    [Fact]
    public void Palette_names_and_literals_both_give_colours()
    {
        var shapes = ShapesOf("      - {rect: [0, 0, 10, 10], fill: grass, stroke: \"#11223380\"}\n");
        Assert.Equal(Rgba.TryParse("#9BD17A", out var grass) ? grass : default, shapes[0].Fill);
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 is about 0.502, compared
        // to three decimals.
        Assert.Equal(0x80 / 255f, shapes[0].Stroke!.Value.A, 3);
    }

    [Fact]
    public void An_unknown_colour_name_is_reported_at_its_line()
    {
        var problems = ProblemsOf("      - {rect: [0, 0, 10, 10], fill: grass}\n      - {rect: [0, 0, 10, 10], fill: grasss}\n");
        Assert.Equal(["content/screens/x/a.yaml:5: element 'e': rect fill: unknown colour 'grasss' (not in content/palette.yaml)"], problems);
    }

    [Fact]
    public void A_placed_picture_is_moved_scaled_mirrored_and_given_its_parameters()
    {
        var shapes = ShapesOf(
            "      - {picture: flag, at: [100, 200], scale: 2, flip: x, with: {cloth: grass, mark: F}}\n",
            ("pictures/flag.yaml", Flag));
        Assert.Equal(4, shapes.Count);
        // The pole: x -2..2 mirrored and doubled is -4..4 about 100; y -40..0 doubled is 120..200.
        Assert.Equal(ShapeKind.Rect, shapes[0].Kind);
        Assert.Equal([96f, 120f, 8f, 80f], shapes[0].Geometry);
        // The cloth now points left, in the colour passed in.
        Assert.Equal([96f, 120f, 56f, 132f, 96f, 144f], shapes[1].Geometry);
        Assert.Equal(Rgba.TryParse("#9BD17A", out var grass) ? grass : default, shapes[1].Fill);
        // Circles stay circles; the radius grows with the picture, the line weight stays.
        Assert.Equal((ShapeKind.Circle, 2f), (shapes[2].Kind, shapes[2].StrokeWidth));
        // The centre's y is 200 - 44 * 2 = 112, and the radius is 3 * 2 = 6.
        Assert.Equal([100f, 112f, 6f], shapes[2].Geometry);
        // Flipping moves the text's anchor but leaves the string as passed in; its size doubles
        // from 10 to 20.
        Assert.Equal(("F", 20f), (shapes[3].Text, shapes[3].TextSize));
        // The anchor [8, -30] lands at 100 - 8 * 2 = 84 and 200 - 30 * 2 = 140.
        Assert.Equal([84f, 140f], shapes[3].Geometry);
    }

    [Fact]
    public void Pictures_nest_and_pass_parameters_down()
    {
        // The first flag passes no mark and so falls back to the flag's own default, A. The $cloth
        // written here is the pair's parameter, handed on to the flag's parameter of the same
        // name.
        const string pair = """
            params:
              cloth: red
            shapes:
              - {picture: flag, with: {cloth: $cloth}}
              - {picture: flag, at: [50, 0], with: {cloth: $cloth, mark: B}}
            """;
        var shapes = ShapesOf("      - {picture: pair, at: [0, 100], with: {cloth: outline}}\n",
            ("pictures/flag.yaml", Flag), ("pictures/pair.yaml", pair));
        // A flag has four shapes, so indexes 0 to 3 are the first flag and 4 to 7 the second.
        Assert.Equal(8, shapes.Count);
        // The pair's offset adds 100 to y: -40, -34 and -28 become 60, 66 and 72.
        Assert.Equal([2f, 60f, 22f, 66f, 2f, 72f], shapes[1].Geometry);
        // The pole is fixed to outline, and the cloth gets outline from the screen through two
        // levels. Had a level dropped the parameter, the cloth would be red and differ.
        Assert.Equal(shapes[0].Fill, shapes[1].Fill);
        Assert.Equal(["A", "B"], shapes.Where(s => s.Kind == ShapeKind.Text).Select(s => s.Text));
        // Index 6 is the second flag's circle, whose centre x of 0 is moved by 50.
        Assert.Equal(50f, shapes[6].Geometry[0]);
    }

    [Fact]
    public void A_repeat_steps_or_turns_one_shape()
    {
        // Stripping the closing quotes' indent leaves the six spaces that Fixture needs, and the
        // blank last line gives the text its final newline. The four items yield 3, 4, 6 and 2
        // shapes, at indexes 0 to 2, 3 to 6, 7 to 12 and 13 to 14.
        var shapes = ShapesOf("""
                  - {rect: [0, 0, 10, 5], fill: grass, repeat: 3, step: [20, 0]}
                  - {circle: [0, -10, 2], fill: red, repeat: 4, turn: 90, about: [0, 0]}
                  - {rect: [0, 0, 4, 4], fill: red, repeat: [2, 3], step: [10, 5]}
                  - {rect: [0, 0, 10, 2], fill: red, repeat: 2, turn: 45}

            """);
        // The count includes the unmoved shape, so a repeat of 3 gives offsets 0, 20 and 40.
        Assert.Equal([[0f, 0f, 10f, 5f], [20f, 0f, 10f, 5f], [40f, 0f, 10f, 5f]], shapes.Take(3).Select(s => s.Geometry));
        // A quarter turn clockwise on the screen (y down) carries the top to the right.
        Assert.Equal([[0f, -10f], [10f, 0f], [0f, 10f], [-10f, 0f]], shapes.Skip(3).Take(4).Select(s => s.Geometry[..2].Select(v => MathF.Round(v, 3)).ToArray()));
        // A repeat of [2, 3] is two across and three down, laid out row by row: x alternates
        // between 0 and 10 while y grows by 5 after each pair.
        Assert.Equal([0f, 10f, 0f, 10f, 0f, 10f], shapes.Skip(7).Take(6).Select(s => s.Geometry[0]));
        Assert.Equal([0f, 0f, 5f, 5f, 10f, 10f], shapes.Skip(7).Take(6).Select(s => s.Geometry[1]));
        // A rectangle turned off the axes becomes a polygon.
        Assert.Equal((ShapeKind.Rect, ShapeKind.Polygon), (shapes[13].Kind, shapes[14].Kind));
    }

    [Theory]
    [InlineData("a picture placing itself", "shapes:\n  - {picture: loop}\n", "", "content/pictures/loop.yaml:2: picture 'loop' places itself (loop → loop)")]
    [InlineData("two pictures placing each other", "shapes:\n  - {picture: other}\n", "shapes:\n  - {rect: [0, 0, 1, 1], fill: red}\n  - {picture: loop}\n",
        "content/pictures/other.yaml:3: picture 'loop' places itself (loop → other → loop)")]
    public void A_cycle_of_pictures_is_an_error(string what, string loop, string other, string expected)
    {
        var problems = ProblemsOf("      - {picture: loop}\n", ("pictures/loop.yaml", loop), ("pictures/other.yaml", other == "" ? "shapes: []\n" : other));
        Assert.True(problems.Contains(expected), $"{what}: expected '{expected}', found:\n{string.Join("\n", problems)}");
    }

    [Theory]
    [InlineData("{picture: nothere}", "content/screens/x/a.yaml:4: no picture 'nothere' (content/pictures/nothere.yaml does not exist)")]
    [InlineData("{picture: ../screens/x}", "content/screens/x/a.yaml:4: picture name '../screens/x': use lower-case letters, digits and '-'")]
    [InlineData("{picture: flag, with: {colour: red}}", "content/screens/x/a.yaml:4: picture 'flag' has no parameter 'colour'")]
    [InlineData("{rect: [0, 0, 1, 1], fill: $cloth}", "content/screens/x/a.yaml:4: element 'e': rect fill: '$cloth' names a parameter, and only a picture has parameters")]
    [InlineData("{rect: [0, 0, 1, 1], fill: red, repeat: 5000, step: [1, 0]}", "content/screens/x/a.yaml:4: element 'e': rect: repeat is a whole count from 1 to 1000")]
    [InlineData("{rect: [0, 0, 1, 1], fill: red, step: [1, 0]}", "content/screens/x/a.yaml:4: element 'e': rect: step, turn and about go with repeat")]
    public void A_broken_placement_is_reported_at_its_line(string shape, string expected)
    {
        var problems = ProblemsOf($"      - {shape}\n", ("pictures/flag.yaml", Flag));
        Assert.True(problems.Exists(p => p.StartsWith(expected, StringComparison.Ordinal)), $"expected '{expected}', found:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void The_content_check_names_each_property_written_at_its_default()
    {
        const string part = """
            elements:
              - name: uwagaki
                on: true
                catch: true
                shapes:
                  - {rect: [0, 0, 10, 10], stroke: red, width: 3}
                  - {picture: flag, scale: 1, with: {cloth: red}}
              - name: loadbotan
                tap: loadgametap
                catch: true
              - name: rebyubotan
            """;
        using var fx = new FixtureContent().With("palette.yaml", Palette).With("pictures/flag.yaml", Flag)
            .With("screens/x.yaml", "controller: startscript\nparts:\n  - x/a.yaml\n").With("screens/x/a.yaml", part);
        var problems = ContentCheck.Run(fx.Folder).Select(p => p.ToString()).ToList();
        Assert.Equal([
            "content/screens/x/a.yaml:3: element 'uwagaki': on: true is the default; leave it out",
            "content/screens/x/a.yaml:6: element 'uwagaki': rect: width 3 is the default; leave it out",
            "content/screens/x/a.yaml:7: element 'uwagaki': picture: scale 1 is the default; leave it out",
            "content/screens/x/a.yaml:7: picture 'flag': cloth: 'red' is the default; leave it out",
            "content/screens/x/a.yaml:10: element 'loadbotan': catch: an element with a tap or toggle catches taps; leave it out",
            "content/screens/x/a.yaml:8: element 'loadbotan': it can be tapped but has no area (0 × 0)",
        ], problems);
    }

    /// <summary>A picture no screen places yet is still checked, with its parameters at their defaults.</summary>
    [Fact]
    public void Every_shared_picture_draws_with_its_defaults()
    {
        var names = Directory.GetFiles(Path.Combine(TestWorld.RealContent.Root, "pictures"), "*.yaml").Select(Path.GetFileNameWithoutExtension).Order().ToList();
        Assert.NotEmpty(names);
        // Builds one screen with an element per picture, named after it. The placements have no
        // "with", so parameters keep their defaults.
        using var fx = new FixtureContent()
            .With("palette.yaml", File.ReadAllText(Path.Combine(TestWorld.RealContent.Root, "palette.yaml")))
            .With("screens/x.yaml", "controller: startscript\nparts:\n  - x/a.yaml\n")
            .With("screens/x/a.yaml", "elements:\n" + string.Concat(names.Select(n => $"  - name: {n}\n    shapes:\n      - {{picture: {n}}}\n")));
        // Copies whatever lies in the pictures folder, while the names above come from its YAML
        // files alone.
        foreach (var file in Directory.GetFiles(Path.Combine(TestWorld.RealContent.Root, "pictures")))
        {
            fx.With("pictures/" + Path.GetFileName(file), File.ReadAllText(file));
        }
        var screen = ScreenLoader.Load(fx.Folder, "x", GameSetup.Game.Screens);
        // A broken picture already makes the load throw; this catches one that loads but draws
        // nothing.
        Assert.All(names, n => Assert.NotEmpty(screen.Find(n!)!.Shapes));
    }
}
