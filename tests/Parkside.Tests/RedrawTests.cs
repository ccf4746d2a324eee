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

    /// <summary>
    /// The first frames are drawn straight into the window and the later ones copied from the cached picture:
    /// on a screen where nothing moves the window must show the same pixels either way, so that the change from
    /// one to the other cannot be seen (where an edge falls on a pixel's centre, the pixel goes to the same side).
    /// The advertising banner is left out: its advertisement loads in between.
    /// </summary>
    [SkippableFact]
    public void The_cached_picture_is_the_one_drawn_straight_into_the_window()
    {
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-redraw-").FullName;
        try
        {
            var prepare = Path.Combine(work, "prepare.scn");
            // The game screen once the bird has crossed its sky: nothing there moves again.
            File.WriteAllText(prepare, "title\nclick newgamebotan\nwait 25\n");
            var pictures = new Dictionary<string, string>();
            // One frame is drawn straight into the window; ninety, three seconds, are copied after the warm-up.
            foreach (var frames in new[] { "1", "90" })
            {
                pictures[frames] = Path.Combine(work, frames + ".png");
                var run = GameProcess.Run(display.Name, work, "--hidden", "--prepare", prepare, "--frames", frames,
                    "--screenshot", pictures[frames], "--data-dir", Path.Combine(work, "data-" + frames));
                Assert.True(run.ExitCode == 0, $"{frames} frames: the game exited with {run.ExitCode}:\n{run.Output}");
            }
            var direct = Raylib.LoadImage(pictures["1"]);
            var copied = Raylib.LoadImage(pictures["90"]);
            try
            {
                Assert.Equal((direct.Width, direct.Height), (copied.Width, copied.Height));
                var box = Parkside.Desktop.Letterbox.Fit(direct.Width, direct.Height);
                var banner = (int)(box.Y + (Parkside.Desktop.AdCards.BannerTop * box.Scale)) - 1;
                var differ = new List<(int X, int Y)>();
                for (var y = 0; y < banner; y++)
                {
                    for (var x = 0; x < direct.Width; x++)
                    {
                        var (a, b) = (Raylib.GetImageColor(direct, x, y), Raylib.GetImageColor(copied, x, y));
                        if (a.R != b.R || a.G != b.G || a.B != b.B)
                        {
                            differ.Add((x, y));
                        }
                    }
                }
                Assert.True(differ.Count == 0, $"{differ.Count} pixels differ, the first at {string.Join(", ", differ.Take(5))}");
            }
            finally
            {
                Raylib.UnloadImage(direct);
                Raylib.UnloadImage(copied);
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
