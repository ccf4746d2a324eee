using System.Diagnostics.CodeAnalysis;

namespace Parkside.Host;

/// <summary>Marks a public parameterless method as a tap operation that content may bind; nothing else is bindable.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class OperationAttribute : Attribute;

/// <summary>An object besides the controller whose operations a screen's taps may name.</summary>
/// <remarks>The annotation keeps the operations of every such type in the trimmed native build.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class OperationSource;
