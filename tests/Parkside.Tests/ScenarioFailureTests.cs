using System.Diagnostics;
using Parkside.Play.Scenario;

namespace Parkside.Tests;

/// <summary>A scenario file that does not hold fails at its line with what was expected and found, and the run's exit code says so.</summary>
public sealed class ScenarioFailureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("parkside-scn-").FullName;

    private const string Started = "title\nclick newgamebotan\nwait 1.7\n";

    public static TheoryData<string, string, string, int> Files() => new()
    {
        // what the file does, its text, the line printed after PASS or FAIL and the path, the exit code
        { "holds", "title\nexpect screen taitlegamen\n", "", 0 },
        { "an expect that does not hold", "title\n# the new game has not been chosen\nexpect screen gamegamen\n", ":3: expected screen 'gamegamen', found taitlegamen", 1 },
        { "an element hidden, not visible", "title\nexpect hidden newgamebotan\n", ":2: expected 'newgamebotan' to be hidden, found visible", 1 },
        { "an unknown element", "title\nclick newgamebutton\n", ":2: the screen 'taitlegamen' has no element 'newgamebutton'", 1 },
        { "an unknown command", "title\npress newgamebotan\n", ":2: unknown command 'press'", 1 },
        { "a missing argument", "title\nclick\n", ":2: expected 'click ELEMENT'", 1 },
        { "a click through the fading overlay", "title\nclick newgamebotan\nwait 0.3\nclick titioyagawamigiyajirusi\n",
            ":4: click titioyagawamigiyajirusi: the tap at (664, 628) reaches uwagaki", 1 },
        { "a click through an open close-up", $"{Started}click titioyagawamigiyajirusi\nclick suidoutapzone\nclick suidougawamigiyajirusi\n",
            ":6: click suidougawamigiyajirusi: the tap at (664, 628) reaches suidouup", 1 },
        { "a click on what catches no tap", "title\nclick titlebackground\n", ":2: click titlebackground: the tap at (360, 640) reaches nothing", 1 },
        { "a clip counted", $"{Started}click hintbotan\nclick hintnobotan\nexpect played ketteikuriaon 3\n",
            ":6: expected 'ketteikuriaon' played 3 times, found 2 times (botanoto, ketteikuriaon, ketteikuriaon)", 1 },
        { "a clip that should not play", $"{Started}click hintbotan\nexpect not played ketteikuriaon\n", ":5: expected 'ketteikuriaon' not played, found it played once", 1 },
        { "a clip that does not exist", $"{Started}expect not played nosuchclip\n", ":4: there is no clip named 'nosuchclip'", 1 },
        { "the overlay's colour as the fade leaves it", "title\nclick newgamebotan\nwait 0.3\nexpect tint uwagaki FFFFFFFF\n",
            ":4: expected 'uwagaki' tinted FFFFFFFF, found FFFFFFEC", 1 },
        { "a colour that is not one", "title\nexpect tint newgamebotan white\n", ":2: a tint is eight hex digits RRGGBBAA, found 'white'", 1 },
        { "where an element is drawn", $"{Started}expect at hintbotan 8 9\n", ":4: expected 'hintbotan' drawn at (8, 9), found (8, 8)", 1 },
        { "the item bar's page", $"{Started}tap itempage2he\nexpect page 2\nexpect page 1\n", ":6: expected the item bar on page 1, found page 2", 1 },
        { "a page the bar does not have", $"{Started}expect page 3\n", ":4: the item bar has page 1 or 2, not '3'", 1 },
        { "the new expects holding", $"{Started}click hintbotan\nclick hintnobotan\nexpect played ketteikuriaon 2\nexpect not played kati\n"
            + "expect at hintbotan 8 8\nexpect tint uwagaki ffffff00\nexpect page 1\n", "", 0 },
        { "a wait of ages", "title\nwait 1e30\n", ":2: a wait is at most 3600 seconds, found '1e30'", 1 },
        { "frames for ages", "title\nframes 2000000000\n", ":2: frames runs at most 108000 frames (an hour), found '2000000000'", 1 },
        { "frames backwards", "title\nframes -5\n", ":2: frames needs a count of 0 or more, found '-5'", 1 },
        { "frames of no number", "title\nframes five\n", ":2: expected a whole number, found 'five'", 1 },
        { "a wait backwards", "title\nwait -1\n", ":2: expected a number of seconds, found '-1'", 1 },
        { "a wait of no number", "title\nwait NaN\n", ":2: expected a number of seconds, found 'NaN'", 1 },
        { "a NUL in a line", "title\nclick newgame\0botan\n", ":2: the text holds a control character (U+0000)", 2 },
        { "only comments", "# to do\n\n", ": the file has no commands", 2 },
        { "nothing", "", ": the file is empty (or not a regular file)", 2 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_file_prints_its_line_and_the_run_its_exit_code(string what, string text, string line, int exitCode)
    {
        var path = Path.Combine(_folder, "case.scn");
        File.WriteAllText(path, text);
        var (code, output, errors) = RunAll(path);
        var expected = line.Length == 0 ? $"PASS {path}" : $"FAIL {path}{line}";
        var closing = exitCode == 0 ? "1 passed, 0 failed" : "0 passed, 1 failed";
        Assert.True(output.SequenceEqual([expected, closing]),
            $"{what}: expected\n{expected}\n{closing}\nfound\n{string.Join("\n", output)}{errors}");
        Assert.Equal(exitCode, code);
    }

    [SkippableFact]
    public void Files_that_cannot_be_read_fail_and_the_others_still_run()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "needs symbolic links and named pipes");
        File.WriteAllText(Path.Combine(_folder, "b-holds.scn"), "title\n");
        File.CreateSymbolicLink(Path.Combine(_folder, "a-leads-nowhere.scn"), Path.Combine(_folder, "gone"));
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(_folder, "c-pipe.scn")))
        {
            mkfifo.WaitForExit();
        }
        // A pipe that is opened waits for a writer: a hang here is the fault.
        var run = Task.Run(() => RunAll(_folder));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the run waits on the pipe");
        var (code, output, _) = run.Result;
        Assert.Equal(4, output.Count);
        Assert.StartsWith($"FAIL {Path.Combine(_folder, "a-leads-nowhere.scn")}: cannot read the file", output[0], StringComparison.Ordinal);
        Assert.Equal($"PASS {Path.Combine(_folder, "b-holds.scn")}", output[1]);
        Assert.Equal($"FAIL {Path.Combine(_folder, "c-pipe.scn")}: the file is empty (or not a regular file)", output[2]);
        Assert.Equal("1 passed, 2 failed", output[3]);
        Assert.Equal(2, code);
    }

    [Fact]
    public void A_run_that_finds_nothing_to_check_exits_2_with_one_line()
    {
        var (code, output, errors) = RunAll(_folder);
        Assert.Empty(output);
        Assert.Equal($"no scenario files in {_folder}", errors.Trim());
        Assert.Equal(2, code);

        (code, output, errors) = RunAll(Path.Combine(_folder, "missing.scn"));
        Assert.Empty(output);
        Assert.Equal($"cannot read {Path.Combine(_folder, "missing.scn")}", errors.Trim());
        Assert.Equal(2, code);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Code, List<string> Output, string Errors) RunAll(string path)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = new ScenarioRunner(TestWorld.RealContent).RunAll([path], output, errors);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        return (code, lines, errors.ToString());
    }
}
