using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using static Parkside.Tests.WindowInputTests;

namespace Parkside.Tests;

/// <summary>
/// The Windows build as a player gets it, published once for the class: what is in its folder and program,
/// and, under wine on a display of its own, that every plain click counts and that saves go where Windows
/// keeps programs' data.
/// </summary>
[StartsFirst]
public sealed class WindowsBuildTests(WindowsBuildTests.Build build) : IClassFixture<WindowsBuildTests.Build>
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(10);
    // The default 540 x 960 window shows the canvas at three quarters.
    private const float Scale = 0.75f;
    private static readonly (float X, float Y) NewGame = (360, 928);
    private static readonly (float X, float Y) Continue = (360, 1048);

    [Fact]
    public void The_program_is_windowed_with_icon_and_dpi_manifest_and_ships_no_debugger_or_network_pieces()
    {
        var exe = File.ReadAllBytes(Path.Combine(build.Folder, "Parkside.exe"));
        var pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.True(exe.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8));
        // The subsystem, in the optional header: 2 is a windowed program, 3 a console one.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 24 + 68)));
        var resources = ResourceTypes(exe, pe);
        Assert.Contains(14, resources);
        Assert.Contains(24, resources);
        Assert.Contains("PerMonitorV2", Encoding.UTF8.GetString(exe));

        var files = Directory.GetFiles(build.Folder).Select(Path.GetFileName).OfType<string>().ToList();
        var unwanted = files.Where(f => f.StartsWith("createdump", StringComparison.OrdinalIgnoreCase) || f.StartsWith("mscordbi", StringComparison.OrdinalIgnoreCase)
            || f.StartsWith("mscordaccore", StringComparison.OrdinalIgnoreCase) || f.StartsWith("msquic", StringComparison.OrdinalIgnoreCase)
            || f.StartsWith("clrgc", StringComparison.OrdinalIgnoreCase) || f.StartsWith("Microsoft.DiaSymReader", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Empty(unwanted);
        // The list of dependencies beside the program must not name them either, or the runtime would look for them.
        Assert.DoesNotContain("mscordbi", File.ReadAllText(Path.Combine(build.Folder, "Parkside.deps.json")), StringComparison.OrdinalIgnoreCase);
        foreach (var shipped in new[] { "raylib.dll", "coreclr.dll", "LICENSE", "THIRD-PARTY-NOTICES.md", "licenses/dotnet-runtime-THIRD-PARTY-NOTICES.TXT", "content/fonts/OFL.txt", "content/icon.png" })
        {
            Assert.True(File.Exists(Path.Combine(build.Folder, shipped)), $"{shipped} is not in the Windows build");
        }
    }

    [SkippableFact]
    public void Under_wine_every_plain_click_starts_a_game_and_an_older_builds_save_is_found()
    {
        Skip.If(build.Wine is null, "wine is not installed");
        using var display = TestDisplay.Start();
        Skip.If(display is null, "Xvfb is not installed");
        Skip.If(!Xdotool.Available, "xdotool is not installed");
        var prefix = build.Prefix(display.Name);

        // Ten fresh starts, one plain click each on New game: press and release back to back, no hold.
        var taps = new List<string>();
        for (var launch = 1; launch <= 10; launch++)
        {
            using var game = build.Launch(display.Name, "--data-dir", WindowsPath(Path.Combine(build.Work, $"data{launch}")));
            var window = WindowOf(game, display.Name, $"launch {launch}");
            Xdotool.Run(display.Name, "mousemove", "--window", window, At(NewGame.X), At(NewGame.Y), "click", "1");
            taps.Add(NextTap(game, $"launch {launch}"));
        }
        Assert.Equal(Enumerable.Repeat("tap newgamebotan", 10), taps);

        // A start with no data folder named: an older build saved in the XDG folder under the user's home, and
        // this one shows Continue, saved there, and writes its log where Windows keeps programs' data.
        var user = Directory.GetDirectories(Path.Combine(prefix, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");
        var older = Directory.CreateDirectory(Path.Combine(user, ".local", "share", "parkside")).FullName;
        var saved = File.ReadAllBytes(Path.Combine(TestWorld.RepoRoot, "tests", "fixtures", "saves", "02-red-pen.json"));
        File.WriteAllBytes(Path.Combine(older, "progress.json"), saved);
        using (var game = build.Launch(display.Name))
        {
            var window = WindowOf(game, display.Name, "the start on the default folder");
            Xdotool.Run(display.Name, "mousemove", "--window", window, At(Continue.X), At(Continue.Y), "click", "1");
            Assert.Equal("tap loadbotan", NextTap(game, "the click on Continue"));
        }
        var local = Path.Combine(user, "AppData", "Local", "Parkside");
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(older, "progress.json")));
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(local, "progress.json")));
        Assert.Contains("Carried the saved progress over", File.ReadAllText(Path.Combine(local, "parkside.log")));
    }

    private static string At(float canvasUnits) => ((int)(canvasUnits * Scale)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Wine's drive Z: is the whole Unix file system.</summary>
    private static string WindowsPath(string unix) => "Z:" + unix.Replace('/', '\\');

    private static string WindowOf(GameProcess game, string display, string what)
    {
        if (!game.WaitFor("ready", TimeSpan.FromSeconds(90)))
        {
            Assert.Fail($"{what}: the game did not start under wine:\n{game.Errors()}");
        }
        return Xdotool.Run(display, "search", "--sync", "--onlyvisible", "--name", "^Parkside$").Split('\n')[0];
    }

    /// <summary>The next tap line the game printed; anything else it prints is passed over.</summary>
    private static string NextTap(GameProcess game, string what)
    {
        while (game.NextLine(Soon) is { } line)
        {
            if (line.StartsWith("tap ", StringComparison.Ordinal))
            {
                return line;
            }
        }
        return $"{what}: no tap was seen\n{game.Errors()}";
    }

    /// <summary>The numbers of the resource types in the program's resource section (14 icon group, 24 manifest).</summary>
    private static List<int> ResourceTypes(byte[] exe, int pe)
    {
        var optional = pe + 24;
        var directories = optional + (BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(optional)) == 0x20B ? 112 : 96);
        var rva = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(directories + 16));
        var sections = optional + BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 20));
        for (var i = 0; i < BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 6)); i++)
        {
            var section = exe.AsSpan(sections + (40 * i));
            var (address, size, raw) = (BinaryPrimitives.ReadInt32LittleEndian(section[12..]), BinaryPrimitives.ReadInt32LittleEndian(section[8..]),
                BinaryPrimitives.ReadInt32LittleEndian(section[20..]));
            if (rva >= address && rva < address + size)
            {
                var root = rva - address + raw;
                var count = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(root + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(root + 14));
                return [.. Enumerable.Range(0, count).Select(k => BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(root + 16 + (8 * k))))];
            }
        }
        return [];
    }

    /// <summary>The win-x64 build, published as the README says into a folder of its own, and a wine prefix to run it in.</summary>
    public sealed class Build : IDisposable
    {
        private readonly object _gate = new();
        private string? _prefix;

        public Build()
        {
            Work = Directory.CreateTempSubdirectory("parkside-windows-").FullName;
            Folder = Path.Combine(Work, "publish");
            var publish = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "publish", Path.Combine(TestWorld.RepoRoot, "src", "Parkside"), "-c", "Release", "-r", "win-x64",
                "--artifacts-path", Path.Combine(Work, "artifacts"), "-o", Folder, "--disable-build-servers" })
            {
                publish.ArgumentList.Add(a);
            }
            publish.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            publish.Environment["DOTNET_NOLOGO"] = "1";
            using var p = Process.Start(publish)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException($"the win-x64 publish failed:\n{output}\n{errors.Result}");
            }
            Wine = new[] { "/usr/bin/wine", "/usr/lib/wine/wine64" }.FirstOrDefault(File.Exists);
        }

        public string Work { get; }

        public string Folder { get; }

        public string? Wine { get; }

        /// <summary>A wine prefix of our own, made on first use (about ten seconds), on the test's display.</summary>
        public string Prefix(string display)
        {
            lock (_gate)
            {
                if (_prefix is null)
                {
                    var prefix = Path.Combine(Work, "wine");
                    using (var boot = Process.Start(WineStart(prefix, display, "wineboot", "-i"))!)
                    {
                        _ = boot.StandardOutput.ReadToEndAsync();
                        _ = boot.StandardError.ReadToEndAsync();
                        boot.WaitForExit();
                    }
                    Server(prefix, "-w");
                    _prefix = prefix;
                }
                return _prefix;
            }
        }

        internal GameProcess Launch(string display, params string[] args)
        {
            var start = WineStart(Prefix(display), display, Wine!, [Path.Combine(Folder, "Parkside.exe"), "--trace-taps", .. args]);
            return GameProcess.Start(start);
        }

        private ProcessStartInfo WineStart(string prefix, string display, string program, params string[] args)
        {
            var start = new ProcessStartInfo(program == "wineboot" ? Path.Combine(Path.GetDirectoryName(Wine!)!, "wineboot") : program)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }
            start.Environment["WINEPREFIX"] = prefix;
            start.Environment["WINEDEBUG"] = "-all";
            // No offers to install wine's own .NET Framework or browser, and no sound drivers: the game runs silent.
            start.Environment["WINEDLLOVERRIDES"] = "mscoree,mshtml,winealsa.drv,winepulse.drv=";
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
            // The older builds' folder is found under the user's home, as on a real Windows machine.
            start.Environment.Remove("XDG_DATA_HOME");
            start.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(Work, "mesa");
            start.Environment["XDG_CACHE_HOME"] = Path.Combine(Work, "cache");
            return start;
        }

        /// <summary>Waits for (-w) or ends (-k) the prefix's wine server, which outlives the programs it ran.</summary>
        private void Server(string prefix, string how)
        {
            var server = new[] { "/usr/bin/wineserver", "/usr/lib/wine/wineserver64", "/usr/lib/wine/wineserver" }.FirstOrDefault(File.Exists);
            if (server is null)
            {
                return;
            }
            var start = new ProcessStartInfo(server, how) { UseShellExecute = false };
            start.Environment["WINEPREFIX"] = prefix;
            using var p = Process.Start(start)!;
            p.WaitForExit(60_000);
        }

        public void Dispose()
        {
            if (_prefix is not null)
            {
                Server(_prefix, "-k");
            }
            Directory.Delete(Work, recursive: true);
        }
    }
}
