/*
 * Turns YAML nodes into typed values and adds a ContentProblem to the caller's list for input it
 * cannot accept. Load comes first and gives the top mapping, whose nodes the caller then passes to
 * the typed readers. A null from a reader means the problem is already recorded, so the caller
 * need not report it again. Bool, Number and Colour take their text from Scalar, and Numbers reads
 * its items through Number.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Parkside.Platform;

/// <summary>Small helpers over YamlDotNet's node model that record problems with their line instead of throwing.</summary>
internal sealed class YamlReading(string file, List<ContentProblem> problems)
{
    public string File { get; } = file;

    public static int LineOf(YamlNode node) => (int)node.Start.Line;

    public void Problem(YamlNode node, string message) => problems.Add(new ContentProblem(File, LineOf(node), message));

    public void Problem(int line, string message) => problems.Add(new ContentProblem(File, line, message));

    /// <summary>Parses the file; a syntax error is recorded and gives null.</summary>
    public YamlMappingNode? Load(string text)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            if (stream.Documents.Count == 0)
            {
                problems.Add(new ContentProblem(File, 1, "the file is empty"));
                return null;
            }
            if (stream.Documents[0].RootNode is YamlMappingNode map)
            {
                return map;
            }
            Problem(stream.Documents[0].RootNode, "expected a mapping at the top of the file");
            return null;
        }
        catch (YamlException ex)
        {
            problems.Add(new ContentProblem(File, (int)ex.Start.Line, "syntax error: " + ex.Message));
            return null;
        }
    }

    /// <summary>
    /// A key that is itself a list or mapping gives an empty string, and no problem is recorded
    /// here.
    /// </summary>
    public static string Key(KeyValuePair<YamlNode, YamlNode> entry) => (entry.Key as YamlScalarNode)?.Value ?? "";

    public string? Scalar(YamlNode node, string what)
    {
        if (node is YamlScalarNode s && s.Value is not null)
        {
            return s.Value;
        }
        Problem(node, $"{what}: expected a single value");
        return null;
    }

    public bool? Bool(YamlNode node, string what)
    {
        var s = Scalar(node, what);
        if (s is null)
        {
            return null;
        }
        // TryParse ignores case, so "True" passes, but "yes" and "on" are refused.
        if (bool.TryParse(s, out var b))
        {
            return b;
        }
        Problem(node, $"{what}: expected true or false, found '{s}'");
        return null;
    }

    public float? Number(YamlNode node, string what)
    {
        var s = Scalar(node, what);
        if (s is null)
        {
            return null;
        }
        // The invariant culture reads "1.5" alike on every machine; IsFinite refuses "NaN" and
        // values too large for a float, such as "1e39".
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            return f;
        }
        Problem(node, $"{what}: expected a number, found '{s}'");
        return null;
    }

    public float[]? Numbers(YamlNode node, string what, int min, int? max = null, bool evenCount = false)
    {
        if (node is not YamlSequenceNode seq)
        {
            Problem(node, $"{what}: expected a list of numbers");
            return null;
        }
        var values = new float[seq.Children.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var v = Number(seq.Children[i], what);
            // Number has already recorded the bad item at its own line, so reading stops with one
            // problem for the list.
            if (v is null)
            {
                return null;
            }
            values[i] = v.Value;
        }
        if (values.Length < min || (max is not null && values.Length > max) || (evenCount && values.Length % 2 != 0))
        {
            // With min 4, the text is "4" for max 4, "at least 4" for no max and "4 to 8" for max
            // 8.
            var wanted = max == min ? $"{min}" : max is null ? $"at least {min}" : $"{min} to {max}";
            Problem(node, $"{what}: expected {wanted}{(evenCount ? " (pairs)" : "")} numbers, found {values.Length}");
            return null;
        }
        return values;
    }

    public Rgba? Colour(YamlNode node, string what)
    {
        var s = Scalar(node, what);
        if (s is null)
        {
            return null;
        }
        // The # is optional here, and six digits give full alpha. The message shows quotes because
        // YAML takes an unquoted # after a space as a comment.
        if (Rgba.TryParse(s, out var c))
        {
            return c;
        }
        Problem(node, $"{what}: expected a colour like \"#3B3A36\" or \"#3B3A36FF\", found '{s}'");
        return null;
    }
}
