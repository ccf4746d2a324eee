using Parkside.Platform;

namespace Parkside.Tests;

/// <summary>Broken content stops the load with the file, the line and the element named.</summary>
public class ContentErrorTests
{
    private const string Manifest = """
        controller: startscript
        parts:
          - t/a.yaml
        """;

    private const string Good = """
        elements:
          - name: uwagaki
            catch: true
          - name: loadbotan
            tap: loadgametap
          - name: rebyubotan

        """;

    public static TheoryData<string, string, string> Broken() => new()
    {
        // what is broken, the part file, the problem expected
        { "field with no element", Good.Replace("  - name: rebyubotan\n", ""), "content/screens/x.yaml:1: startscript field 'rebyubotan' has no element" },
        { "duplicate name", Good + "  - name: loadbotan\n", "content/screens/t/a.yaml:7: element 'loadbotan': duplicate name" },
        { "unknown parent", Good + "  - name: lost\n    parent: nowhere\n", "content/screens/t/a.yaml:8: element 'lost': unknown parent 'nowhere'" },
        { "tap naming no operation", Good.Replace("tap: loadgametap", "tap: loadgametapp"), "content/screens/t/a.yaml:4: element 'loadbotan': tap names no operation 'loadgametapp'" },
        { "tap naming a method not marked as an operation", Good.Replace("tap: loadgametap", "tap: Awake"), "content/screens/t/a.yaml:4: element 'loadbotan': tap names no operation 'Awake'" },
        { "syntax error", Good + "  - name: c\n    on: true: false\n", "content/screens/t/a.yaml:8: syntax error" },
        { "bad colour", Good + "  - name: c\n    shapes:\n      - {rect: [0, 0, 1, 1], fill: \"#12\"}\n", "content/screens/t/a.yaml:9: element 'c': rect fill: expected a colour" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_problem_is_reported_as_file_line_message(string what, string part, string expected)
    {
        using var fx = new FixtureContent().With("screens/x.yaml", Manifest).With("screens/t/a.yaml", part);
        var problems = ContentCheck.Run(fx.Folder);
        Assert.True(problems.Exists(p => p.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{what}: expected a line starting '{expected}', found:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void The_shipped_content_is_valid()
    {
        Assert.Empty(ContentCheck.Run(TestWorld.RealContent));
    }
}
