/*
 * Makes a test case of each .scn file in the scenarios folder, played on the real content, and
 * checks how many frames the wait command takes. Files hands over bare file names, so
 * Scenario_passes joins the folder on again before it runs one.
 */
using Parkside.Play.Scenario;

namespace Parkside.Tests;

/// <summary>Every scenario under tests/scenarios plays the real game headless.</summary>
public class ScenarioFileTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the ordinal sort keeps the cases alike on every machine.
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

    [Theory]
    [InlineData("1", 30)]
    [InlineData("2", 60)]
    [InlineData("0.2", 6)]
    [InlineData("1.3", 39)]
    [InlineData("0.01", 1)]
    [InlineData("0", 0)]
    public void Wait_runs_the_whole_frames_its_seconds_need_from_any_frame(string seconds, int frames)
    {
        using var world = new TestWorld();
        var session = new ScenarioSession(() => world.Host, world.Host.Services.Store);
        session.Execute("title");
        for (var start = 0; start <= 150; start++)
        {
            // Now times 30 is the frame number. A wait of 0.01 s is 0.3 of a frame and takes 1;
            // 1.3 s must take 39, with no extra frame from a rounding error.
            var before = Math.Round(world.Host.Now * 30);
            session.Execute("wait " + seconds);
            Assert.Equal(before + frames, Math.Round(world.Host.Now * 30));
            session.Execute("frames 1");
        }
    }
}
