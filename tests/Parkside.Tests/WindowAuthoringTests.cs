using System.Text.RegularExpressions;
using System.Buffers.Binary;
using System.Globalization;
using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Authoring;
using Parkside.Store;
using static Parkside.Tests.WindowInputTests;

namespace Parkside.Tests;

/// <summary>--watch in the real window: content saved while it plays, the strip, and the state panel on F1, by plain clicks and keys.</summary>
public sealed class WindowAuthoringTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    private const string SideFile = "screens/gamegamen/suidougawa.yaml";

    [SkippableFact]
    public void A_saved_change_moves_a_place_in_the_open_window_a_broken_one_shows_its_line_and_a_flag_switched_on_f1_is_never_saved()
    {
        Skip.If(!Xdotool.Available, "xdotool is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-watch-").FullName;
        var frames = Directory.CreateDirectory(Path.Combine(work, "fb")).FullName;
        try
        {
            using var display = TestDisplay.Start(frames);
            Skip.If(display is null, "Xvfb is not installed");
            var content = CopyContent(work);
            var data = Path.Combine(work, "data");
            // Started in the folder above the copy, which is the content it watches.
            var start = GameProcess.StartInfo(display.Name, work, ["--trace-taps", "--watch", "--data-dir", data, "--window", "540x960"]);
            start.WorkingDirectory = work;
            using var game = GameProcess.Start(start);
            if (!game.WaitFor("ready", TimeSpan.FromSeconds(60)))
            {
                Assert.Fail($"the game did not start:\n{game.Errors()}");
            }
            var window = Xdotool.Run(display.Name, "search", "--sync", "--onlyvisible", "--name", "^Parkside$").Split('\n')[0];
            var geometry = Geometry(display.Name, window);
            var title = ScreenLoader.Load(content, GameSetup.TitleScreen, GameSetup.Game.Screens);
            var park = ScreenLoader.Load(content, GameSetup.GameScreen, GameSetup.Game.Screens);
            string Tap(float canvasX, float canvasY)
            {
                Xdotool.Run(display.Name, "mousemove", "--window", window, I(canvasX * 0.75f), I(canvasY * 0.75f), "click", "1");
                while (game.NextLine(Soon) is { } line)
                {
                    if (line.StartsWith("tap ", StringComparison.Ordinal))
                    {
                        return line;
                    }
                }
                return "no tap\n" + game.Errors();
            }
            string TapOn(Parkside.Scene.Screen screen, string name) => Tap(screen.Find(name)!.CanvasRect.CentreX, screen.Find(name)!.CanvasRect.CentreY);

            Assert.Equal("tap newgamebotan", TapOn(title, "newgamebotan"));
            // The park fades in before it takes taps.
            game.Wait("wait 2.5", Soon);

            // F1: the panel is drawn over the park; a click on a flag's line is the panel's, not the park's.
            var bare = Picture(frames, geometry);
            Xdotool.Run(display.Name, "key", "F1");
            WaitUntil(() => Darker(Picture(frames, geometry), bare, 20, 100, 200, 300), "the panel to be drawn");
            Xdotool.Run(display.Name, "mousemove", "--window", window, "60", "68", "click", "1");
            Assert.Contains("jyangurujimusuujimita switched", WaitForLog(data, "Authors' panel"), StringComparison.Ordinal);
            Xdotool.Run(display.Name, "key", "F1");
            Assert.Equal("tap savebotan", TapOn(park, "savebotan"));
            WaitForLog(data, TriedStateFiles.Refusal);
            Assert.False(File.Exists(Path.Combine(data, PrefsStore.FileName)));
            Assert.Equal("tap uwagaki", TapOn(park, "uwagaki"));
            Assert.Equal("tap titioyagawamigiyajirusi", TapOn(park, "titioyagawamigiyajirusi"));

            // The water-tap side's left arrow moved down while the player stands there.
            var was = park.Find("suidougawahidariyajirusi")!.CanvasRect;
            Change(content, "rect: [24, 500, 64, 96]", "rect: [24, 760, 64, 96]");
            WaitForLog(data, "Content reloaded");
            Assert.NotEqual("tap suidougawahidariyajirusi", Tap(was.CentreX, was.CentreY));
            Assert.Equal("tap suidougawahidariyajirusi", Tap(was.CentreX, was.CentreY + 260));

            // A broken save: its file and line across the top, and the park plays on as it was.
            Assert.Equal("tap titioyagawamigiyajirusi", TapOn(park, "titioyagawamigiyajirusi"));
            Change(content, "rect: [24, 760, 64, 96]", "rect: [24, 760, 64");
            Assert.Matches($@"content/{Regex.Escape(SideFile)}:\d+: syntax error", WaitForLog(data, "Content not reloaded"));
            WaitUntil(() => RedRow(Picture(frames, geometry), 2), "the strip to be drawn");
            Assert.Equal("tap suidougawahidariyajirusi", Tap(was.CentreX, was.CentreY + 260));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static ContentFolder CopyContent(string work)
    {
        var root = Path.Combine(work, "content");
        foreach (var file in Directory.EnumerateFiles(TestWorld.RealContent.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(TestWorld.RealContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return new ContentFolder(root);
    }

    private static void Change(ContentFolder content, string from, string to)
    {
        var path = content.FullPath(SideFile);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        // Saved in one step, as an editor saves: on a busy machine a write in two (emptied, then filled) can be
        // read in between, and the log would then hold a failed reload this test did not make.
        var saving = path + ".saving";
        File.WriteAllText(saving, text.Replace(from, to, StringComparison.Ordinal));
        File.Move(saving, path, overwrite: true);
    }

    /// <summary>The first line of the game's log that holds the text, waited for.</summary>
    private static string WaitForLog(string data, string text)
    {
        var log = Path.Combine(data, FileLog.FileName);
        string? found = null;
        WaitUntil(() => (found = File.Exists(log) ? File.ReadLines(log).FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) : null) is not null, $"'{text}' in the log");
        return found!;
    }

    private static void WaitUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + Soon;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, $"waited in vain for {what}");
            Thread.Sleep(50);
        }
    }

    private static (int X, int Y, int W, int H) Geometry(string display, string window)
    {
        var shell = Xdotool.Run(display, "getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
    }

    /// <summary>The window's pixels (blue, green, red, unused), row by row, from the X server's frame buffer.</summary>
    private static byte[] Picture(string frameBufferDir, (int X, int Y, int W, int H) window)
    {
        var file = File.ReadAllBytes(Path.Combine(frameBufferDir, "Xvfb_screen0"));
        int Field(int index) => BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(index * 4));
        var (headerSize, bytesPerLine, colours) = (Field(0), Field(12), Field(19));
        var pixels = headerSize + (colours * 12);
        var picture = new byte[window.W * window.H * 4];
        for (var row = 0; row < window.H; row++)
        {
            file.AsSpan(pixels + ((window.Y + row) * bytesPerLine) + (window.X * 4), window.W * 4).CopyTo(picture.AsSpan(row * window.W * 4));
        }
        return picture;
    }

    /// <summary>Whether the area is clearly darker than it was: the panel's translucent black lies over it.</summary>
    private static bool Darker(byte[] now, byte[] before, int x0, int y0, int w, int h)
    {
        long a = 0, b = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var i = ((y * 540) + x) * 4;
                a += now[i] + now[i + 1] + now[i + 2];
                b += before[i] + before[i + 1] + before[i + 2];
            }
        }
        return a < b / 2;
    }

    /// <summary>Whether most of the row is the strip's red: the game's own top bar there is not red.</summary>
    private static bool RedRow(byte[] picture, int y)
    {
        var red = 0;
        for (var x = 0; x < 540; x++)
        {
            var i = ((y * 540) + x) * 4;
            red += picture[i + 2] > 150 && picture[i + 1] < 80 && picture[i] < 80 ? 1 : 0;
        }
        return red > 400;
    }

    private static string I(float n) => ((int)n).ToString(CultureInfo.InvariantCulture);
}
