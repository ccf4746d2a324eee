/*
 * Checks which command lines PlainPlayArgs.Read accepts: plain window options give a value
 * compared with the expected one, while unknown, incomplete or out-of-range ones give null.
 */
namespace Parkside.Tests;

public class PlainPlayArgsTests
{
    [Fact]
    public void The_usual_window_options_are_read_by_hand()
    {
        // Without options the data folder and frame count are null and the fourth value is true;
        // "--ads nofill" below turns it false.
        Assert.Equal(new PlainPlayArgs("540x960", false, null, true, null, false), PlainPlayArgs.Read([]));
        Assert.Equal(new PlainPlayArgs("720x1280", true, "saves", false, 3, true),
            PlainPlayArgs.Read(["--window", "720x1280", "--fullscreen", "--data-dir", "saves", "--ads", "nofill", "--frames", "3", "--hidden"]));
    }

    /// <summary>Anything else goes to the full parser, which gives help, runs the command or says what is wrong.</summary>
    [Theory]
    [InlineData("scenario", "tests/scenarios")]
    [InlineData("--help")]
    [InlineData("--window=720x1280")]
    [InlineData("--window")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--hidden")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--prepare", "a.scn")]
    [InlineData("--hidden", "--unknown")]
    public void Anything_else_is_left_to_the_full_parser(params string[] args) => Assert.Null(PlainPlayArgs.Read(args));
}
