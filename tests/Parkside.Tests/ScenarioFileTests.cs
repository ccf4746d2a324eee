using Parkside.Scenario;

namespace Parkside.Tests;

/// <summary>Every scenario under tests/scenarios plays the real game headless.</summary>
public class ScenarioFileTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(TestWorld.RepoRoot, "tests", "scenarios"), "*.scn").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Scenario_passes(string file)
    {
        var result = new ScenarioRunner(TestWorld.RealContent).Run(Path.Combine(TestWorld.RepoRoot, "tests", "scenarios", file));
        Assert.True(result.Passed, result.ToString());
    }
}
