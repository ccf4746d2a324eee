/*
 * Parses one picture file into its parameter defaults and its raw shape nodes. The shapes stay
 * unread YAML because their values can name parameters, which may differ from one placement to the
 * next; PictureLoader reads them anew each time. The reader Y is kept with them so that problems
 * found then are reported against the picture's own file.
 */
using YamlDotNet.RepresentationModel;

namespace Parkside.Content;

/// <summary>A picture of content/pictures/: its parameters with their defaults, and its shapes, not yet placed.</summary>
internal sealed record PictureFile(string Name, YamlReading Y, Dictionary<string, string> Defaults, YamlSequenceNode Shapes)
{
    public static PictureFile? Read(string name, YamlReading y, string text)
    {
        if (y.Load(text) is not { } root)
        {
            return null;
        }
        var defaults = new Dictionary<string, string>(StringComparer.Ordinal);
        YamlSequenceNode? shapes = null;
        foreach (var entry in root.Children)
        {
            switch (YamlReading.Key(entry))
            {
                case "params" when entry.Value is YamlMappingNode ps:
                    foreach (var p in ps.Children)
                    {
                        if (y.Scalar(p.Value, $"picture '{name}': params.{YamlReading.Key(p)}") is { } v)
                        {
                            defaults[YamlReading.Key(p)] = v;
                        }
                    }
                    break;
                // Reached when params is not a mapping, as the guarded case comes first; reading
                // goes on, without those parameters.
                case "params":
                    y.Problem(entry.Value, $"picture '{name}': params: expected a mapping of parameter names to default values");
                    break;
                case "shapes" when entry.Value is YamlSequenceNode list:
                    shapes = list;
                    break;
                case "shapes":
                    y.Problem(entry.Value, $"picture '{name}': shapes: expected a list of shapes");
                    return null;
                default:
                    y.Problem(entry.Key, $"picture '{name}': unknown property '{YamlReading.Key(entry)}'");
                    break;
            }
        }
        // Tested after the loop, so params and shapes may come in either order. An empty list
        // passes and gives a picture that adds no shapes.
        if (shapes is null)
        {
            y.Problem(root, $"picture '{name}' lists no shapes");
            return null;
        }
        return new PictureFile(name, y, defaults, shapes);
    }
}
