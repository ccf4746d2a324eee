using System.Diagnostics;
using System.Globalization;
using static Parkside.Tests.WindowInputTests;

namespace Parkside.Tests;

/// <summary>The window carries the game's own icon, as the desktop's task bar and window list read it.</summary>
public sealed class WindowIconTests
{
    [SkippableFact]
    public void The_window_shows_the_chest_icon_from_the_content()
    {
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        Skip.If(!Xdotool.Available || !File.Exists("/usr/bin/xprop"), "xdotool or xprop (x11-utils) is not installed");
        var work = Directory.CreateTempSubdirectory("parkside-icon-").FullName;
        try
        {
            using var game = GameProcess.Start(display.Name, work, "--trace-taps", "--data-dir", Path.Combine(work, "data"));
            if (!game.WaitFor("ready", TimeSpan.FromSeconds(60)))
            {
                Assert.Fail($"the game did not start:\n{game.Errors()}");
            }
            var window = Xdotool.Run(display.Name, "search", "--sync", "--onlyvisible", "--name", "^Parkside$").Split('\n')[0];

            // _NET_WM_ICON: width, height, then one ARGB value a pixel, rows from the top.
            var icon = Xprop(display.Name, window, "_NET_WM_ICON");
            Assert.True(icon.Length > 2, "the window has no icon");
            var (width, height) = (icon[0], icon[1]);
            Assert.Equal((256u, 256u), (width, height));
            uint Pixel(int x, int y) => icon[2 + (y * (int)width) + x];
            // The corners outside the rounded tile are clear; the chest's lock plate in the middle is the accent yellow,
            // and the sky above it the park's sky.
            Assert.Equal(0u, Pixel(1, 1) >> 24);
            Assert.Equal(0xFFF2D04Bu, Pixel(120, 132));
            Assert.Equal(0xFFBFE6FFu, Pixel(128, 40));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static uint[] Xprop(string display, string window, string property)
    {
        var start = new ProcessStartInfo("/usr/bin/xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-id", window, "-notype", "32c", property })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var values = output.Split('=', 2) is [_, var list] ? list : "";
        return [.. values.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0)];
    }
}
