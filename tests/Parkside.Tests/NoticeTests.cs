using System.Text.Json;

namespace Parkside.Tests;

/// <summary>Every component that reaches the shipped program is named in the notices that ship with it.</summary>
public sealed class NoticeTests
{
    [Fact]
    public void Every_package_and_framework_the_program_ships_has_a_notice()
    {
        var notices = File.ReadAllText(Path.Combine(TestWorld.RepoRoot, "THIRD-PARTY-NOTICES.md"));
        var missing = ShippedComponents().Where(name => !notices.Contains($"`{name}`", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, $"no notice in THIRD-PARTY-NOTICES.md for {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_licence_files_the_notices_point_to_are_there_and_travel_with_the_build()
    {
        var notices = File.ReadAllText(Path.Combine(TestWorld.RepoRoot, "THIRD-PARTY-NOTICES.md"));
        Assert.Contains("`content/fonts/OFL.txt`", notices);
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", File.ReadAllText(Path.Combine(TestWorld.RepoRoot, "content/fonts/OFL.txt")));
        Assert.StartsWith("MIT License", File.ReadAllText(Path.Combine(TestWorld.RepoRoot, "LICENSE")));
        // The program's build folder, which the tests run beside, has them as a player's folder does.
        foreach (var file in new[] { "LICENSE", "THIRD-PARTY-NOTICES.md", "content/fonts/OFL.txt" })
        {
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, file)), $"{file} is not in the build folder");
        }
    }

    /// <summary>
    /// From the desktop program's resolved dependency graph: each package with code or native libraries that
    /// are copied into the program (build-time tools carry none), and each framework it runs on.
    /// </summary>
    private static IEnumerable<string> ShippedComponents()
    {
        var assets = Path.Combine(TestWorld.RepoRoot, "src/Parkside/obj/project.assets.json");
        Assert.True(File.Exists(assets), $"{assets} is missing: restore the program first");
        using var json = JsonDocument.Parse(File.ReadAllText(assets));
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var target in json.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (var library in target.Value.EnumerateObject())
            {
                var ships = new[] { "runtime", "native", "runtimeTargets" }.Any(kind =>
                    library.Value.TryGetProperty(kind, out var files) && files.EnumerateObject().Any(f => !f.Name.EndsWith("/_._", StringComparison.Ordinal)));
                if (library.Value.GetProperty("type").GetString() == "package" && ships)
                {
                    names.Add(library.Name.Split('/')[0]);
                }
            }
        }
        foreach (var framework in json.RootElement.GetProperty("project").GetProperty("frameworks").EnumerateObject())
        {
            if (framework.Value.TryGetProperty("frameworkReferences", out var references))
            {
                names.UnionWith(references.EnumerateObject().Select(r => r.Name));
            }
        }
        Assert.Contains("Raylib-cs", names);
        return names;
    }
}
