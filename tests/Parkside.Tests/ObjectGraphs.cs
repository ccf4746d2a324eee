using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Parkside.Tests;

/// <summary>
/// Compares two object graphs field by field, private fields and those of base classes too: the same shape, the
/// same values, each object of one paired with one object of the other. An object both reach is shared and
/// equal; a type in <c>outside</c> is not looked into.
/// </summary>
internal sealed class ObjectGraphs(params Type[] outside)
{
    private readonly Dictionary<object, object> _paired = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where the graphs first differ, as a path of field names from the roots; none when they are the same.</summary>
    public string? Difference(object? a, object? b) => Compare(a, b, "root", 0);

    private string? Compare(object? a, object? b, string path, int depth)
    {
        if (a is null || b is null)
        {
            return a is null && b is null ? null : $"{path}: {a ?? "null"} against {b ?? "null"}";
        }
        if (ReferenceEquals(a, b))
        {
            return null;
        }
        var type = a.GetType();
        if (type != b.GetType())
        {
            return $"{path}: a {type.Name} against a {b.GetType().Name}";
        }
        if (type.IsPrimitive || type.IsEnum || a is string or decimal)
        {
            return a.Equals(b) ? null : $"{path}: {a} against {b}";
        }
        if (outside.Any(t => t.IsAssignableFrom(type)) || a is Type or MemberInfo)
        {
            return null;
        }
        if (!type.IsValueType)
        {
            if (_paired.TryGetValue(a, out var known))
            {
                return ReferenceEquals(known, b) ? null : $"{path}: one object in one game, two in the other";
            }
            _paired[a] = b;
        }
        if (depth > 2000)
        {
            throw new InvalidOperationException($"{path}: a chain too deep to follow");
        }
        return a switch
        {
            Delegate d => d.Method == ((Delegate)b).Method ? Compare(d.Target, ((Delegate)b).Target, path + ".Target", depth + 1) : $"{path}: {d.Method.Name} against {((Delegate)b).Method.Name}",
            // Collections by what they hold: their spare room and change counters say nothing of the game.
            IDictionary map => Items(map.Keys.Cast<object>().Zip(map.Values.Cast<object>(), (k, v) => (object)(k, v)), ((IDictionary)b).Keys.Cast<object>().Zip(((IDictionary)b).Values.Cast<object>(), (k, v) => (object)(k, v)), path, depth),
            IList list => Items(list.Cast<object?>(), ((IList)b).Cast<object?>(), path, depth),
            _ when IsSet(type) => Items(((IEnumerable)a).Cast<object?>(), ((IEnumerable)b).Cast<object?>(), path, depth),
            _ => Fields(a, b, type, path, depth),
        };
    }

    private static bool IsSet(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() is var g && (g == typeof(HashSet<>) || g == typeof(Stack<>) || g == typeof(Queue<>));

    private string? Items(IEnumerable<object?> a, IEnumerable<object?> b, string path, int depth)
    {
        var (x, y) = (a.ToList(), b.ToList());
        if (x.Count != y.Count)
        {
            return $"{path}: {x.Count} items against {y.Count}";
        }
        for (var i = 0; i < x.Count; i++)
        {
            if (Compare(x[i], y[i], $"{path}[{i}]", depth + 1) is { } difference)
            {
                return difference;
            }
        }
        return null;
    }

    private string? Fields(object a, object b, Type type, string path, int depth)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsPointer || f.FieldType == typeof(IntPtr) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
                {
                    continue;
                }
                if (Compare(f.GetValue(a), f.GetValue(b), $"{path}.{Name(f)}", depth + 1) is { } difference)
                {
                    return difference;
                }
            }
        }
        return null;
    }

    private static string Name(FieldInfo f) =>
        f.IsDefined(typeof(CompilerGeneratedAttribute)) && f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)] : f.Name;
}
