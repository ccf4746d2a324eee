namespace Parkside.Host;

/// <summary>An object whose operations a screen's taps may name: a controller, or a small behaviour beside it.</summary>
public abstract class OperationSource
{
    /// <summary>The methods marked <see cref="OperationAttribute"/>, by name; the binding generator writes it for each partial class.</summary>
    protected internal virtual void AddOperations(IDictionary<string, Action> into)
    {
    }

    /// <summary>The operations, the class's own before its bases'.</summary>
    public IReadOnlyDictionary<string, Action> Operations()
    {
        var into = new Dictionary<string, Action>(StringComparer.Ordinal);
        AddOperations(into);
        return into;
    }
}
