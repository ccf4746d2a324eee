using System.Collections.Concurrent;
using Parkside.Content;
using Parkside.Scene;
using Parkside.Sound;

namespace Parkside.Host;

/// <summary>
/// Binds a controller's element, toggle and clip fields by name, and collects the operations that tap bindings
/// may name. Both come from the code the binding generator writes for each controller. Every unbound field or
/// binding is reported against the content.
/// </summary>
public static class ControllerBinder
{
    private static readonly ConcurrentDictionary<Type, int> OperationCounts = new();

    /// <summary>Binds the fields; the operations are the controller's and then those of the screen's behaviours.</summary>
    public static IReadOnlyDictionary<string, Action> Bind(ScreenController controller, Screen screen, SoundBank sounds, params OperationSource[] sources)
    {
        var problems = new List<ContentProblem>();
        var controllerName = controller.GetType().Name;
        controller.BindFields(new FieldBinder(controllerName, screen, sounds, problems));
        // Sized as the last binding of the same controller ended: a screen is bound again on every load.
        var operations = new Dictionary<string, Action>(OperationCounts.GetValueOrDefault(controller.GetType()), StringComparer.Ordinal);
        controller.AddOperations(operations);
        foreach (var source in sources)
        {
            foreach (var (name, op) in source.Operations())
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
        // Read before written: a write takes a lock, and the search binds on every core at once.
        if (OperationCounts.GetValueOrDefault(controller.GetType()) != operations.Count)
        {
            OperationCounts[controller.GetType()] = operations.Count;
        }
        return operations;
    }

    /// <summary>The elements a controller of this type binds, and so may show or hide: its element fields' names.</summary>
    public static IReadOnlySet<string> ElementNames(ScreenController controller) => controller.ElementFieldNames.ToHashSet(StringComparer.Ordinal);
}
