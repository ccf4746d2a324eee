/*
 * Tests the command line at two depths. Mistakes the parser can see are checked in this process
 * through CommandLine.Build and Run, which is quick enough for many rows. Mistakes that depend on
 * files, and failing scenarios, are run as a real process through GameProcess, so that exit code
 * and printed text are checked together. The help text is captured from the parser's own output.
 */
namespace Parkside.Tests;

/// <summary>
/// The command line as one piece: each option only where it acts, every usage error one plain line and exit 2,
/// every failed check exit 1.
/// </summary>
public sealed class CommandLineTests
{
    /// <summary>Mistakes the parser itself finds: the first one is the line said, and it names no .NET type.</summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "5")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "99x960")]
    [InlineData("--frames", "-1")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--fullscreen", "maybe")]
    [InlineData("monkey", "--seed", "abc", "--events", "3")]
    [InlineData("monkey", "--seed", "1", "--events", "0")]
    [InlineData("monkey", "--seed", "1", "--events", "2", "--seeds", "lots")]
    [InlineData("monkey", "--seed", "1")]
    [InlineData("monkey", "--seed", "1", "--events", "2", "--trace", "yes")]
    [InlineData("scenario")]
    [InlineData("scenario", "--data-dir", "saves")]
    [InlineData("validate", "--window", "540x960")]
    [InlineData("walkthrough", "--data-dir", "saves")]
    [InlineData("solve", "--fullscreen")]
    [InlineData("elements")]
    [InlineData("elements", "nosuchscreen")]
    [InlineData("elements", "gamegamen", "--record", "play.scn")]
    public void A_usage_error_is_found_before_anything_runs_and_said_plainly(params string[] args)
    {
        var parsed = CommandLine.Build().Parse(args);
        Assert.NotEmpty(parsed.Errors);
        // Only the first error is checked, as that is the one said to the user. It must be free of
        // .NET type names, which a parser's stock conversion messages tend to carry, and must fit
        // on one line.
        var said = parsed.Errors[0].Message;
        Assert.DoesNotContain("System.", said, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', said);
        // Run gets the same arguments as the parser did, so a mistake found in parsing must also
        // decide the exit code.
        Assert.Equal(CommandLine.Usage, CommandLine.Run(args));
    }

    /// <summary>
    /// The seed -3 shows that a negative number is taken as a value and not mistaken for an option.
    /// Parsing alone is tested, so the files named need not exist.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "saves", "--window", "720x1280", "--fullscreen", "--ads", "nofill")]
    [InlineData("elements", "taitlegamen", "--data-dir", "saves", "--continue")]
    [InlineData("monkey", "--seed", "-3", "--events", "10", "--seeds", "2")]
    [InlineData("scenario", "a.scn", "b.scn")]
    public void Each_option_is_taken_where_it_acts(params string[] args) => Assert.Empty(CommandLine.Build().Parse(args).Errors);

    /// <summary>Mistakes found once the values are known, and failed checks, as the program says them.</summary>
    [Theory]
    [InlineData("autoplay and prepare", 2, "does not go with --prepare")]
    [InlineData("a recording into a folder", 2, "that is a folder")]
    [InlineData("a prepared file that is not there", 2, "--prepare")]
    [InlineData("a scenario file that is not there", 2, "cannot read")]
    [InlineData("a scenario that fails", 1, "FAIL")]
    public void Values_that_cannot_be_used_exit_2_and_failed_checks_exit_1(string what, int exit, string says)
    {
        var work = Directory.CreateTempSubdirectory("parkside-cli-").FullName;
        try
        {
            // The scenario goes to the title and then expects the game screen, so it can be read
            // but its check fails. The switch below picks arguments by the row's exact name and
            // falls back to this scenario, so a new row needs an arm of its own.
            var failing = Path.Combine(work, "fails.scn");
            File.WriteAllLines(failing, ["title", "expect screen gamegamen"]);
            // This path is never created, which is the point of the two rows that use it.
            var missing = Path.Combine(work, "missing.scn");
            string[] args = what switch
            {
                "autoplay and prepare" => ["--autoplay", "--prepare", failing],
                "a recording into a folder" => ["--record", work],
                "a prepared file that is not there" => ["--prepare", missing],
                "a scenario file that is not there" => ["scenario", missing],
                _ => ["scenario", failing],
            };
            // No display: the window would say so, had it been reached.
            var (code, output) = GameProcess.Run("", work, args);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(code == exit && lines.Any(l => l.Contains(says, StringComparison.Ordinal)), $"{what}: exit {code}\n{output}");
            // A usage error must print a single line. A failed scenario, with exit 1, may print
            // more, so it is let off.
            Assert.True(exit == 1 || lines.Length == 1, $"{what}: more than one line\n{output}");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Fact]
    public void The_windows_help_gives_its_real_default()
    {
        var help = new StringWriter();
        var parsed = CommandLine.Build().Parse(["--help"]);
        // The help goes to a writer in memory, and this has to be set before Invoke prints it.
        parsed.InvocationConfiguration.Output = help;
        Assert.Equal(0, parsed.Invoke());
        // Single also demands that exactly one line of the help starts with the option, so the
        // default must stand on that same line.
        var window = help.ToString().Split('\n').Single(l => l.TrimStart().StartsWith("--window", StringComparison.Ordinal));
        Assert.Contains("as the window was last closed, else 540x960", window);
        Assert.DoesNotContain("[default: 540x960]", window);
    }
}
