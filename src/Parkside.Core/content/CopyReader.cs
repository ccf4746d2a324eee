/*
 * Turns the repeat and placement keys of a YAML mapping into affine transforms. Copies checks
 * which keys occur together, has Counts validate the repeat, then hands over to Stepped or Turned,
 * which build one transform per copy. Placement works apart from these and folds at, scale, rotate
 * and flip into a single transform. A null result means that no usable value was read, so callers
 * must not take it for the identity; the rules checked here add their own problem to the
 * YamlReading first. Values go through the PictureScope, and written defaults only earn a note.
 */
using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>Reads where a shape or picture goes: its repeats (stepped or turned) and a picture's placement.</summary>
internal sealed class CopyReader(PictureLoader pictures)
{
    /// <summary>
    /// Limits the product of the counts, not each one: [40, 30] would make 1200 copies and is
    /// refused.
    /// </summary>
    private const int MaxCopies = 1000;

    /// <summary>The placement of each copy, in the shape's own coordinates: one identity when the shape is not repeated.</summary>
    public List<Affine>? Copies(YamlReading y, YamlMappingNode map, string what, PictureScope scope)
    {
        // Scalar nodes compare by their text, so a fresh node finds the key; a missing key gives
        // null.
        YamlNode? Get(string key) => map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;
        var (repeat, step, turn, about) = (Get("repeat"), Get("step"), Get("turn"), Get("about"));
        if (repeat is null)
        {
            // Without repeat, the first of step, turn and about that is present is the one
            // reported.
            if ((step ?? turn ?? about) is { } stray)
            {
                y.Problem(stray, $"{what}: step, turn and about go with repeat");
                return null;
            }
            return [Affine.Identity];
        }
        // True when both are missing and also when both are given; exactly one of them must be
        // there.
        if ((step is null) == (turn is null))
        {
            y.Problem(repeat, $"{what}: repeat needs either a step [dx, dy] or a turn in degrees");
            return null;
        }
        if (Counts(y, repeat, what, scope) is not { } counts)
        {
            return null;
        }
        return step is not null ? Stepped(y, counts, step, about, what, scope) : Turned(y, counts, repeat, turn!, about, what, scope);
    }

    /// <summary>
    /// Gives one count for a plain number or two for a list, and null when unreadable or out of
    /// range. The length of the array matters later: Stepped lays a grid only for two counts, and
    /// Turned refuses them.
    /// </summary>
    private float[]? Counts(YamlReading y, YamlNode repeat, string what, PictureScope scope)
    {
        var counts = repeat is YamlSequenceNode ? scope.Numbers(y, repeat, what + " repeat", 2, 2) : scope.Number(y, repeat, what + " repeat") is { } n ? [n] : null;
        if (counts is null)
        {
            return null;
        }
        // A fraction such as 2.5 differs from its floor and is refused. The product is taken in
        // floats, so huge counts exceed the limit instead of overflowing an int, and the casts to
        // int in Stepped and Turned stay in range.
        if (counts.Any(c => c < 1 || c != MathF.Floor(c)) || counts.Aggregate(1f, (a, c) => a * c) > MaxCopies)
        {
            y.Problem(repeat, $"{what}: repeat is a whole count from 1 to {MaxCopies} (or [columns, rows])");
            return null;
        }
        // This also covers [1, 1]. It is only a note: the counts are still returned and give one
        // copy.
        if (counts.All(c => c == 1) && PictureScope.Written(repeat))
        {
            pictures.Note(y, repeat, $"{what}: repeat 1 is the default; leave it out");
        }
        return counts;
    }

    /// <summary>One count steps along both axes (a diagonal); [columns, rows] lays a grid.</summary>
    private static List<Affine>? Stepped(YamlReading y, float[] counts, YamlNode step, YamlNode? about, string what, PictureScope scope)
    {
        if (scope.Numbers(y, step, what + " step", 2, 2) is not { } d)
        {
            return null;
        }
        if (about is not null)
        {
            y.Problem(about, $"{what}: about goes with turn");
            return null;
        }
        var copies = new List<Affine>();
        var (columns, rows) = counts.Length == 2 ? ((int)counts[0], (int)counts[1]) : ((int)counts[0], 1);
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < columns; col++)
            {
                // With step [10, 5], repeat 3 gives (0, 0), (10, 5), (20, 10), while repeat [3, 2]
                // gives (0, 0), (10, 0), (20, 0) and then the same three at y 5. A single count
                // has one row, so the column number must drive both axes.
                copies.Add(counts.Length == 2 ? Affine.Translate(col * d[0], row * d[1]) : Affine.Translate(col * d[0], col * d[1]));
            }
        }
        return copies;
    }

    /// <summary>
    /// Makes each copy by turning the shape a further step about one centre. The first copy has
    /// angle 0 and stays where it was drawn; repeat 4 with turn 90 gives 0, 90, 180 and 270
    /// degrees.
    /// </summary>
    private List<Affine>? Turned(YamlReading y, float[] counts, YamlNode repeat, YamlNode turn, YamlNode? about, string what, PictureScope scope)
    {
        if (counts.Length != 1)
        {
            y.Problem(repeat, $"{what}: a turning repeat has one count");
            return null;
        }
        if (scope.Number(y, turn, what + " turn") is not { } degrees)
        {
            return null;
        }
        // Without about, the copies turn around the origin of the shape's own coordinates.
        float[] centre = [0, 0];
        if (about is not null)
        {
            if (scope.Numbers(y, about, what + " about", 2, 2) is not { } c)
            {
                return null;
            }
            centre = c;
            if (c[0] == 0 && c[1] == 0 && PictureScope.Written(about))
            {
                pictures.Note(y, about, $"{what}: about [0, 0] is the default; leave it out");
            }
        }
        var copies = new List<Affine>();
        for (var i = 0; i < (int)counts[0]; i++)
        {
            copies.Add(Affine.Rotate(i * degrees, centre[0], centre[1]));
        }
        return copies;
    }

    /// <summary>A placed picture's position, size, turn and mirror.</summary>
    public Affine? Placement(YamlReading y, YamlMappingNode map, string what, PictureScope scope)
    {
        // These defaults together make the identity, so a mapping with none of the keys leaves the
        // picture in place.
        double x = 0, yy = 0, sx = 1, sy = 1, degrees = 0;
        foreach (var kv in map.Children)
        {
            switch (YamlReading.Key(kv))
            {
                case "at":
                    if (scope.Numbers(y, kv.Value, what + " at", 2, 2) is not { } at)
                    {
                        return null;
                    }
                    (x, yy) = (at[0], at[1]);
                    pictures.NoteDefault(y, kv, x == 0 && yy == 0, $"{what}: at [0, 0]");
                    break;
                case "scale":
                    if (Scale(y, kv.Value, what, scope) is not { } s)
                    {
                        return null;
                    }
                    (sx, sy) = (s[0], s[1]);
                    pictures.NoteDefault(y, kv, sx == 1 && sy == 1, $"{what}: scale 1");
                    break;
                case "rotate":
                    if (scope.Number(y, kv.Value, what + " rotate") is not { } r)
                    {
                        return null;
                    }
                    degrees = r;
                    pictures.NoteDefault(y, kv, r == 0, $"{what}: rotate 0");
                    break;
                // Other keys are passed over without a problem, flip among them, which is read
                // after the loop.
                default:
                    break;
            }
        }
        // A null from Flip does not match the pattern, so a bad flip gives up the whole placement.
        if (Flip(y, map, what, scope) is not var (fx, fy))
        {
            return null;
        }
        // The factors are combined only after every key is read, so the order of keys in the
        // mapping has no effect, but the order of this product does. Flip enters as a sign on the
        // scale: scale 2 with flip x gives (-2, 2).
        return Affine.Translate(x, yy) * Affine.Rotate(degrees) * Affine.Scale(sx * fx, sy * fy);
    }

    /// <summary>
    /// One number scales both axes alike, so 2 becomes [2, 2]; a list gives x and y separately.
    /// Zero is refused along with negative sizes.
    /// </summary>
    private static float[]? Scale(YamlReading y, YamlNode value, string what, PictureScope scope)
    {
        var s = value is YamlSequenceNode ? scope.Numbers(y, value, what + " scale", 2, 2) : scope.Number(y, value, what + " scale") is { } one ? [one, one] : null;
        if (s is not null && (s[0] <= 0 || s[1] <= 0))
        {
            y.Problem(value, $"{what}: scale is positive (mirror with flip)");
            return null;
        }
        return s;
    }

    /// <summary>The mirror factors along x and y; none when the flip is written wrong.</summary>
    private static (int X, int Y)? Flip(YamlReading y, YamlMappingNode map, string what, PictureScope scope)
    {
        if (!map.Children.TryGetValue(new YamlScalarNode("flip"), out var flip))
        {
            return (1, 1);
        }
        switch (scope.Value(y, flip, what + " flip"))
        {
            case "x":
                return (-1, 1);
            case "y":
                return (1, -1);
            case "xy":
                return (-1, -1);
            // No value could be read, so there is no flip text to judge; the null goes on to
            // Placement.
            case null:
                return null;
            default:
                y.Problem(flip, $"{what}: flip is x (mirror left to right), y (upside down) or xy");
                return null;
        }
    }
}
