/*
 * Checks the texts of the real content against the shipped font, and checks that a hint text file
 * that disagrees with its screen stops the load. The tests on real content walk the loaded
 * screens, or the hint sheet, measure glyphs, drawn sizes or line widths, and gather the offenders
 * in a list that must stay empty, so one failing run names them all. The texts of the ad cards
 * belong to no screen and are added by hand where glyphs and drawn sizes are checked. The last
 * test builds a small content folder of its own and expects the load to throw.
 */
using System.Text;
using Parkside.Content;
using Parkside.Desktop;
using Parkside.Scene;

namespace Parkside.Tests;

public class ContentTextTests
{
    /// <summary>The smallest text size on the canvas that still reads at the default window: an em of 12 px at 540 × 960.</summary>
    private const float SmallestReadable = Legibility.SmallestDrawnSize / Legibility.WindowScale;

    /// <summary>
    /// Static, so the font is read once for the class. It comes from the path the font atlas itself
    /// names, so the widths measured here belong to the font the game ships.
    /// </summary>
    private static readonly OpenTypeFont Font = new(TestWorld.RealContent.FullPath(FontAtlas.FontFile));

    /// <summary>
    /// Evaluated lazily and anew on each use: every enumeration loads the screens from disk again,
    /// and a screen that fails to load fails the test that enumerates it.
    /// </summary>
    private static IEnumerable<Screen> Screens => TestWorld.RealContent.ScreenNames().Select(n => ScreenLoader.Load(TestWorld.RealContent, n, GameSetup.Game.Screens));

    [Fact]
    public void Every_text_of_the_content_has_its_glyphs_in_the_shipped_font()
    {
        var texts = Screens
            .SelectMany(s => s.DrawOrder.SelectMany(e => e.Shapes.Where(sh => sh.Text is not null).Select(sh => (Where: $"{e.SourceFile}: {e.Name}", sh.Text!))))
            .Concat(AdCards.Texts.Select(t => (Where: "the ad cards", t)));
        // Goes by runes, so a character made of two UTF-16 units counts as one code point. Control
        // characters such as the line break are skipped because they need no glyph. Distinct keeps
        // a character that an element repeats from being listed twice.
        var missing = texts
            .SelectMany(t => t.Item2.EnumerateRunes().Where(r => !Rune.IsControl(r) && !Font.HasGlyph(r.Value)).Select(r => $"{t.Where}: '{r}' (U+{r.Value:X4})"))
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, "no glyph for:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_text_the_game_draws_has_an_em_of_at_least_12_px_in_the_default_window()
    {
        // An element's text is judged at the smallest scale the element reaches, so a pulsing text
        // has to be readable at its lowest point too. Ad card texts have no element, so their size
        // is only multiplied by the window scale.
        var small = Screens
            .SelectMany(s => s.DrawOrder.SelectMany(e => e.Shapes.Where(sh => sh.Text is not null)
                .Select(sh => (Where: $"{e.SourceFile}: {e.Name} '{Short(sh.Text!)}'", Size: Legibility.DrawnSize(sh, SmallestScale(e))))))
            .Concat(AdCards.TextSizes.Select(t => (Where: $"the ad cards: '{Short(t.Text)}'", Size: t.Size * Legibility.WindowScale)))
            .Where(t => t.Size < Legibility.SmallestDrawnSize)
            .Select(t => $"{t.Where} is drawn at {t.Size:0.0}")
            .ToList();
        Assert.True(small.Count == 0, $"{small.Count} texts below {Legibility.SmallestDrawnSize:0.0}:\n" + string.Join("\n", small));
    }

    /// <summary>The smallest scale the element is drawn at: its own, and the lower limit of a behaviour that pulses it.</summary>
    private static float SmallestScale(SceneElement e) =>
        e.Behaviours.Where(b => b.Name == nameof(Motion.kakudaisyukusyouScript)).Select(b => b.Values.TryGetValue("kagen", out var v) ? Convert.ToSingle(v.Value, System.Globalization.CultureInfo.InvariantCulture) : 1f)
            .Append(Legibility.ScaleOf(e)).Min();

    /// <summary>
    /// Line breaks become spaces so that each offender stays on one line of the failure message; a
    /// text over 20 characters is cut there and gets an ellipsis.
    /// </summary>
    private static string Short(string text) => text.Length <= 20 ? text.Replace('\n', ' ') : text[..20].Replace('\n', ' ') + "…";

    [Fact]
    public void The_hint_panels_and_the_links_fit_their_texts_at_a_readable_size()
    {
        // Compared for equality with each element's source file, so a moved or renamed file would
        // match nothing. The count of checked texts below turns that into a failure.
        var ours = new[] { "content/screens/gamegamen/hints.yaml", "content/screens/taitlegamen/links.yaml" };
        var problems = new List<string>();
        var checkedTexts = 0;
        foreach (var e in Screens.SelectMany(s => s.DrawOrder).Where(e => ours.Contains(e.SourceFile)))
        {
            foreach (var shape in e.Shapes.Where(s => s.Text is not null))
            {
                checkedTexts++;
                var lines = shape.Text!.Split('\n');
                var widest = lines.Max(l => Font.Width(l, shape.TextSize));
                // The first geometry value is the anchor, and the alignment says which part of the
                // text sits on it. With the anchor at 100 and a widest line of 60, the text spans
                // 70 to 130 centred, 40 to 100 right-aligned and 100 to 160 otherwise.
                var left = shape.Align switch
                {
                    TextAlign.Centre => shape.Geometry[0] - (widest / 2),
                    TextAlign.Right => shape.Geometry[0] - widest,
                    _ => shape.Geometry[0],
                };
                // The last line adds one em and each line before it a full line height: three
                // lines at size 28 reach 28 × (2 × LineHeight + 1) below the top.
                var bottom = shape.Geometry[1] + (shape.TextSize * (((lines.Length - 1) * ShapePainter.LineHeight) + 1));
                var r = e.LocalRect;
                // Text coordinates count from the element's own corner, so only the width and
                // height of its rectangle matter here.
                if (left < 0 || left + widest > r.W || shape.Geometry[1] < 0 || bottom > r.H)
                {
                    problems.Add($"{e.Name}: '{lines.MaxBy(l => Font.Width(l, shape.TextSize))}' needs {left:0}..{left + widest:0} x {shape.Geometry[1]:0}..{bottom:0} in {r.W:0} x {r.H:0}");
                }
                // Checked apart from the fit, so a text cannot be made to fit by shrinking it
                // below the readable size.
                if (shape.TextSize < SmallestReadable)
                {
                    problems.Add($"{e.Name}: size {shape.TextSize} is below {SmallestReadable}");
                }
            }
        }
        // Without this the test would pass when the filter finds no texts at all.
        Assert.True(checkedTexts > 60, $"only {checkedTexts} texts were found");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_line_of_a_hint_that_does_not_end_a_sentence_fills_most_of_the_panel()
    {
        var problems = new List<ContentProblem>();
        var sheet = Parkside.Game.HintTexts.Read(TestWorld.RealContent, problems)!;
        // The width of this one panel is the measure for the lines of all hint texts.
        var panel = ScreenLoader.Load(TestWorld.RealContent, GameSetup.GameScreen, GameSetup.Game.Screens).Find("hint1ja")!.LocalRect.W;
        // The last line of a body is left out because it may end anywhere. Any other line must end
        // a sentence or fill the share: in a panel 500 wide, a line of 390 that ends in
        // mid-sentence is reported, one of 400 is not. Each line needs at least one character, as
        // its last one is read.
        var early = sheet.Texts
            .SelectMany(t => t.Body.Split('\n').SkipLast(1).Select(line => (t, line)))
            .Where(x => !SentenceEnds.Contains(x.line[^1]) && Font.Width(x.line, sheet.BodySize) < FilledShare * panel)
            .Select(x => $"{x.t.ElementName}: '{x.line}' fills {Font.Width(x.line, sheet.BodySize) / panel:P0}")
            .ToList();
        Assert.True(early.Count == 0, string.Join("\n", early));
    }

    private const float FilledShare = 0.8f;
    /// <summary>
    /// Holds the Japanese and the ASCII forms, and the closing bracket, since a sentence may end
    /// inside brackets.
    /// </summary>
    private const string SentenceEnds = "。．.!?！？:：)）";

    [Theory]
    [InlineData("hints:\n  - number: 1\n    hint:\n      ja: あ\n", "size: both a heading and a body size are needed")]
    [InlineData("size: {heading: 36, body: 28}\nheadings: {hint: {ja: ヒント, en: Hint}}\nhints:\n  - number: 1\n    hint:\n      ja: あ\n      steps: [hint1]\n", "hint 1: no en hint")]
    [InlineData("size: {heading: 36, body: 28}\nheadings: {hint: {ja: ヒント, en: Hint}}\nhints:\n  - number: 2\n    hint: {ja: あ, en: a, steps: [hint1]}\n", "no text for it")]
    [InlineData("size: {heading: 36, body: 28}\nheadings: {hint: {ja: ヒント, en: Hint}, answer: {ja: 答え, en: Answer}}\nhints:\n  - number: 1\n    hint: {ja: あ, en: a, steps: [hint1]}\n    answer: {ja: い, en: b, steps: [hint1]}\n", "has no element 'tip1ja'")]
    [InlineData("size: {heading: 36, body: 28}\nheadings: {hint: {ja: ヒント, en: Hint}}\nhints:\n  - number: 1\n    hint: {ja: あ, en: '', steps: [hint1]}\n", "hint: the en text is empty")]
    [InlineData("size: {heading: 36, body: 28}\nheadings: {hint: {ja: ヒント, en: Hint}}\nhints:\n  - number: 1\n    hint: {ja: あ, en: a}\n", "hint: steps: expected the list of steps it tells the player to take")]
    [InlineData("size: {heading: 36, body: 28}\nheadings: {hint: {ja: ヒント, en: Hint}}\nhints:\n  - number: 1\n    hint: {ja: あ, en: a, steps: [hint1, akapen]}\n", "step 'akapen' is neither a saved progress flag nor an element of 's'")]
    public void A_hint_text_file_that_does_not_match_its_screen_stops_the_load(string hints, string message)
    {
        // The screen has hint1 with a ja and an en child and nothing else. That is why a hint
        // numbered 2 leaves hint1 without a text, and why an answer fails for want of 'tip1ja'.
        using var fixture = new FixtureContent()
            .With("screens/s.yaml", "controller: startscript\nparts:\n  - s/p.yaml\n")
            .With("screens/s/p.yaml", "elements:\n  - name: hint1\n    children:\n      - name: hint1ja\n      - name: hint1en\n")
            .With("hints.yaml", hints);
        var error = Assert.Throws<ContentException>(() => ScreenLoader.Load(fixture.Folder, "s", GameSetup.Game.Screens));
        // One matching problem is enough; the load may report others beside it.
        Assert.Contains(error.Problems, p => p.Message.Contains(message, StringComparison.Ordinal));
    }
}
