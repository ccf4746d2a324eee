/*
 * Runs BindingGenerator inside the test process on small controllers held as strings. Compilation
 * builds the Roslyn input; Compile runs the generator, emits the result to memory and loads it,
 * while Generate keeps only the diagnostics. The first two tests create the loaded door class and
 * pass it to ControllerBinder.Bind with a screen made from the YAML constants, once complete and
 * once with an element missing. The others feed in misused declarations and expect an error with a
 * given id.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Parkside.Content;
using Parkside.Generators;
using Parkside.Host;

namespace Parkside.Tests;

/// <summary>The binding written at compile time: run on a small controller, compiled and loaded as the game's are.</summary>
public class BindingGeneratorTests
{
    /// <summary>
    /// The members are picked to tell the rules apart: a marked and an unmarked public method,
    /// public bools and a private int, two element fields and a sound field. The tests below count
    /// on these exact names.
    /// </summary>
    private const string Sample = """
        using Parkside.Host;
        using Parkside.Scene;
        using Parkside.Sound;

        namespace Sample;

        public sealed partial class door : ScreenController
        {
            public SceneElement root = null!;
            public SceneElement child = null!;
            public SoundClip kati = null!;
            public bool opened;
            public bool knocked;
            private int knocks;

            [Operation]
            public void open()
            {
                opened = true;
                knocks++;
                child.Hide();
            }

            // A public helper must not become a tap target by being public.
            public void Helper() => knocked = true;
        }
        """;

    private const string Screen = """
        controller: door
        parts:
          - d/door.yaml
        """;

    /// <summary>
    /// The element names must equal the SceneElement fields of the sample, since binding goes by
    /// name.
    /// </summary>
    private const string Parts = """
        elements:
          - name: root
            children:
              - name: child
                tap: open
        """;

    [Fact]
    public void Only_marked_methods_bind_and_the_fields_bind_by_name()
    {
        // The cast works because the sample is compiled against the very assembly that
        // ScreenController is loaded from here.
        var door = (ScreenController)Activator.CreateInstance(Compile(Sample).GetType("Sample.door")!)!;
        using var fx = new FixtureContent().With("screens/x.yaml", Screen).With("screens/d/door.yaml", Parts);
        var screen = ScreenLoader.Load(fx.Folder, "x", GameSetup.Game.Screens);

        var operations = ControllerBinder.Bind(door, screen, TestWorld.RealSounds.Value);

        // Helper is public as well but carries no Operation mark, so open is the only key.
        Assert.Equal(["open"], operations.Keys);
        Assert.Equal(["opened", "knocked"], door.FlagNames);
        // Null means that there is no such flag, as distinct from a flag that is false; knocks is
        // a private int.
        Assert.Null(door.Flag("knocks"));
        // Saved before the operation runs, so the later comparisons show both that open changes
        // the saved fields and that restoring brings them back.
        var before = door.SaveFields();
        operations["open"]();
        Assert.True(door.Flag("opened"));
        Assert.False(screen.Find("child")!.IsOn);
        Assert.NotEqual(before, door.SaveFields());
        door.RestoreFields(before);
        Assert.Equal(before, door.SaveFields());
        Assert.False(door.Flag("opened"));
    }

    [Fact]
    public void A_field_without_its_element_stops_the_load()
    {
        var door = (ScreenController)Activator.CreateInstance(Compile(Sample).GetType("Sample.door")!)!;
        // Only the element is renamed; the field in the class is still called child, so the lookup
        // by name finds nothing for it.
        using var fx = new FixtureContent().With("screens/x.yaml", Screen).With("screens/d/door.yaml", Parts.Replace("name: child", "name: kid"));
        var screen = ScreenLoader.Load(fx.Folder, "x", GameSetup.Game.Screens);

        // Single also proves that root and the sound field kati were bound without complaint.
        var problem = Assert.Single(Assert.Throws<ContentException>(() => ControllerBinder.Bind(door, screen, TestWorld.RealSounds.Value)).Problems);
        Assert.Equal("content/screens/x.yaml:1: door field 'child' has no element", problem.ToString());
    }

    /// <summary>
    /// Each row holds a label shown on failure, the member pasted into an otherwise correct partial
    /// controller, and the expected diagnostic id.
    /// </summary>
    public static TheoryData<string, string, string> Misuses => new()
    {
        { "an operation with an argument", "[Operation] public void open(int times) { }", "PSG001" },
        { "an operation with a result", "[Operation] public bool open() => true;", "PSG001" },
        { "a private operation", "[Operation] private void open() { }", "PSG001" },
        { "a read-only element field", "public readonly SceneElement root = null!;", "PSG004" },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void A_misused_binding_does_not_compile(string what, string member, string id)
    {
        // With two dollar signs single braces are plain text, so the class body needs no escaping
        // and only the doubled braces are filled in.
        var source = $$"""
            using Parkside.Host;
            using Parkside.Scene;
            public sealed partial class door : ScreenController
            {
                {{member}}
            }
            """;
        Assert.True(Generate(source).Any(d => d.Id == id && d.Severity == DiagnosticSeverity.Error), what);
    }

    /// <summary>
    /// The first source is a controller that is not partial; the second has the mark but does not
    /// derive from ScreenController.
    /// </summary>
    [Theory]
    [InlineData("public sealed class door : ScreenController { [Operation] public void open() { } }", "PSG002")]
    [InlineData("public sealed class door { [Operation] public void open() { } }", "PSG003")]
    public void Operations_live_in_partial_controllers_and_sources(string source, string id) =>
        Assert.Contains(Generate("using Parkside.Host;\n" + source), d => d.Id == id && d.Severity == DiagnosticSeverity.Error);

    /// <summary>
    /// The updated compilation is thrown away, so faulty source never has to be emitted; what comes
    /// back is what the generator itself reported.
    /// </summary>
    private static IEnumerable<Diagnostic> Generate(string source)
    {
        CSharpGeneratorDriver.Create(new BindingGenerator()).RunGeneratorsAndUpdateCompilation(Compilation(source), out _, out var diagnostics);
        return diagnostics;
    }

    private static Assembly Compile(string source)
    {
        CSharpGeneratorDriver.Create(new BindingGenerator()).RunGeneratorsAndUpdateCompilation(Compilation(source), out var output, out var generated);
        // A sample meant to load must draw no diagnostic from the generator, not even a warning.
        Assert.Empty(generated);
        using var image = new MemoryStream();
        var emitted = output.Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        return Assembly.Load(image.ToArray());
    }

    private static CSharpCompilation Compilation(string source)
    {
        // The runtime lists its assemblies in this one string, parted by the platform's path
        // separator. They stand in as references for the framework, and the core's assembly is
        // added to them.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = platform.Append(typeof(ScreenController).Assembly.Location).Select(p => MetadataReference.CreateFromFile(p));
        // A fresh assembly name for each call keeps samples loaded into the same process from
        // sharing an identity.
        return CSharpCompilation.Create(
            "Sample" + Guid.NewGuid().ToString("N"),
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
    }
}
