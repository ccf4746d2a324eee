/*
 * Checks the layering of the core assembly in two ways and compares what it finds with the order
 * of Layers. SourceUses reads the source text for Parkside names, SignatureUses asks reflection
 * which types the members mention, and both yield triples of user, used namespace and place. The
 * first test turns each triple that points upward into a message and fails with the whole list.
 * The second looks at assembly references and method attributes, to keep the core and headless
 * play free of windowing and native calls.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Parkside.Tests;

/// <summary>
/// The rooms of the game's core and which way their doors open: each folder may use only the folders before
/// it in <see cref="Layers"/>. The core loads no native code, and headless play is a project of its own.
/// </summary>
public sealed partial class ArchitectureTests
{
    /// <summary>From the bottom up: the element model first, the game and its setup last.</summary>
    private static readonly string[] Layers =
    [
        "Parkside.Scene", "Parkside.Log", "Parkside.Content", "Parkside.Sound", "Parkside.Store", "Parkside.Motion",
        "Parkside.Ads", "Parkside.Host", "Parkside.Links", "Parkside.Game", "Parkside.Title", "Parkside",
    ];

    private static readonly Assembly CoreAssembly = typeof(GameSetup).Assembly;
    private static readonly Assembly PlayAssembly = typeof(Parkside.Play.Proof.Solver).Assembly;

    /// <summary>
    /// Relies on file-scoped namespaces: the line must start with the keyword and end in a
    /// semicolon.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// The group must be followed by a dot, so from Parkside.Scene.Screen it captures
    /// Parkside.Scene and leaves the type name out. The character before may be neither a word
    /// character nor a dot, which keeps a match from starting inside a longer name.
    /// </summary>
    [GeneratedRegex(@"(?:^using |[^\w.])(Parkside(?:\.[A-Z]\w*)*)\.[A-Z]?", RegexOptions.Multiline)]
    private static partial Regex ParksideName();

    [Fact]
    public void Each_room_of_the_core_uses_only_the_rooms_below_it()
    {
        var wrong = new List<string>();
        foreach (var (from, to, where) in SourceUses().Concat(SignatureUses()))
        {
            // Position in Layers is the rank. Parkside.Scene is 0 and Parkside.Log is 1, so Log
            // naming Scene passes (0 > 1 is false) while Scene naming Log is reported (1 > 0).
            var a = Array.IndexOf(Layers, from);
            var b = Array.IndexOf(Layers, to);
            if (a < 0)
            {
                // A new namespace has to be given its place in Layers, or its first use of another
                // room ends up here.
                wrong.Add($"{where}: the namespace {from} is no room of the core");
            }
            else if (b >= 0 && b > a)
            {
                wrong.Add($"{where}: {from} uses {to}, which lies above it");
            }
        }
        // One file can name the same room many times, so equal messages are folded into one.
        Assert.Empty(wrong.Distinct());
    }

    /// <summary>The namespaces each source file of the core names, by its usings and by fully qualified names.</summary>
    private static IEnumerable<(string From, string To, string Where)> SourceUses()
    {
        var root = Path.Combine(TestWorld.RepoRoot, "src", "Parkside.Core");
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")))
        {
            var text = File.ReadAllText(file);
            // Without a matching namespace line this is the empty string, which has no rank in
            // Layers and so is reported by the test.
            var own = NamespaceLine().Match(text).Groups[1].Value;
            foreach (Match m in ParksideName().Matches(text))
            {
                var name = m.Groups[1].Value;
                // Several layers can be prefixes of one name: Parkside.Scene.Screen fits both
                // Parkside and Parkside.Scene, and the longest is the room meant. The added dot
                // stops a layer from matching a namespace that merely begins with the same
                // letters.
                var used = Layers.Where(l => name == l || name.StartsWith(l + ".", StringComparison.Ordinal)).MaxBy(l => l.Length);
                if (used is not null && used != own && used != "Parkside")
                {
                    yield return (own, used, Path.GetRelativePath(TestWorld.RepoRoot, file));
                }
            }
        }
    }

    /// <summary>The namespaces of the core's own types that each type's members, bases and closures name.</summary>
    private static IEnumerable<(string From, string To, string Where)> SignatureUses()
    {
        // DeclaredOnly charges a member to the type that declares it, not to its heirs. Non-public
        // members are included because the variables a closure captures are fields of a hidden
        // nested type.
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in CoreAssembly.GetTypes())
        {
            // BaseType is null for an interface; Unwrap turns that null into nothing.
            var named = new List<Type?> { type.BaseType };
            named.AddRange(type.GetInterfaces());
            named.AddRange(type.GetFields(all).Select(f => f.FieldType));
            named.AddRange(type.GetProperties(all).Select(p => p.PropertyType));
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                named.AddRange(method.GetParameters().Select(p => p.ParameterType));
                if (method is MethodInfo m)
                {
                    named.Add(m.ReturnType);
                }
            }
            var from = OwnerNamespace(type);
            // Unwrapping comes before the assembly filter, so a framework list of a core type
            // still counts: the list is dropped and its argument stays.
            foreach (var to in named.SelectMany(Unwrap).Where(t => t.Assembly == CoreAssembly).Select(OwnerNamespace).Distinct())
            {
                if (to != from && to != "Parkside")
                {
                    yield return (from, to, type.FullName ?? type.Name);
                }
            }
        }
    }

    /// <summary>A nested or compiler-made type belongs to the namespace of the type it sits in.</summary>
    private static string OwnerNamespace(Type type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }
        return type.Namespace ?? "";
    }

    /// <summary>
    /// Breaks a type into the types it is made of, by recursion. A Dictionary&lt;string,
    /// Screen[]&gt; gives the dictionary, string and Screen.
    /// </summary>
    private static IEnumerable<Type> Unwrap(Type? type)
    {
        if (type is null)
        {
            yield break;
        }
        // Arrays, by-ref parameters and pointers are only wrappers, so the element type is yielded
        // in their place.
        if (type.HasElementType)
        {
            foreach (var t in Unwrap(type.GetElementType()))
            {
                yield return t;
            }
            yield break;
        }
        yield return type;
        if (type.IsGenericType)
        {
            foreach (var t in type.GetGenericArguments().SelectMany(Unwrap))
            {
                yield return t;
            }
        }
    }

    [Fact]
    public void The_core_and_headless_play_load_no_native_code_and_no_window()
    {
        foreach (var assembly in new[] { CoreAssembly, PlayAssembly })
        {
            var refs = assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
            Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.Ordinal));
            Assert.DoesNotContain(refs, r => r == typeof(Desktop.DesktopGame).Assembly.GetName().Name);
            // A DllImport shows in the method's attributes as the PinvokeImpl flag, while
            // LibraryImport is found by the name of its attribute.
            var native = assembly.GetTypes()
                .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                .Where(m => (m.Attributes & MethodAttributes.PinvokeImpl) != 0 || m.GetCustomAttributes().Any(a => a.GetType().Name is "LibraryImportAttribute" or "DllImportAttribute"))
                .Select(m => $"{m.DeclaringType}.{m.Name}");
            Assert.Empty(native);
        }
        // The dependency runs one way: headless play may reference the core, but not the reverse.
        Assert.DoesNotContain(CoreAssembly.GetReferencedAssemblies(), a => a.Name == PlayAssembly.GetName().Name);
    }
}
