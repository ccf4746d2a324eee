using Parkside.Content;
using Parkside.Scene;
using YamlDotNet.RepresentationModel;

namespace Parkside.Motion;

/// <summary>
/// Every behaviour an element may carry, with the fields its content may set: a behaviour's public fields of
/// type float (a number), bool (true or false) or <see cref="SceneElement"/> (an element's name). The binding
/// generator lists every behaviour class of the game here, with a setter for each such field.
/// </summary>
public static partial class BehaviourTypes
{
    private static readonly Dictionary<string, BehaviourType> ByName = new(StringComparer.Ordinal);

    static BehaviourTypes() => AddGenerated();

    static partial void AddGenerated();

    private static void Add(BehaviourType type) => ByName.Add(type.Name, type);

    /// <summary>Every behaviour's name, in order.</summary>
    public static IEnumerable<string> Names => ByName.Keys.Order(StringComparer.Ordinal);

    public static BehaviourType? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The motions of a loaded screen in draw order, their elements' names resolved; a name with no element is a problem.</summary>
    public static MotionBehaviour[] Create(Screen screen, List<ContentProblem> problems)
    {
        var motions = new List<MotionBehaviour>();
        // Indexed: every copy of a screen makes its motions again, and most elements have none.
        var order = screen.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var e = order[i];
            var specs = e.Behaviours;
            for (var j = 0; j < specs.Count; j++)
            {
                if (Find(specs[j].Name)?.Create(e, specs[j], screen, problems) is { } motion)
                {
                    motions.Add(motion);
                }
            }
        }
        return [.. motions];
    }
}

/// <summary>One kind of behaviour: its name, the fields the content may set, and how to make one.</summary>
public sealed class BehaviourType
{
    private readonly Dictionary<string, TuningField> _fields;
    private readonly Func<MotionBehaviour> _make;

    internal BehaviourType(string name, Func<MotionBehaviour> make, IEnumerable<TuningField> fields)
    {
        Name = name;
        _fields = fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
        _make = make;
    }

    public string Name { get; }

    /// <summary>Reads a behaviour's tuning values, each checked against the field it sets.</summary>
    public Dictionary<string, BehaviourValue> ReadValues(YamlReading y, YamlNode? tuning, string element)
    {
        var values = new Dictionary<string, BehaviourValue>(StringComparer.Ordinal);
        if (tuning is null || tuning is YamlScalarNode { Value: null or "" })
        {
            return values;
        }
        if (tuning is not YamlMappingNode map)
        {
            y.Problem(tuning, $"element '{element}': {Name}: expected its tuning values, one per line");
            return values;
        }
        foreach (var kv in map.Children)
        {
            var key = YamlReading.Key(kv);
            var what = $"element '{element}': {Name}.{key}";
            if (!_fields.TryGetValue(key, out var field))
            {
                var known = _fields.Count == 0 ? "none" : string.Join(", ", _fields.Keys.Order(StringComparer.Ordinal));
                y.Problem(kv.Key, $"element '{element}': {Name} has no field '{key}' (its fields: {known})");
                continue;
            }
            object? value = field.Kind switch
            {
                TuningKind.Number => y.Number(kv.Value, what),
                TuningKind.Flag => y.Bool(kv.Value, what),
                _ => y.Scalar(kv.Value, what),
            };
            if (value is not null)
            {
                values[key] = new BehaviourValue(value, YamlReading.LineOf(kv.Value));
            }
        }
        return values;
    }

    internal MotionBehaviour Create(SceneElement e, BehaviourSpec spec, Screen screen, List<ContentProblem> problems)
    {
        var motion = _make();
        motion.Attach(e);
        foreach (var (key, value) in spec.Values)
        {
            var field = _fields[key];
            if (field.Kind == TuningKind.Element)
            {
                var name = (string)value.Value;
                if (screen.Find(name) is not { } target)
                {
                    problems.Add(new ContentProblem(e.SourceFile, value.Line, $"element '{e.Name}': {Name}.{key} names no element '{name}'"));
                    continue;
                }
                field.Set(motion, target);
            }
            else
            {
                field.Set(motion, value.Value);
            }
        }
        return motion;
    }
}
