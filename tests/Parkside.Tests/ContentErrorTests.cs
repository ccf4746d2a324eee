/*
 * Feeds broken screens and sound recipes to the loaders and checks the file, line and element that
 * each complaint names. Most cases start from a sound text, Manifest, Good or Sounds, and spoil
 * one thing in it, so the line number expected can be counted from that text. FixtureContent puts
 * the texts into a content folder, then ContentCheck.Run returns the problems as a list, while
 * ScreenLoader.Load and SoundBank.Load throw them in a ContentException. Expected texts are mostly
 * compared as the start of a problem, which leaves the rest of the message free to change.
 */
using System.Text;
using Parkside.Content;
using Parkside.Play.Proof;
using Parkside.Sound;

namespace Parkside.Tests;

/// <summary>Broken content stops the load with the file, the line and the element named.</summary>
public class ContentErrorTests
{
    /// <summary>
    /// Names t/a.yaml as the one part, which is where the tests put the text under test. Its
    /// controller startscript needs an element for its field rebyubotan, so the part must supply
    /// one.
    /// </summary>
    private const string Manifest = """
        controller: startscript
        parts:
          - t/a.yaml
        """;

    private const string Good = """
        elements:
          - name: uwagaki
            catch: true
          - name: loadbotan
            tap: loadgametap
          - name: rebyubotan

        """;

    public static TheoryData<string, string, string> Broken() => new()
    {
        // what is broken, the part file, the problem expected
        { "field with no element", Good.Replace("  - name: rebyubotan\n", ""), "content/screens/x.yaml:1: startscript field 'rebyubotan' has no element" },
        { "duplicate name", Good + "  - name: loadbotan\n", "content/screens/t/a.yaml:7: element 'loadbotan': duplicate name" },
        { "unknown parent", Good + "  - name: lost\n    parent: nowhere\n", "content/screens/t/a.yaml:8: element 'lost': unknown parent 'nowhere'" },
        { "tap naming no operation", Good.Replace("tap: loadgametap", "tap: loadgametapp"), "content/screens/t/a.yaml:4: element 'loadbotan': tap names no operation 'loadgametapp'" },
        { "tap naming a method not marked as an operation", Good.Replace("tap: loadgametap", "tap: Awake"), "content/screens/t/a.yaml:4: element 'loadbotan': tap names no operation 'Awake'" },
        { "syntax error", Good + "  - name: c\n    on: true: false\n", "content/screens/t/a.yaml:8: syntax error" },
        { "bad colour", Good + "  - name: c\n    shapes:\n      - {rect: [0, 0, 1, 1], fill: \"#12\"}\n", "content/screens/t/a.yaml:9: element 'c': rect fill: expected a colour" },
        { "unclosed [", Good + "  - name: c\n    rect: [0, 0, 1\n  - name: d\n", "content/screens/t/a.yaml:8: syntax error: a '[' or '{' that is not closed" },
        { "unclosed {", Good + "  - {name: c\n  - name: d\n", "content/screens/t/a.yaml:8: syntax error: a '[' or '{' that is not closed" },
        { "a key with no value", "elements:\n  : name: uwagaki\n    rect: [0, 0, 1, 1]\n", "content/screens/t/a.yaml:2: syntax error: a key without its value" },
        { "children 10,000 deep", Good + "  - name: c\n    children: " + Nested(10_000) + "\n", "content/screens/t/a.yaml:8: nested more than 64 levels deep" },
        { "an anchor", Good + "  - name: c\n    on: &yes true\n", "content/screens/t/a.yaml:8: anchors and aliases" },
        { "an alias as a key", Good + "  - name: c\n    *yes : 1\n", "content/screens/t/a.yaml:8: anchors and aliases" },
        { "a second document", Good + "---\nelements: []\n", "content/screens/t/a.yaml:7: a second document" },
        { "unknown behaviour", Good + "  - name: c\n    behaviours:\n      - tenguidouScript\n      - tenguScript\n", "content/screens/t/a.yaml:10: element 'c': no behaviour named 'tenguScript'" },
        { "negative rectangle", Good + "  - name: c\n    rect: [0, 0, -40, 40]\n", "content/screens/t/a.yaml:8: element 'c': rect: a size or radius cannot be negative, found -40" },
        { "negative radius", Good + "  - name: c\n    shapes:\n      - {circle: [5, 5, -5], fill: \"#FFFFFF\"}\n", "content/screens/t/a.yaml:9: element 'c': circle: a size or radius cannot be negative" },
        { "elements that are not a list", "elements: 3\n", "content/screens/t/a.yaml:1: elements: expected a list of elements" },
        { "an unknown property of the file", Good + "colour: red\n", "content/screens/t/a.yaml:7: unknown property 'colour'" },
        { "a file parent that is not a name", "parent: [a]\n" + Good, "content/screens/t/a.yaml:1: parent: expected a single value" },
        { "an element's parent that is not a name", Good + "  - name: c\n    parent: [a]\n", "content/screens/t/a.yaml:8: parent: expected a single value" },
        { "an element that is not a mapping", Good + "  - just a name\n", "content/screens/t/a.yaml:7: expected an element (a mapping with a name)" },
        { "an element without a name", Good + "  - rect: [0, 0, 1, 1]\n", "content/screens/t/a.yaml:7: an element has no name" },
        { "a child naming its parent", Good + "  - name: c\n    children:\n      - name: d\n        parent: c\n", "content/screens/t/a.yaml:10: element 'd': only a file's top elements name their parent" },
        { "children that are not a list", Good + "  - name: c\n    children: d\n", "content/screens/t/a.yaml:8: element 'c': children: expected a list of elements" },
        { "an unknown property of an element", Good + "  - name: c\n    colour: red\n", "content/screens/t/a.yaml:8: element 'c': unknown property 'colour'" },
        { "behaviours that are not a list", Good + "  - name: c\n    behaviours: tenguidouScript\n", "content/screens/t/a.yaml:8: element 'c': behaviours: expected a list" },
        { "a behaviour with two names", Good + "  - name: c\n    behaviours:\n      - {tenguidouScript: 1, kaerujyanpuScript: 2}\n", "content/screens/t/a.yaml:9: element 'c': a behaviour is a name, or a name with its tuning values" },
        { "a problem in a nested child", Good + "  - name: c\n    children:\n      - name: d\n        children:\n          - name: e\n            on: maybe\n", "content/screens/t/a.yaml:12: element 'e': on: expected true or false, found 'maybe'" },
        { "on written at its default", Good + "  - name: c\n    on: true\n", "content/screens/t/a.yaml:8: element 'c': on: true is the default; leave it out" },
        { "catch written where a tap catches anyway", Good + "  - name: c\n    tap: loadgametap\n    catch: true\n", "content/screens/t/a.yaml:9: element 'c': catch: an element with a tap or toggle catches taps; leave it out" },
        { "catch false written where nothing catches", Good + "  - name: c\n    catch: false\n", "content/screens/t/a.yaml:8: element 'c': catch: false is the default; leave it out" },
        { "negative text size", Good + "  - name: c\n    shapes:\n      - {text: hi, size: -32}\n", "content/screens/t/a.yaml:9: element 'c': text size: expected at least 1, found -32" },
        { "a line break in a name", Good + "  - name: \"a\\nb\"\n    parent: nowhere\n", "content/screens/t/a.yaml:8: element 'a\\nb': unknown parent 'nowhere'" },
    };

    public static TheoryData<string, string, string> BrokenManifests() => new()
    {
        // what is broken, the screen's own file, the problem expected
        { "parts that are not a list", "controller: startscript\nparts: t/a.yaml\n", "content/screens/x.yaml:2: parts: expected a list of files" },
        { "an unknown property", "controller: startscript\ncolour: red\nparts:\n  - t/a.yaml\n", "content/screens/x.yaml:2: unknown property 'colour'" },
        { "no controller", "parts:\n  - t/a.yaml\n", "content/screens/x.yaml:1: the screen names no controller" },
        { "a controller that is not a name", "controller: [a]\nparts:\n  - t/a.yaml\n", "content/screens/x.yaml:1: controller: expected a single value" },
        { "a controller the game does not have", "music: parkwalk\ncontroller: nosuchscript\nparts:\n  - t/a.yaml\n", "content/screens/x.yaml:2: no controller named 'nosuchscript'" },
        { "music that is not a name", "controller: startscript\nmusic: [a]\nparts:\n  - t/a.yaml\n", "content/screens/x.yaml:2: music: expected a single value" },
        { "music the sound table lacks", "controller: startscript\nmusic: nosuchmusic\nparts:\n  - t/a.yaml\n", "content/screens/x.yaml:1: music 'nosuchmusic' is not in content/sounds.yaml" },
        { "a part that is not a file name", "controller: startscript\nparts:\n  - [t/a.yaml]\n", "content/screens/x.yaml:3: part: expected a single value" },
        { "a part file that is missing", "controller: startscript\nparts:\n  - t/a.yaml\n  - t/b.yaml\n", "content/screens/x.yaml:4: part file 't/b.yaml' does not exist" },
    };

    [Theory]
    [MemberData(nameof(BrokenManifests))]
    public void Each_problem_of_a_screens_own_file_names_its_line(string what, string manifest, string expected)
    {
        using var fx = new FixtureContent().With("screens/x.yaml", manifest).With("screens/t/a.yaml", Good);
        // Run collects problems and does not throw, so one fault may bring others with it. The
        // test asks only that the expected one is among them, and prints the whole list when it is
        // not.
        var problems = ContentCheck.Run(fx.Folder);
        Assert.True(problems.Exists(p => p.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{what}: expected a line starting '{expected}', found:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void A_screen_that_does_not_exist_is_named_in_the_problem()
    {
        using var fx = new FixtureContent();
        var error = Assert.Throws<ContentException>(() => ScreenLoader.Load(fx.Folder, "nowhere", GameSetup.Game.Screens));
        Assert.Contains(error.Problems, p => p.ToString() == "content/screens/nowhere.yaml:1: no screen named 'nowhere'");
    }

    /// <summary>
    /// Builds lists within lists on a single line: depth 2 gives [{name: n, children: [{name: n,
    /// children: []}]}]. Because there is no line break, the problem is expected on the line where
    /// the children start, however deep the text goes. At 10,000 levels the reader must stop at its
    /// limit of 64 and not follow the nesting down.
    /// </summary>
    private static string Nested(int depth) =>
        string.Concat(Enumerable.Repeat("[{name: n, children: ", depth)) + "[]" + string.Concat(Enumerable.Repeat("}]", depth));

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_problem_is_reported_as_file_line_message(string what, string part, string expected)
    {
        // The counterpart of the test for screen files: Manifest is fixed and the part varies, so
        // the lines expected are mostly those of t/a.yaml.
        using var fx = new FixtureContent().With("screens/x.yaml", Manifest).With("screens/t/a.yaml", part);
        var problems = ContentCheck.Run(fx.Folder);
        Assert.True(problems.Exists(p => p.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{what}: expected a line starting '{expected}', found:\n{string.Join("\n", problems)}");
    }

    public static TheoryData<string, byte[], string> BrokenBytes() => new()
    {
        { "not UTF-8", [.. Encoding.UTF8.GetBytes(Good[..Good.IndexOf("  - name: loadbotan", StringComparison.Ordinal)]), 0xC3, 0x28, (byte)'\n'], "content/screens/t/a.yaml:4: the text is not UTF-8" },
        { "a NUL byte", Encoding.UTF8.GetBytes(Good + "  - name: c\n    shapes:\n      - {text: \"a\0b\"}\n"), "content/screens/t/a.yaml:9: the text holds a control character (U+0000)" },
        { "an escape", Encoding.UTF8.GetBytes(Good + "  - name: c\u001b[2J\n"), "content/screens/t/a.yaml:7: the text holds a control character (U+001B)" },
        { "over 1 MiB", Encoding.UTF8.GetBytes(Good + "  - name: c\n    shapes:\n      - {text: " + new string('x', TextFile.MaxBytes) + "}\n"), "content/screens/t/a.yaml:1: the file is" },
    };

    [Theory]
    [MemberData(nameof(BrokenBytes))]
    public void A_file_that_is_not_small_utf8_text_is_one_problem(string what, byte[] part, string expected)
    {
        using var fx = new FixtureContent().With("screens/x.yaml", Manifest);
        // The file is written directly so that the bytes reach the disk unaltered, and its folder
        // has to be made first.
        Directory.CreateDirectory(Path.Combine(fx.Root, "screens", "t"));
        File.WriteAllBytes(Path.Combine(fx.Root, "screens", "t", "a.yaml"), part);
        var problems = ContentCheck.Run(fx.Folder);
        // Exactly one problem is allowed here. A file refused as text must not be checked any
        // further: the first row also lacks the element rebyubotan, and complaining about that as
        // well would only hide the real cause.
        Assert.True(problems.Count == 1 && problems[0].ToString().StartsWith(expected, StringComparison.Ordinal),
            $"{what}: expected one line starting '{expected}', found:\n{string.Join("\n", problems)}");
    }

    private const string Sounds = """
        clips:
          beep:
            - {wave: sine, from: 880, dur: 0.1}
        music:
          tune:
            tempo: 100
            voices:
              - wave: sine
                notes: C5:1 D5:1
        """;

    public static TheoryData<string, string, string, string> BrokenSounds() => new()
    {
        // what is broken, the text replaced in the recipes above, its replacement, the problem expected
        { "a tone far into its clip", "dur: 0.1}", "dur: 0.1, at: 100000}", "content/sounds.yaml:3: clip 'beep': at: expected 0 to 10, found 100000" },
        { "tones that run past a clip's length", "    - {wave: sine, from: 880, dur: 0.1}", string.Concat(Enumerable.Repeat("    - {wave: sine, dur: 4}\n", 3)).TrimEnd(), "content/sounds.yaml:5: clip 'beep': this tone ends 12 s into the clip" },
        { "a pitch below 0", "from: 880", "from: -880", "content/sounds.yaml:3: clip 'beep': from: expected 0 to 20000" },
        { "a long attack", "dur: 0.1}", "dur: 0.1, attack: 60}", "content/sounds.yaml:3: clip 'beep': attack: expected 0 to 5" },
        { "tempo 0", "tempo: 100", "tempo: 0", "content/sounds.yaml:6: music 'tune': tempo: expected 20 to 400, found 0" },
        { "tempo 0.001", "tempo: 100", "tempo: 0.001", "content/sounds.yaml:6: music 'tune': tempo: expected 20 to 400" },
        { "tempo -104", "tempo: 100", "tempo: -104", "content/sounds.yaml:6: music 'tune': tempo: expected 20 to 400" },
        { "a tune of minutes", "C5:1 D5:1", string.Concat(Enumerable.Repeat("C5:64 ", 10)), "content/sounds.yaml:6: music 'tune': the tune lasts 384 s at this tempo" },
        { "an octave out of range", "C5:1", "C99999:1", "content/sounds.yaml:9: music 'tune': 'C99999:1' is not a note" },
        { "a note of no length", "C5:1", "C5:NaN", "content/sounds.yaml:9: music 'tune': 'C5:NaN' is not a note" },
        { "a note of no pitch", "C5:1", ":1", "content/sounds.yaml:9: music 'tune': ':1' is not a note" },
        { "a voice louder than 1", "- wave: sine", "- wave: sine\n        vol: 7", "content/sounds.yaml:9: music 'tune': vol: expected 0 to 1, found 7" },
        { "an unknown voice wave", "- wave: sine", "- wave: trumpet", "content/sounds.yaml:8: music 'tune': wave: sine, square, triangle, saw or noise" },
    };

    [Theory]
    [MemberData(nameof(BrokenSounds))]
    public void Each_sound_recipe_number_has_a_range(string what, string replaced, string replacement, string expected)
    {
        // Replace returns the text unchanged when it finds nothing, and the load would then
        // succeed and fail the test for a puzzling reason. This check points at the stale row
        // instead. Replace also changes each match it finds, so the text to replace should occur
        // once in Sounds.
        Assert.Contains(replaced, Sounds, StringComparison.Ordinal);
        using var fx = new FixtureContent().With("sounds.yaml", Sounds.Replace(replaced, replacement, StringComparison.Ordinal));
        // Loading must throw, and the exception's list must hold the expected problem, though
        // others may stand beside it.
        var problems = Assert.Throws<ContentException>(() => SoundBank.Load(fx.Folder)).Problems;
        Assert.True(problems.Any(p => p.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{what}: expected a line starting '{expected}', found:\n{string.Join("\n", problems)}");
    }

    /// <summary>
    /// The control for the table above: since the untouched recipes load, a failure there comes
    /// from the replacement and not from the base text.
    /// </summary>
    [Fact]
    public void The_recipes_of_the_sound_table_load_as_they_stand()
    {
        using var fx = new FixtureContent().With("sounds.yaml", Sounds);
        // ClipNames lists the clips and leaves out the music, so tune is not expected here.
        Assert.Equal(["beep"], SoundBank.Load(fx.Folder).ClipNames);
    }

    [Fact]
    public void The_shipped_content_is_valid()
    {
        // Runs the same check as the broken cases on the real content, where a single problem
        // fails the test and is shown in its message.
        Assert.Empty(ContentCheck.Run(TestWorld.RealContent));
    }
}
