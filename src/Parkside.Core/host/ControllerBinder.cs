using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Parkside.Content;
using Parkside.Scene;
using Parkside.Sound;

namespace Parkside.Host;

/// <summary>
/// Binds a controller's element, toggle and clip fields by name, and collects the operations that
/// tap bindings may name. Every unbound field or binding is reported against the content.
/// </summary>
public static class ControllerBinder
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>What a type binds, found once: its element, toggle and clip fields, and its operation methods.</summary>
    private sealed record Plan(FieldInfo[] Elements, FieldInfo[] Toggles, FieldInfo[] Clips, MethodInfo[] Operations);

    // Every game loads its screens many times (the search thousands of times), and the reflection is the same each time.
    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> Operations = new();

    /// <summary>Binds the fields; the operations are the controller's and then those of the screen's behaviours.</summary>
    public static IReadOnlyDictionary<string, Action> Bind(ScreenController controller, Screen screen, SoundBank sounds, params OperationSource[] sources)
    {
        var problems = new List<ContentProblem>();
        var type = controller.GetType();
        var controllerName = type.Name;
        var plan = PlanOf(type);
        foreach (var field in plan.Elements)
        {
            Set(field, screen.Find(field.Name), "has no element");
        }
        foreach (var field in plan.Toggles)
        {
            Set(field, screen.Toggles.GetValueOrDefault(field.Name), "has no item toggle (no element binds it with 'toggle:')");
        }
        foreach (var field in plan.Clips)
        {
            Set(field, sounds.Clip(field.Name), $"has no sound in {SoundBank.FileName}");
        }
        var operations = OperationsOf(controller, plan.Operations);
        foreach (var source in sources)
        {
            foreach (var (name, op) in OperationsOf(source, MethodsOf(source)))
            {
                operations.TryAdd(name, op);
            }
        }
        foreach (var e in screen.DrawOrder)
        {
            if (e.TapOperation is { } op && !operations.ContainsKey(op))
            {
                problems.Add(new ContentProblem(e.SourceFile, e.SourceLine, $"element '{e.Name}': tap names no operation '{op}' of {controllerName}"));
            }
            if (e.TapOperation is null && e.Toggle is not null)
            {
                problems.Add(new ContentProblem(e.SourceFile, e.SourceLine, $"element '{e.Name}': an item slot needs a tap operation for its enlarged view"));
            }
        }
        if (problems.Count > 0)
        {
            throw new ContentException(problems);
        }
        return operations;

        void Set(FieldInfo field, object? value, string missing)
        {
            if (value is null)
            {
                problems.Add(new ContentProblem(screen.ManifestFile, screen.ControllerLine, $"{controllerName} field '{field.Name}' {missing}"));
            }
            else
            {
                field.SetValue(controller, value);
            }
        }
    }

    private static MethodInfo[] MethodsOf(OperationSource source) => OperationMethods(source.GetType());

    private static Plan PlanOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        if (Plans.TryGetValue(type, out var plan))
        {
            return plan;
        }
        var fields = FieldsOf(type).ToList();
        plan = new Plan(
            [.. fields.Where(f => f.FieldType == typeof(SceneElement))],
            [.. fields.Where(f => f.FieldType == typeof(ItemToggle))],
            [.. fields.Where(f => f.FieldType == typeof(SoundClip))],
            OperationMethods(type));
        return Plans.GetOrAdd(type, plan);
    }

    private static IEnumerable<FieldInfo> FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        for (var t = type; t is not null && t != typeof(ScreenController); t = t.BaseType)
        {
            foreach (var f in t.GetFields(InstanceMembers))
            {
                yield return f;
            }
        }
    }

    /// <summary>The target's tap operations: its methods marked <see cref="OperationAttribute"/>.</summary>
    public static Dictionary<string, Action> OperationsOf<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>(T target)
        where T : class => OperationsOf(target, OperationMethods(typeof(T)));

    private static Dictionary<string, Action> OperationsOf(object target, MethodInfo[] methods)
    {
        var ops = new Dictionary<string, Action>(methods.Length, StringComparer.Ordinal);
        foreach (var m in methods)
        {
            ops.TryAdd(m.Name, m.CreateDelegate<Action>(target));
        }
        return ops;
    }

    /// <summary>The operation methods of the type and its bases up to the controller's base, nearest first.</summary>
    private static MethodInfo[] OperationMethods([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type) =>
        Operations.TryGetValue(type, out var methods) ? methods : Operations.GetOrAdd(type, [.. FindOperationMethods(type)]);

    private static IEnumerable<MethodInfo> FindOperationMethods([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        for (var t = type; t is not null && t != typeof(ScreenController) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (m.IsDefined(typeof(OperationAttribute), inherit: false) && m.ReturnType == typeof(void) && m.GetParameters().Length == 0)
                {
                    yield return m;
                }
            }
        }
    }

    /// <summary>The controller's flags: its public boolean fields, in declaration order.</summary>
    public static IEnumerable<FieldInfo> Flags([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => f.FieldType == typeof(bool));

    /// <summary>A boolean field of the controller (its flags), for scenarios and tests.</summary>
    public static FieldInfo? FlagField([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && f.FieldType == typeof(bool))
            {
                return f;
            }
        }
        return null;
    }
}
