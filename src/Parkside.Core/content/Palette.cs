/*
 * Turns the palette file into a lookup from name to colour and resolves colour values against it.
 * Load comes first and skips each entry it has to report, so one bad line costs only that colour.
 * Resolve then answers for one value at a time, with the leading '#' deciding between a literal
 * and a name; null means the problem has been reported.
 */
using System.Text.RegularExpressions;
using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>The named colours of content/palette.yaml, so that pieces authored apart share one set of colours.</summary>
internal sealed partial class Palette
{
    public const string FileName = "palette.yaml";

    private readonly Dictionary<string, Rgba> _colours = new(StringComparer.Ordinal);

    private Palette(string file) => File = file;

    public string File { get; }

    /// <summary>
    /// The first character must be a letter: 'sky-2' passes, '2-sky' does not. As '#' cannot occur
    /// in a name, no name is mistaken for a literal in Resolve.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9-]*$")]
    internal static partial Regex NamePattern();

    /// <summary>Reads the palette; a missing file is an empty palette, so content may use literal colours only.</summary>
    public static Palette Load(ContentFolder content, List<ContentProblem> problems)
    {
        var rel = content.Relative(FileName);
        var palette = new Palette(rel);
        if (!content.TryRead(rel, out var text))
        {
            return palette;
        }
        var y = new YamlReading(rel, problems);
        // A blank file counts as an empty palette, like a missing one, so it is turned away before
        // the parser sees it.
        if (text.Trim().Length == 0 || y.Load(text) is not { } root)
        {
            return palette;
        }
        foreach (var entry in root.Children)
        {
            var name = YamlReading.Key(entry);
            if (!NamePattern().IsMatch(name))
            {
                y.Problem(entry.Key, $"colour name '{name}': use lower-case letters, digits and '-'");
                continue;
            }
            var value = y.Scalar(entry.Value, name);
            if (value is null)
            {
                continue;
            }
            // Only a literal is taken here, so one palette entry cannot refer to another by name.
            if (!value.StartsWith('#') || !Rgba.TryParse(value, out var c))
            {
                y.Problem(entry.Value, $"colour '{name}': expected \"#RRGGBB\" or \"#RRGGBBAA\", found '{value}'");
                continue;
            }
            palette._colours[name] = c;
        }
        return palette;
    }

    /// <summary>A literal "#RRGGBB[AA]" or a palette name; anything else is reported at the node.</summary>
    public Rgba? Resolve(YamlReading y, YamlNode at, string value, string what)
    {
        if (value.StartsWith('#'))
        {
            if (Rgba.TryParse(value, out var literal))
            {
                return literal;
            }
            y.Problem(at, $"{what}: expected a colour like \"#3B3A36\" or \"#3B3A36FF\", found '{value}'");
            return null;
        }
        if (_colours.TryGetValue(value, out var named))
        {
            return named;
        }
        y.Problem(at, $"{what}: unknown colour '{value}' (not in {File})");
        return null;
    }
}
