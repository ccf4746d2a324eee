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

    /// <summary>Binds the fields; the operations are the controller's and then those of the screen's behaviours.</summary>
    public static IReadOnlyDictionary<string, Action> Bind(ScreenController controller, Screen screen, SoundBank sounds, params OperationSource[] sources)
    {
        var problems = new List<ContentProblem>();
        var controllerName = controller.GetType().Name;
        foreach (var field in FieldsOf(controller.GetType()))
        {
            object? value = null;
            string? missing = null;
            if (field.FieldType == typeof(SceneElement))
            {
                value = screen.Find(field.Name);
                missing = "has no element";
            }
            else if (field.FieldType == typeof(ItemToggle))
            {
                value = screen.Toggles.GetValueOrDefault(field.Name);
                missing = "has no item toggle (no element binds it with 'toggle:')";
            }
            else if (field.FieldType == typeof(SoundClip))
            {
                value = sounds.Clip(field.Name);
                missing = $"has no sound in {SoundBank.FileName}";
            }
            if (missing is null)
            {
                continue;
            }
            if (value is null)
            {
                problems.Add(new ContentProblem(screen.ManifestFile, screen.ControllerLine, $"{controllerName} field '{field.Name}' {missing}"));
            }
            else
            {
                field.SetValue(controller, value);
            }
        }
        var operations = OperationsOf(controller, controller.GetType());
        foreach (var source in sources)
        {
            foreach (var (name, op) in OperationsOf(source))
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
    }

    /// <summary>The elements a controller of this type binds, and so may show or hide: its element fields' names.</summary>
    public static IReadOnlySet<string> ElementNames(ScreenController controller) =>
        FieldsOf(controller.GetType()).Where(f => f.FieldType == typeof(SceneElement)).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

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
        where T : class => OperationsOf(target, typeof(T));

    private static Dictionary<string, Action> OperationsOf(OperationSource source) => OperationsOf(source, source.GetType());

    private static Dictionary<string, Action> OperationsOf(object target, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        var ops = new Dictionary<string, Action>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(ScreenController) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (m.IsDefined(typeof(OperationAttribute), inherit: false) && m.ReturnType == typeof(void) && m.GetParameters().Length == 0)
                {
                    ops.TryAdd(m.Name, m.CreateDelegate<Action>(target));
                }
            }
        }
        return ops;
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
