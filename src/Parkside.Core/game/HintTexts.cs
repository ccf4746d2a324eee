/*
 * Reads the hint sheet from YAML, checks it, and adds its texts as shapes to the matching elements
 * of a screen. Attach looks for elements with hint names, calls Read for the sheet, pairs texts
 * with elements by name and reports whatever has no partner on either side. Read gathers sizes,
 * headings and hints through YamlReading, going on after most mistakes so that one run reports
 * many of them, and gives a sheet only if it added no problem. Attach and Shapes lean on that:
 * names are unique and each text has its heading.
 */
using System.Text.RegularExpressions;
using Parkside.Content;
using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside.Game;

/// <summary>
/// The texts of the hint panel, kept in content/hints.yaml so that writers edit them in one place. A screen
/// whose elements are named like hint3ja or tip3en gets each text as the picture of its element: a heading
/// (hint or answer, in that language) with the text below it. The line breaks are the writers' own. Each hint
/// and each answer also lists the steps it tells the player to take, each a saved progress flag or an element
/// that is on once the step is done, so that a check can hold every text to the state it is shown in.
/// </summary>
public static partial class HintTexts
{
    public const string FileName = "hints.yaml";
    /// <summary>
    /// The language codes serve both as keys in the YAML and as the ending of element names, so
    /// TextElementName has to accept the same ones.
    /// </summary>
    public const string Japanese = "ja";
    public const string English = "en";
    private const string StepsKey = "steps";

    /// <summary>Where the body starts below the top of its element, in heading heights.</summary>
    public const float BodyGap = 1.75f;

    /// <summary>
    /// A number with leading zeros matches here but finds no text: hint03ja is looked up as
    /// written, while the text numbered 3 is called hint3ja.
    /// </summary>
    [GeneratedRegex("^(hint|tip)([0-9]+)(ja|en)$")]
    private static partial Regex TextElementName();

    /// <summary>One text of one hint; <see cref="Kind"/> is "hint" or "tip", as in the element's name.</summary>
    public sealed record Text(string Kind, int Number, string Language, string Body, int Line, IReadOnlyList<string> Steps)
    {
        /// <summary>
        /// The key that joins a text to its element; "tip", 3 and "en" give tip3en.
        /// </summary>
        public string ElementName => $"{Kind}{Number}{Language}";
    }

    /// <summary>
    /// Headings are keyed by the kind as in element names, "hint" or "tip", not by the word
    /// "answer" that the YAML uses.
    /// </summary>
    public sealed record Sheet(float HeadingSize, float BodySize, IReadOnlyDictionary<(string Kind, string Language), string> Headings, IReadOnlyList<Text> Texts);

    /// <summary>Gives every hint text element of the screen its picture; a screen with none is left alone.</summary>
    internal static void Attach(ContentFolder content, Screen screen, List<ContentProblem> problems)
    {
        // Only these elements cause the sheet to be read, so mistakes in it go unreported for a
        // screen without any.
        var wanted = screen.DrawOrder.Where(e => TextElementName().IsMatch(e.Name)).ToList();
        if (wanted.Count == 0)
        {
            return;
        }
        var file = content.Relative(FileName);
        var sheet = Read(content, problems);
        if (sheet is null)
        {
            return;
        }
        // A repeated name would throw here; Read has already refused a sheet that gives the same
        // text twice.
        var texts = sheet.Texts.ToDictionary(t => t.ElementName, StringComparer.Ordinal);
        foreach (var e in wanted)
        {
            // Taking each text out as it is used leaves in the dictionary just those that no
            // element shows, which are reported after the loop. A screen with one hint element is
            // therefore expected to have elements for the whole sheet.
            if (!texts.Remove(e.Name, out var text))
            {
                problems.Add(new ContentProblem(e.SourceFile, e.SourceLine, $"element '{e.Name}': {file} has no text for it"));
                continue;
            }
            // The text goes after the shapes the element already has, which are kept.
            e.Shapes = [.. e.Shapes, .. Shapes(sheet, text)];
            // A step may name a flag or an element of this same screen; an element found only on
            // another screen is reported.
            foreach (var step in text.Steps.Where(s => !tavrinhomescript.ProgressFlagNames.Contains(s) && !screen.Contains(s)))
            {
                problems.Add(new ContentProblem(file, text.Line, $"hint {text.Number}: step '{step}' is neither a saved progress flag nor an element of '{screen.Name}'"));
            }
        }
        foreach (var left in texts.Values.OrderBy(t => t.Line))
        {
            problems.Add(new ContentProblem(file, left.Line, $"hint {left.Number}: the screen '{screen.Name}' has no element '{left.ElementName}' for this text"));
        }
    }

    /// <summary>The heading and the body of one text, anchored at the top left of its element.</summary>
    public static IEnumerable<Shape> Shapes(Sheet sheet, Text text)
    {
        // The heading is looked up without a check, so a sheet not made by Read must hold one for
        // the text's kind and language. With a heading size of 20 the body below starts at 35.
        yield return new Shape { Kind = ShapeKind.Text, Geometry = [0, 0], Text = sheet.Headings[(text.Kind, text.Language)], TextSize = sheet.HeadingSize };
        yield return new Shape { Kind = ShapeKind.Text, Geometry = [0, sheet.HeadingSize * BodyGap], Text = text.Body, TextSize = sheet.BodySize };
    }

    /// <summary>Reads the file; null when it cannot be used, with the reasons added to the problems.</summary>
    public static Sheet? Read(ContentFolder content, List<ContentProblem> problems)
    {
        var file = content.Relative(FileName);
        var y = new YamlReading(file, problems);
        if (!content.TryRead(file, out var source))
        {
            problems.Add(new ContentProblem(file, 1, "the hint texts are missing"));
            return null;
        }
        // The list may already hold problems from elsewhere, so success is judged by whether it
        // grows from here on, not by whether it is empty.
        var before = problems.Count;
        var root = y.Load(source);
        if (root is null)
        {
            return null;
        }
        float? headingSize = null, bodySize = null;
        var headings = new Dictionary<(string, string), string>();
        var texts = new List<Text>();
        foreach (var entry in root.Children)
        {
            switch (YamlReading.Key(entry))
            {
                case "size":
                    foreach (var kv in Mapping(y, entry.Value, "size"))
                    {
                        // A value that is not a number leaves the size null, so it is reported
                        // here and again by the check for both sizes below.
                        var size = y.Number(kv.Value, $"size: {YamlReading.Key(kv)}");
                        switch (YamlReading.Key(kv))
                        {
                            case "heading":
                                headingSize = size;
                                break;
                            case "body":
                                bodySize = size;
                                break;
                            default:
                                y.Problem(kv.Key, $"size: unknown size '{YamlReading.Key(kv)}' (heading or body)");
                                break;
                        }
                    }
                    break;
                case "headings":
                    foreach (var kv in Mapping(y, entry.Value, "headings"))
                    {
                        var kind = KindOf(y, kv.Key, "headings");
                        // Languages is walked even when the kind is unknown, because it records
                        // its problems only while it is enumerated.
                        foreach (var (language, body, _) in Languages(y, kv.Value, $"headings: {YamlReading.Key(kv)}"))
                        {
                            if (kind is not null)
                            {
                                headings[(kind, language)] = body;
                            }
                        }
                    }
                    break;
                case "hints":
                    if (entry.Value is YamlSequenceNode list)
                    {
                        foreach (var item in list.Children)
                        {
                            ReadHint(y, item, texts);
                        }
                    }
                    else
                    {
                        y.Problem(entry.Value, "hints: expected a list of hints");
                    }
                    break;
                default:
                    y.Problem(entry.Key, $"unknown property '{YamlReading.Key(entry)}'");
                    break;
            }
        }
        if (headingSize is null || bodySize is null)
        {
            y.Problem(root, "size: both a heading and a body size are needed");
        }
        foreach (var kind in new[] { "hint", "tip" })
        {
            foreach (var language in new[] { Japanese, English })
            {
                // A heading is asked for only where some text would use it: a sheet without
                // answers needs no answer headings.
                if (!headings.ContainsKey((kind, language)) && texts.Any(t => t.Kind == kind && t.Language == language))
                {
                    y.Problem(root, $"headings: no {language} heading for {(kind == "tip" ? "answer" : "hint")}");
                }
            }
        }
        // Two hints with the same number end up here, since both would give a text such as
        // hint3ja. The problem carries the line of the later one.
        foreach (var twice in texts.GroupBy(t => t.ElementName).Where(g => g.Count() > 1))
        {
            y.Problem(twice.Last().Line, $"hint {twice.First().Number}: its {twice.First().Language} {(twice.Key.StartsWith("tip", StringComparison.Ordinal) ? "answer" : "hint")} is given twice");
        }
        // The sizes cannot be null when a sheet is made, as a missing one has added a problem
        // above.
        return problems.Count > before ? null : new Sheet(headingSize!.Value, bodySize!.Value, headings, texts);
    }

    /// <summary>
    /// Adds the texts of one hint to the list, up to four: hint and answer in two languages.
    /// Without a usable number it adds none.
    /// </summary>
    private static void ReadHint(YamlReading y, YamlNode node, List<Text> into)
    {
        int? number = null;
        var found = new List<Text>();
        foreach (var kv in Mapping(y, node, "a hint"))
        {
            switch (YamlReading.Key(kv))
            {
                case "number":
                    if (y.Number(kv.Value, "number") is { } n)
                    {
                        // Numbers are read as floats, so 2.5 gets this far and is refused here, as
                        // are 0 and anything below.
                        if (n >= 1 && n == MathF.Floor(n))
                        {
                            number = (int)n;
                        }
                        else
                        {
                            y.Problem(kv.Value, $"number: expected a whole number from 1, found '{n}'");
                        }
                    }
                    break;
                case "hint" or "answer":
                    // From here on an answer is called "tip", to match the element names.
                    var kind = YamlReading.Key(kv) == "hint" ? "hint" : "tip";
                    // The steps are read once for each hint or answer and shared by its language
                    // versions, so a mistake in them is recorded once.
                    var steps = Steps(y, kv.Value, YamlReading.Key(kv));
                    foreach (var (language, body, line) in Languages(y, kv.Value, YamlReading.Key(kv)))
                    {
                        // The number may come after the texts in the mapping, so 0 holds its place
                        // until the whole hint has been read.
                        found.Add(new Text(kind, 0, language, body, line, steps));
                    }
                    break;
                default:
                    y.Problem(kv.Key, $"unknown property '{YamlReading.Key(kv)}' of a hint (number, hint, answer)");
                    break;
            }
        }
        // A number that was refused above ends here as well, and so gives two problems.
        if (number is null)
        {
            y.Problem(node, "a hint needs its number");
            return;
        }
        foreach (var language in new[] { Japanese, English })
        {
            if (!found.Any(t => t.Kind == "hint" && t.Language == language))
            {
                y.Problem(node, $"hint {number}: no {language} hint");
            }
            // An answer may be left out altogether, but one given in a single language needs the
            // other too.
            if (found.Any(t => t.Kind == "tip") && !found.Any(t => t.Kind == "tip" && t.Language == language))
            {
                y.Problem(node, $"hint {number}: no {language} answer");
            }
        }
        // Texts are passed on even when a language was found missing; the recorded problem already
        // keeps Read from returning a sheet.
        into.AddRange(found.Select(t => t with { Number = number.Value }));
    }

    /// <summary>The steps a hint or an answer tells the player to take: a list of names that may not be empty.</summary>
    private static IReadOnlyList<string> Steps(YamlReading y, YamlNode node, string what)
    {
        // The entry is null when the node is not a mapping, and a default pair with a null value
        // when the key is absent; the pattern below turns down both.
        var entry = (node as YamlMappingNode)?.Children.FirstOrDefault(kv => YamlReading.Key(kv) == StepsKey);
        if (entry?.Value is not YamlSequenceNode { Children.Count: > 0 } list)
        {
            // A value of the wrong form is reported at its own line, a missing one at the line of
            // the hint or answer it belongs to.
            y.Problem(entry?.Value ?? node, $"{what}: {StepsKey}: expected the list of steps it tells the player to take");
            return [];
        }
        // Scalar records a step that is not a single value and gives null for it, which OfType
        // then drops.
        return [.. list.Children.Select(s => y.Scalar(s, $"{what}: {StepsKey}")).OfType<string>()];
    }

    /// <summary>The texts of a mapping keyed by language; an empty text is a problem.</summary>
    private static IEnumerable<(string Language, string Body, int Line)> Languages(YamlReading y, YamlNode node, string what)
    {
        foreach (var kv in Mapping(y, node, what))
        {
            var language = YamlReading.Key(kv);
            // The steps sit among the languages in the same mapping and are read by Steps, so here
            // they are passed over.
            if (language == StepsKey)
            {
                continue;
            }
            if (language is not (Japanese or English))
            {
                y.Problem(kv.Key, $"{what}: unknown language '{language}' (ja or en)");
                continue;
            }
            // Only the end is trimmed, such as the line break that closes a YAML block text;
            // breaks and indents before it stay as written. A value that is not a scalar gives
            // null and is reported twice, by Scalar and as empty.
            var body = y.Scalar(kv.Value, $"{what}: {language}")?.TrimEnd();
            if (string.IsNullOrWhiteSpace(body))
            {
                y.Problem(kv.Value, $"{what}: the {language} text is empty");
                continue;
            }
            // The line where the value starts goes along, so that later problems with this text
            // can point to it.
            yield return (language, body, YamlReading.LineOf(kv.Value));
        }
    }

    /// <summary>
    /// Turns the YAML's word for a kind into the one used in element names, "answer" into "tip". An
    /// unknown word, or a key that is not a scalar, is recorded and gives null.
    /// </summary>
    private static string? KindOf(YamlReading y, YamlNode key, string what)
    {
        var name = (key as YamlScalarNode)?.Value;
        if (name is "hint" or "answer")
        {
            return name == "hint" ? "hint" : "tip";
        }
        y.Problem(key, $"{what}: unknown kind '{name}' (hint or answer)");
        return null;
    }

    /// <summary>
    /// The entries of a mapping, or none after recording a problem, so that callers can loop
    /// without a check. Unlike Languages this is no iterator: the problem is recorded at the call
    /// itself.
    /// </summary>
    private static IEnumerable<KeyValuePair<YamlNode, YamlNode>> Mapping(YamlReading y, YamlNode node, string what)
    {
        if (node is YamlMappingNode map)
        {
            return map.Children;
        }
        y.Problem(node, $"{what}: expected a mapping");
        return [];
    }
}
