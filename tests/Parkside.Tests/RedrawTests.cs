using System.Text.RegularExpressions;
using Raylib_cs;

namespace Parkside.Tests;

/// <summary>
/// The window draws again only where the picture changed. Its picture must be the one a whole redraw of every
/// frame makes, pixel for pixel, after many frames of drawing in places. (A start straight into motion draws
/// whole for its first second, until the renderer's warm-up.)
/// </summary>
public sealed partial class RedrawTests
{
    [SkippableTheory]
    [InlineData("bird", "title\nclick newgamebotan\nwait 2\n")]
    [InlineData("water-tap side", "title\nclick newgamebotan\nwait 3\ntap suidougawahe\n")]
    public void Drawing_in_places_gives_the_picture_of_drawing_whole(string what, string scenario)
    {
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-redraw-").FullName;
        try
        {
            var prepare = Path.Combine(work, "prepare.scn");
            File.WriteAllText(prepare, scenario);
            var pictures = new Dictionary<string, string>();
            var counts = new Dictionary<string, (int Whole, int Places)>();
            foreach (var mode in new[] { "places", "whole" })
            {
                pictures[mode] = Path.Combine(work, mode + ".png");
                var run = GameProcess.Run(display.Name, work, "--hidden", "--prepare", prepare, "--frames", "120", "--redraws", mode,
                    "--screenshot", pictures[mode], "--data-dir", Path.Combine(work, "data-" + mode));
                Assert.True(run.ExitCode == 0, $"{mode}: the game exited with {run.ExitCode}:\n{run.Output}");
                var count = Counts().Match(run.Output);
                Assert.True(count.Success, $"{mode}: no count of redraws in:\n{run.Output}");
                counts[mode] = (int.Parse(count.Groups[1].Value), int.Parse(count.Groups[2].Value));
            }
            Assert.True(counts["places"].Places >= 60, $"{what}: only {counts["places"].Places} of the frames were drawn in places");
            Assert.Equal(0, counts["whole"].Places);

            var places = Raylib.LoadImage(pictures["places"]);
            var whole = Raylib.LoadImage(pictures["whole"]);
            try
            {
                Assert.Equal((whole.Width, whole.Height), (places.Width, places.Height));
                for (var y = 0; y < whole.Height; y++)
                {
                    for (var x = 0; x < whole.Width; x++)
                    {
                        var (a, b) = (Raylib.GetImageColor(places, x, y), Raylib.GetImageColor(whole, x, y));
                        Assert.True(a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A,
                            $"{what}: at ({x}, {y}) drawing in places left #{a.R:X2}{a.G:X2}{a.B:X2}, drawing whole #{b.R:X2}{b.G:X2}{b.B:X2}");
                    }
                }
            }
            finally
            {
                Raylib.UnloadImage(places);
                Raylib.UnloadImage(whole);
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [GeneratedRegex(@"redraws: (\d+) whole, (\d+) in places")]
    private static partial Regex Counts();
}
