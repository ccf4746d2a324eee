/*
 * Tests that start the real program on a virtual X display and judge it from outside: by its saved
 * screenshot, its output, or the files it leaves. Each makes its own temporary work folder, limits
 * the run with --frames so that the program ends by itself, and deletes the folder in a finally
 * block. The screenshot test maps canvas points to picture pixels through Letterbox.Fit, then
 * leaves the comparing to AssertColour and InkShare.
 */
using Parkside.Desktop;
using Raylib_cs;

namespace Parkside.Tests;

public sealed class WindowTests
{
    /// <summary>
    /// The shape is chosen to leave side bars: height limits the scale to 900 / 1280, about 0.70,
    /// so the canvas is about 506 pixels wide and each bar about 47.
    /// </summary>
    private const int WindowWidth = 600;
    private const int WindowHeight = 900;

    /// <summary>
    /// The real program in a hidden window draws the title screen: a window of another shape than the canvas
    /// shows it letterboxed, with the content's colours where the content puts them and its text drawn.
    /// </summary>
    [SkippableFact]
    public void Title_screen_is_drawn_letterboxed_with_the_contents_colours()
    {
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-window-").FullName;
        try
        {
            var picture = Path.Combine(work, "title.png");
            var run = GameProcess.Run(display.Name, work, "--hidden", "--window", $"{WindowWidth}x{WindowHeight}", "--frames", "45",
                "--screenshot", picture, "--data-dir", Path.Combine(work, "data"));
            // The exit code comes before the picture, so that a crash is reported with the
            // program's own output and not as a missing file.
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(picture), $"no picture was saved:\n{run.Output}");

            var image = Raylib.LoadImage(picture);
            try
            {
                Assert.Equal((WindowWidth, WindowHeight), (image.Width, image.Height));
                var box = Letterbox.Fit(WindowWidth, WindowHeight);
                // The bar checks below rest on this: without bars, the pixels 3 from each edge
                // would belong to the canvas.
                Assert.True(box.X > 0, "a 600x900 window is wider than the canvas, so bars are expected left and right");
                // Points are in canvas units and colours are 0xRRGGBB. The sky's (40, 40), for
                // example, falls near pixel (75, 28) of the picture.
                var checks = new (string What, float X, float Y, uint Rgb)[]
                {
                    ("sky at the top", 40, 40, 0xBFE6FF),
                    ("sun", 600, 160, 0xF2D04B),
                    ("new-game button", 220, 950, 0xF4B860),
                    ("grass", 40, 1060, 0x9BD17A),
                    ("path (a polygon)", 360, 1150, 0xE8D9B5),
                    ("banner strip", 500, 1250, 0xFFF8EC),
                    ("bench", 595, 769, 0xB07A4A),
                };
                foreach (var (what, x, y, rgb) in checks)
                {
                    AssertColour(image, (int)(box.X + (x * box.Scale)), (int)(box.Y + (y * box.Scale)), rgb, what);
                }
                AssertColour(image, 3, WindowHeight / 2, 0x2E2B27, "left bar");
                AssertColour(image, WindowWidth - 3, WindowHeight / 2, 0x2E2B27, "right bar");
                // Ink, with the card showing between the strokes: glyphs drawn as solid boxes would fill their line.
                foreach (var (what, x, y, w, h) in new[] { ("the title text 'Parkside'", 200f, 250f, 320f, 96f), ("the Japanese subtitle", 190f, 370f, 340f, 48f) })
                {
                    var ink = InkShare(image, box, x, y, w, h);
                    // Missing text gives 0 and fails the lower bound; filled boxes give a share
                    // near 1 and fail the upper one.
                    Assert.True(ink is > 0.02 and < 0.5, $"{what}: {ink:P0} of its box is ink");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Compares channel by channel with a tolerance of 6 and ignores alpha. 0xF2D04B splits into
    /// 242, 208 and 75, so a red from 236 to 248 passes.
    /// </summary>
    private static void AssertColour(Image image, int x, int y, uint rgb, string what)
    {
        var c = Raylib.GetImageColor(image, x, y);
        var (r, g, b) = ((int)(rgb >> 16) & 0xFF, (int)(rgb >> 8) & 0xFF, (int)rgb & 0xFF);
        Assert.True(Math.Abs(c.R - r) <= 6 && Math.Abs(c.G - g) <= 6 && Math.Abs(c.B - b) <= 6,
            $"{what} at ({x}, {y}): expected #{rgb:X6}, found #{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    /// <summary>
    /// The share of ink (pixels near the text colour #2E2B27) within the smallest rectangle around all the ink in
    /// the canvas area; 0 when there is none.
    /// </summary>
    private static double InkShare(Image image, Letterbox box, float x, float y, float w, float h)
    {
        var ink = new List<(int X, int Y)>();
        // Canvas edges are scaled and cut to whole pixels, with the far edge left out. The title's
        // box, 320 by 96 units, becomes about 225 by 68 pixels.
        for (var py = (int)(box.Y + (y * box.Scale)); py < (int)(box.Y + ((y + h) * box.Scale)); py++)
        {
            for (var px = (int)(box.X + (x * box.Scale)); px < (int)(box.X + ((x + w) * box.Scale)); px++)
            {
                var c = Raylib.GetImageColor(image, px, py);
                // The limit is 80 a channel against the ink's 46, 43 and 39, so darker blended
                // edge pixels count as ink and the light card does not.
                if (c.R < 0x50 && c.G < 0x50 && c.B < 0x50)
                {
                    ink.Add((px, py));
                }
            }
        }
        // Max and Min throw on an empty list, so the case without ink has to leave here.
        if (ink.Count == 0)
        {
            return 0;
        }
        // Both ends belong to the rectangle, hence the + 1: ink from column 10 to 19 is 10 wide.
        // Measuring against this rectangle keeps the empty margin of the given box out of the
        // share.
        var around = (ink.Max(p => p.X) - ink.Min(p => p.X) + 1) * (ink.Max(p => p.Y) - ink.Min(p => p.Y) + 1);
        return (double)ink.Count / around;
    }

    /// <summary>
    /// With the real sound libraries and no sound card, the player sees one line about it at warning level, not
    /// libasound's own thirty. Where there is a card there is no such line, and still none of libasound's.
    /// </summary>
    [SkippableFact]
    public void A_missing_sound_card_is_one_warning_line()
    {
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        // Without the library there is nothing that could print the unwanted lines, so the test is
        // skipped.
        Skip.IfNot(System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _), "no libasound");
        var work = Directory.CreateTempSubdirectory("parkside-window-").FullName;
        try
        {
            var run = GameProcess.Run(display.Name, work, soundLibraries: true, "--hidden", "--frames", "3", "--data-dir", Path.Combine(work, "data"));
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
            var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var audio = lines.Where(l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal) || l.Contains("audio", StringComparison.Ordinal)).ToList();
            // No line at all passes, as on a machine with a card. A single line must match the
            // warning exactly, which is why the lines were trimmed.
            Assert.True(audio.Count <= 1 && audio.All(l => l == "warning: no audio device; the game runs silent"), string.Join('\n', lines));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Looking at a prepared state must not touch the player's own progress.</summary>
    [SkippableFact]
    public void A_prepared_state_plays_in_a_fresh_data_folder_unless_one_is_named()
    {
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-window-").FullName;
        try
        {
            var home = Path.Combine(work, "home");
            // The player's own folder: parkside under the directory that XDG_DATA_HOME names for
            // the game below.
            var own = Directory.CreateDirectory(Path.Combine(home, "parkside")).FullName;
            File.WriteAllText(Path.Combine(own, Store.PrefsStore.FileName), "{\"saved0\": 1}");
            // Listed after the prefs file is written, so that any file the game adds shows up as a
            // difference.
            var before = Directory.GetFiles(own);
            var scenario = Path.Combine(work, "new-game.scn");
            // The scenario ends by saving, so there is progress to write, and it would land in the
            // player's folder if the game used that one.
            File.WriteAllLines(scenario, ["title", "click newgamebotan", "wait 3", "click savebotan"]);
            var start = GameProcess.StartInfo(display.Name, work, ["--hidden", "--frames", "2", "--prepare", scenario]);
            // Nothing here reads the output, and a child writing to a full pipe would block, so
            // the streams are not redirected.
            start.RedirectStandardOutput = start.RedirectStandardError = false;
            start.Environment["XDG_DATA_HOME"] = home;
            using var game = System.Diagnostics.Process.Start(start)!;
            // This has to come before ExitCode, which throws while the process is still running.
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not end");
            Assert.Equal(0, game.ExitCode);
            Assert.Equal(before, Directory.GetFiles(own));
            // The file list compares names only; an overwritten save is caught by its content.
            Assert.Equal("{\"saved0\": 1}", File.ReadAllText(Path.Combine(own, Store.PrefsStore.FileName)));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
