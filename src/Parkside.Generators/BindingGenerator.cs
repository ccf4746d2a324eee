using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Parkside.Generators;

/// <summary>
/// Generates each screen controller's and operation source's binding (fields by name, the operations, the flags
/// and a copy of the controller's state) and the catalogue of motion behaviours with their tuning fields, so
/// that loading a screen binds with plain assignments and the native build needs no reflection.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var types = context.SyntaxProvider
            .CreateSyntaxProvider(static (node, _) => node is ClassDeclarationSyntax { BaseList: not null }, TypeReader.Read)
            .Where(static t => t is not null)
            .Select(static (t, _) => t!)
            .Collect();

        context.RegisterSourceOutput(types, static (output, all) =>
        {
            // A partial class may name its base in more than one part.
            foreach (var t in all.GroupBy(t => t.FullName).Select(g => g.First()))
            {
                foreach (var p in t.Problems)
                {
                    output.ReportDiagnostic(p.ToDiagnostic());
                }
                if (t.Role != Role.Behaviour && t.Partial && t.Problems.Length == 0)
                {
                    output.AddSource(t.Namespace + "." + t.Name + ".Bindings.g.cs", Emitter.Bindings(t));
                }
            }
        });

        // Only the assembly that declares the catalogue fills it in.
        var catalogue = context.CompilationProvider.Select(static (c, _) =>
            c.GetTypeByMetadataName(Emitter.CatalogueType) is { } t && SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, c.Assembly));
        context.RegisterSourceOutput(types.Combine(catalogue), static (output, pair) =>
        {
            var (all, hasCatalogue) = pair;
            if (hasCatalogue)
            {
                output.AddSource("Parkside.Motion.BehaviourTypes.g.cs", Emitter.Catalogue(all.Where(t => t.Role == Role.Behaviour).GroupBy(t => t.FullName).Select(g => g.First())));
            }
        });

        var strays = context.SyntaxProvider
            .ForAttributeWithMetadataName(TypeReader.OperationAttribute, static (node, _) => node is MethodDeclarationSyntax, static (c, _) => TypeReader.Stray(c))
            .Where(static p => p is not null);
        context.RegisterSourceOutput(strays, static (output, p) => output.ReportDiagnostic(p!.ToDiagnostic()));
    }
}
