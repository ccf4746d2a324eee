namespace Parkside.Host;

/// <summary>Marks a public parameterless method as a tap operation that content may bind; nothing else is bindable.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class OperationAttribute : Attribute;
