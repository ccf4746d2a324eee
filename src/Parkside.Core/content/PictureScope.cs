using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>
/// Where a shape's values are read: inside a placed picture a whole value "$name" stands for the picture's
/// parameter; outside any picture there are none.
/// </summary>
internal sealed record PictureScope(IReadOnlyDictionary<string, string>? Values)
{
    public static readonly PictureScope Outside = new((IReadOnlyDictionary<string, string>?)null);

    /// <summary>A value written out, not taken from a parameter: only those are worth a note when they equal the default.</summary>
    public static bool Written(YamlNode value) =>
        value is YamlSequenceNode seq ? seq.Children.All(Written) : value is not YamlScalarNode { Value: { } v } || !v.StartsWith('$');

    /// <summary>The scalar's text, with a whole-value "$name" replaced by the picture's parameter.</summary>
    public string? Value(YamlReading y, YamlNode node, string what)
    {
        if (y.Scalar(node, what) is not { } s)
        {
            return null;
        }
        if (!s.StartsWith('$') || node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.SingleQuoted })
        {
            return s;
        }
        var name = s[1..];
        if (Values is null)
        {
            y.Problem(node, $"{what}: '{s}' names a parameter, and only a picture has parameters");
            return null;
        }
        if (Values.TryGetValue(name, out var v))
        {
            return v;
        }
        y.Problem(node, $"{what}: unknown parameter '{s}' (this picture's are: {string.Join(", ", Values.Keys.Order(StringComparer.Ordinal))})");
        return null;
    }

    public float? Number(YamlReading y, YamlNode node, string what)
    {
        if (Value(y, node, what) is not { } s)
        {
            return null;
        }
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            return f;
        }
        y.Problem(node, $"{what}: expected a number, found '{s}'");
        return null;
    }

    public float[]? Numbers(YamlReading y, YamlNode node, string what, int min, int? max = null, bool evenCount = false)
    {
        if (node is not YamlSequenceNode seq)
        {
            y.Problem(node, $"{what}: expected a list of numbers");
            return null;
        }
        var values = new float[seq.Children.Count];
        for (var i = 0; i < values.Length; i++)
        {
            if (Number(y, seq.Children[i], what) is not { } v)
            {
                return null;
            }
            values[i] = v;
        }
        if (values.Length < min || (max is not null && values.Length > max) || (evenCount && values.Length % 2 != 0))
        {
            var wanted = max == min ? $"{min}" : max is null ? $"at least {min}" : $"{min} to {max}";
            y.Problem(node, $"{what}: expected {wanted}{(evenCount ? " (pairs)" : "")} numbers, found {values.Length}");
            return null;
        }
        return values;
    }
}
