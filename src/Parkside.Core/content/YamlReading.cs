using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>Small helpers over YamlDotNet's node model that record problems with their line instead of throwing.</summary>
public sealed class YamlReading(string file, List<ContentProblem> problems)
{
    /// <summary>Lists and mappings inside one another; the deepest content needs a fraction of this.</summary>
    public const int MaxDepth = 64;

    public string File { get; } = file;

    public static int LineOf(YamlNode node) => (int)node.Start.Line;

    public void Problem(YamlNode node, string message) => problems.Add(new ContentProblem(File, LineOf(node), message));

    public void Problem(int line, string message) => problems.Add(new ContentProblem(File, line, message));

    /// <summary>Parses the file; a syntax error is recorded and gives null, as does text that could not be read.</summary>
    public YamlMappingNode? Load(string? text)
    {
        if (text is null)
        {
            return null;
        }
        var scanner = new Scanner(new StringReader(text));
        var parser = new CheckedParser(scanner);
        try
        {
            var stream = new YamlStream();
            stream.Load(parser);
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
        catch (RefusedYaml refused)
        {
            problems.Add(new ContentProblem(File, refused.Line, refused.Message));
            return null;
        }
        catch (YamlException ex)
        {
            problems.Add(new ContentProblem(File, (int)ex.Start.Line, "syntax error: " + ex.Message));
            return null;
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up this way, with no position, on a '[' or '{' left open across lines.
            var line = parser.OpenFlowLine ?? (int)scanner.CurrentPosition.Line;
            problems.Add(new ContentProblem(File, line, "syntax error: a '[' or '{' that is not closed"));
            return null;
        }
        catch (ArgumentException)
        {
            // The node model gives up this way on a mapping whose keys and values do not pair up (": a: b"),
            // which the parser lets through.
            problems.Add(new ContentProblem(File, parser.FailedLine, "syntax error: a key without its value, or a value without its key"));
            return null;
        }
    }

    /// <summary>
    /// Passes the parser's events on and stops at what content never needs: anchors and aliases (whose expansion
    /// can be made to explode), a second document, and nesting deeper than <see cref="MaxDepth"/>. The check
    /// runs as the events are read, so a deep or hostile file is refused before any of it is built.
    /// </summary>
    private sealed class CheckedParser(Scanner scanner) : IParser
    {
        private readonly Parser _parser = new(scanner);
        private readonly Stack<(bool Flow, int Line)> _open = new();
        private int _documents;

        public ParsingEvent? Current => _parser.Current;

        public int? OpenFlowLine => _open.Where(o => o.Flow).Select(o => (int?)o.Line).FirstOrDefault();

        /// <summary>Where the node model stopped: the start of the collection it was closing, else the last event.</summary>
        public int FailedLine { get; private set; } = 1;

        public bool MoveNext()
        {
            if (!_parser.MoveNext())
            {
                return false;
            }
            var e = _parser.Current!;
            var line = (int)e.Start.Line;
            FailedLine = line;
            if (e is AnchorAlias || e is NodeEvent { Anchor.IsEmpty: false })
            {
                throw new RefusedYaml(line, "anchors and aliases ('&' and '*') are not used in content; write the values out");
            }
            switch (e)
            {
                case DocumentStart when ++_documents > 1:
                    throw new RefusedYaml(line, "a second document ('---'); a file holds one");
                case MappingStart m:
                    Open(m.Style == MappingStyle.Flow, line);
                    break;
                case SequenceStart q:
                    Open(q.Style == SequenceStyle.Flow, line);
                    break;
                case MappingEnd or SequenceEnd:
                    FailedLine = _open.Pop().Line;
                    break;
            }
            return true;
        }

        private void Open(bool flow, int line)
        {
            _open.Push((flow, line));
            if (_open.Count > MaxDepth)
            {
                throw new RefusedYaml(line, $"nested more than {MaxDepth} levels deep");
            }
        }
    }

    private sealed class RefusedYaml(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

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
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            return f;
        }
        Problem(node, $"{what}: expected a number, found '{s}'");
        return null;
    }

    /// <summary>A number from min to max, both included.</summary>
    public float? Number(YamlNode node, string what, float min, float max)
    {
        var f = Number(node, what);
        if (f is { } v && (v < min || v > max))
        {
            Problem(node, max == float.MaxValue ? $"{what}: expected at least {min}, found {v}" : $"{what}: expected {min} to {max}, found {v}");
            return null;
        }
        return f;
    }

    /// <summary>The values at the given positions are sizes or radii, which cannot be negative; null when one is.</summary>
    public float[]? Sizes(YamlNode node, string what, float[]? values, params int[] positions)
    {
        if (values is not null && positions.FirstOrDefault(i => values[i] < 0, -1) is var bad and >= 0)
        {
            Problem(node, $"{what}: a size or radius cannot be negative, found {values[bad]}");
            return null;
        }
        return values;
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
            if (v is null)
            {
                return null;
            }
            values[i] = v.Value;
        }
        if (values.Length < min || (max is not null && values.Length > max) || (evenCount && values.Length % 2 != 0))
        {
            var wanted = max == min ? $"{min}" : max is null ? $"at least {min}" : $"{min} to {max}";
            Problem(node, $"{what}: expected {wanted}{(evenCount ? " (pairs)" : "")} numbers, found {values.Length}");
            return null;
        }
        return values;
    }
}
