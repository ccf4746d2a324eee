/*
 * Turns a class declaration into a TypeModel, the plain values from which BindingGenerator emits
 * source. Read finds the role through the base types, sorts the fields by role and type, then
 * gathers sequences and operations. A broken rule becomes a Problem inside the model instead of an
 * exception; the generator reports it and emits no bindings for that class. Stray takes a separate
 * path that starts from the attribute, and covers marked methods whose class is neither a
 * controller nor a source.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Parkside.Generators;

/// <summary>Reads what the binding needs from a class: its role, its bound and state fields, operations and tuning fields.</summary>
internal static class TypeReader
{
    /// <summary>
    /// RoleOf compares these names with a plain ToDisplayString(), so they carry no "global::",
    /// unlike the keys of BoundTypes.
    /// </summary>
    public const string ControllerBase = "Parkside.Host.ScreenController";
    public const string SourceBase = "Parkside.Host.OperationSource";
    public const string BehaviourBase = "Parkside.Motion.MotionBehaviour";
    public const string OperationAttribute = "Parkside.Host.OperationAttribute";

    /// <summary>
    /// Looked up through NameOf, which writes "global::" and drops a nullable mark. A key in any
    /// other form would not match, and its field would be taken for state instead.
    /// </summary>
    private static readonly Dictionary<string, BoundKind> BoundTypes = new()
    {
        ["global::Parkside.Scene.SceneElement"] = BoundKind.Element,
        ["global::Parkside.Scene.ItemToggle"] = BoundKind.Toggle,
        ["global::Parkside.Sound.SoundClip"] = BoundKind.Clip,
    };

    /// <summary>
    /// Keeps the ? of a nullable reference in the type names stored in the model; the fully
    /// qualified format alone would drop it.
    /// </summary>
    private static readonly SymbolDisplayFormat TypeNames =
        SymbolDisplayFormat.FullyQualifiedFormat.AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    /// <summary>
    /// The format of each descriptor is just "{0}": Problem carries the finished sentence and
    /// ToDiagnostic passes it in as the one argument.
    /// </summary>
    public static readonly DiagnosticDescriptor BadOperation = new(
        "PSG001", "An operation is a public method without arguments or result",
        "{0}", "Binding", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NotPartial = new(
        "PSG002", "A class whose fields or operations are bound must be partial",
        "{0}", "Binding", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor StrayOperation = new(
        "PSG003", "An operation belongs to a screen controller or an operation source",
        "{0}", "Binding", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor ReadOnlyBinding = new(
        "PSG004", "A bound field cannot be read-only",
        "{0}", "Binding", DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Runs for each class declaration with a base list. The symbol merges all parts of a partial
    /// class, so two parts that both name a base give two equal models, and the generator keeps the
    /// first. Null means there is nothing to bind.
    /// </summary>
    public static TypeModel? Read(GeneratorSyntaxContext context, System.Threading.CancellationToken cancel)
    {
        if (context.SemanticModel.GetDeclaredSymbol((ClassDeclarationSyntax)context.Node, cancel) is not INamedTypeSymbol type)
        {
            return null;
        }
        var (role, roleBase) = RoleOf(type);
        // An abstract class is bound through the classes made from it.
        if (role is null || type.IsAbstract)
        {
            return null;
        }
        var problems = new List<Problem>();
        var bound = new List<BoundField>();
        var state = new List<StateField>();
        var flags = new List<string>();
        var tuning = new List<TuningField>();
        var caches = new List<CacheField>();
        foreach (var field in FieldsOf(type, role.Value, roleBase!))
        {
            // An auto-property's backing field is implicitly declared, so it has to be caught
            // before the skip below. A List<int> property is recorded, an int or string one is
            // not.
            if (!field.IsStatic && field.IsImplicitlyDeclared && field.AssociatedSymbol is IPropertySymbol cached && !field.Type.IsValueType
                && field.Type.SpecialType != SpecialType.System_String)
            {
                caches.Add(new CacheField(cached.Name, field.Name, field.Type.ToDisplayString(TypeNames)));
            }
            if (field.IsStatic || field.IsConst || field.IsImplicitlyDeclared)
            {
                continue;
            }
            if (role == Role.Behaviour)
            {
                // A behaviour takes public writable fields of type float, bool or SceneElement;
                // others are passed over without a problem. The continue keeps its fields out of
                // the bound and state lists.
                if (field.DeclaredAccessibility == Accessibility.Public && !field.IsReadOnly && TuningKindOf(field.Type) is { } kind)
                {
                    tuning.Add(new TuningField(field.Name, kind, field.Type.ToDisplayString(TypeNames)));
                }
                continue;
            }
            // Tested before state, so a field is one or the other, and without regard to
            // accessibility. In startscript, uwagaki is bound as Element and botanoto as Clip,
            // while tavrinsave1 goes on to become state.
            if (BoundTypes.TryGetValue(NameOf(field.Type), out var boundKind))
            {
                if (field.IsReadOnly)
                {
                    problems.Add(Problem.At(ReadOnlyBinding, $"{type.Name}.{field.Name} is bound by name from the screen and cannot be read-only", field.Locations.FirstOrDefault()));
                }
                else
                {
                    bound.Add(new BoundField(field.Name, boundKind));
                }
                continue;
            }
            // A read-only field cannot be assigned after construction, so it is not state to
            // restore.
            if (field.IsReadOnly)
            {
                continue;
            }
            // Strings are immutable and count as plain values beside the value types: an int or
            // string field gives false, a field holding a list or another class gives true.
            var isHandle = !field.Type.IsValueType && field.Type.SpecialType != SpecialType.System_String;
            state.Add(new StateField(field.Name, field.Type.ToDisplayString(TypeNames), isHandle));
            // A public bool is listed twice, as state above and as a flag here.
            if (field.DeclaredAccessibility == Accessibility.Public && field.Type.SpecialType == SpecialType.System_Boolean)
            {
                flags.Add(field.Name);
            }
        }
        var operations = new List<string>();
        var sequences = new List<string>();
        if (role != Role.Behaviour)
        {
            // GetMembers returns the members this class declares itself, so inherited sequences
            // and operations are not listed.
            sequences.AddRange(type.GetMembers().OfType<IMethodSymbol>().Where(IsSequence).Select(m => m.Name));
            foreach (var method in type.GetMembers().OfType<IMethodSymbol>().Where(IsOperation))
            {
                // A marked method that fails any of these tests is reported and left out.
                // startscript.newgametap passes: public, instance, void, no parameters.
                if (method.DeclaredAccessibility != Accessibility.Public || method.IsStatic || !method.ReturnsVoid || method.Parameters.Length > 0 || method.IsGenericMethod)
                {
                    problems.Add(Problem.At(BadOperation, $"{type.Name}.{method.Name} is marked as an operation but is not a public instance method without arguments or result", method.Locations.FirstOrDefault()));
                    continue;
                }
                operations.Add(method.Name);
            }
        }
        var partial = type.DeclaringSyntaxReferences.Any(r => r.GetSyntax(cancel) is ClassDeclarationSyntax c && c.Modifiers.Any(SyntaxKind.PartialKeyword));
        // Bindings are added to the class as another partial part. A behaviour goes into the
        // catalogue instead, so it need not be partial.
        if (!partial && role != Role.Behaviour)
        {
            problems.Add(Problem.At(NotPartial, $"{type.Name} is bound by name and must be declared partial", type.Locations.FirstOrDefault()));
        }
        // The global namespace becomes "" because its display string is not a usable name;
        // TypeModel.FullName relies on that to leave out the dot.
        return new TypeModel(
            role.Value,
            type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString(),
            type.Name,
            partial,
            SymbolEqualityComparer.Default.Equals(roleBase!.ContainingAssembly, type.ContainingAssembly),
            EquatableArray.From(bound),
            EquatableArray.From(operations),
            EquatableArray.From(flags),
            EquatableArray.From(state),
            EquatableArray.From(tuning),
            EquatableArray.From(sequences),
            EquatableArray.From(caches),
            EquatableArray.From(problems));
    }

    /// <summary>A method marked as an operation in a class that is neither a controller nor an operation source.</summary>
    public static Problem? Stray(GeneratorAttributeSyntaxContext context)
    {
        // The cast holds because the generator passes only method declarations here.
        var method = (IMethodSymbol)context.TargetSymbol;
        return RoleOf(method.ContainingType).Role is Role.Controller or Role.Source
            ? null
            : Problem.At(StrayOperation, $"{method.ContainingType.Name}.{method.Name} is marked as an operation, but {method.ContainingType.Name} is not a screen controller or an operation source, so no tap can reach it", method.Locations.FirstOrDefault());
    }

    /// <summary>A behaviour's tuning fields include those of the bases between it and the behaviour base; a controller's are its own.</summary>
    private static IEnumerable<IFieldSymbol> FieldsOf(INamedTypeSymbol type, Role role, INamedTypeSymbol roleBase)
    {
        // For a behaviour this climbs to the role base and stops before it, giving the most
        // derived class's fields first. For the other roles the step yields null, so the loop runs
        // once.
        for (var t = type; t is not null && !SymbolEqualityComparer.Default.Equals(t, roleBase); t = role == Role.Behaviour ? t.BaseType : null)
        {
            foreach (var field in t.GetMembers().OfType<IFieldSymbol>())
            {
                yield return field;
            }
        }
    }

    /// <summary>A timed sequence: an instance method without arguments that yields its waits.</summary>
    private static bool IsSequence(IMethodSymbol method) =>
        method.MethodKind == MethodKind.Ordinary && !method.IsStatic && method.Parameters.Length == 0 && !method.IsGenericMethod
        && method.ReturnType.ToDisplayString() == "System.Collections.Generic.IEnumerable<float>";

    private static bool IsOperation(IMethodSymbol method) =>
        method.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == OperationAttribute);

    /// <summary>
    /// Starts at the base type, so the role bases themselves have no role, while indirect
    /// descendants do. The matched symbol is returned too: FieldsOf stops at it and Read compares
    /// its assembly.
    /// </summary>
    private static (Role? Role, INamedTypeSymbol? Base) RoleOf(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            switch (t.ToDisplayString())
            {
                case ControllerBase:
                    return (Role.Controller, t);
                case SourceBase:
                    return (Role.Source, t);
                case BehaviourBase:
                    return (Role.Behaviour, t);
                default:
                    break;
            }
        }
        return (null, null);
    }

    /// <summary>
    /// Null keeps a field out of the tuning list, as for int or double. SceneElement? still counts
    /// as Element, since NameOf drops the mark.
    /// </summary>
    private static TuningKind? TuningKindOf(ITypeSymbol type) => type.SpecialType switch
    {
        SpecialType.System_Single => TuningKind.Number,
        SpecialType.System_Boolean => TuningKind.Flag,
        _ => NameOf(type) == "global::Parkside.Scene.SceneElement" ? TuningKind.Element : null,
    };

    /// <summary>The type's full name, whether or not it is marked as nullable.</summary>
    private static string NameOf(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
}
