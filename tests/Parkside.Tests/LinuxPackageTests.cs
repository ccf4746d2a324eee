/*
 * Checks the Linux packaging folder: its metadata, its icons and what install.sh does when it is
 * really run. Some tests read files straight from the repository, with small readers for the PNG,
 * .ico and .icns formats. Others start a validator, bash or the installed command through Run and
 * judge the exit code and the output. xUnit makes a new instance for each test, so _work is a
 * fresh temporary folder every time and Dispose removes it. A test whose tools are absent is
 * skipped, not failed.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Xml.Linq;

namespace Parkside.Tests;

/// <summary>
/// The files a distribution takes: the desktop entry and the software-centre description pass the freedesktop
/// validators, the install script lays a build out under a prefix, and every icon is the one drawing.
/// </summary>
public sealed class LinuxPackageTests : IDisposable
{
    /// <summary>
    /// The desktop entry, the metainfo and the icons carry this id as their file name, and the
    /// metainfo repeats it inside, so a new id means renaming those files as well.
    /// </summary>
    private const string Id = "com.example.Parkside";
    private static readonly string Linux = Path.Combine(TestWorld.RepoRoot, "packaging", "linux");
    private readonly string _work = Directory.CreateTempSubdirectory("parkside-package-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [SkippableFact]
    public void The_entry_and_the_description_pass_the_validators()
    {
        // The tools are looked for at fixed paths, so a copy elsewhere on PATH counts as not
        // installed.
        Skip.If(!File.Exists("/usr/bin/desktop-file-validate") || !File.Exists("/usr/bin/appstreamcli"),
            "desktop-file-validate (desktop-file-utils) or appstreamcli (appstream) is not installed");
        var entry = Run("/usr/bin/desktop-file-validate", [Path.Combine(Linux, $"{Id}.desktop")]);
        Assert.True(entry.Code == 0, entry.Output);
        // With --no-net the validator does not fetch the addresses in the file, so the result does
        // not depend on a connection.
        var metainfo = Run("/usr/bin/appstreamcli", ["validate", "--no-net", Path.Combine(Linux, $"{Id}.metainfo.xml")]);
        Assert.True(metainfo.Code == 0, metainfo.Output);
        // Infos and warnings pass the validator too; only the pedantic note on the capital letter of the id is accepted.
        Assert.DoesNotContain("\nW:", "\n" + metainfo.Output);
        // The line break put before the output lets a finding on the very first line match too.
        Assert.DoesNotContain("\nI:", "\n" + metainfo.Output);
    }

    [Fact]
    public void The_description_names_the_entry_the_version_and_a_real_title_screenshot()
    {
        var meta = XDocument.Load(Path.Combine(Linux, $"{Id}.metainfo.xml")).Root!;
        // Elements are found by their bare names, which works only while the metainfo declares no
        // default XML namespace.
        Assert.Equal(Id, meta.Element("id")!.Value);
        Assert.Equal($"{Id}.desktop", meta.Element("launchable")!.Value);
        Assert.True(File.Exists(Path.Combine(Linux, $"{Id}.desktop")));
        // Single throws unless the project file states its version exactly once.
        var version = XDocument.Load(Path.Combine(TestWorld.RepoRoot, "src/Parkside/Parkside.csproj")).Descendants("Version").Single().Value;
        // First takes the release at the top of the list, so a new version has to be entered above
        // the older ones.
        Assert.Equal(version, meta.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        Assert.NotNull(meta.Element("content_rating"));

        var image = meta.Descendants("image").Single();
        var (w, h) = PngSize(Path.Combine(Linux, "screenshots", "title.png"));
        Assert.Equal((540, 960), (w, h));
        // The size read from the picture is compared with the attributes as text, so "540" passes
        // and "540px" would not.
        Assert.Equal(($"{w}", $"{h}"), (image.Attribute("width")!.Value, image.Attribute("height")!.Value));
        Assert.EndsWith("/title.png", image.Value);
    }

    [Fact]
    public void Every_icon_file_is_made_from_the_one_drawing()
    {
        var icons = Path.Combine(Linux, "icons");
        Assert.Equal((128, 128), PngSize(Path.Combine(icons, "128x128", $"{Id}.png")));
        Assert.Equal((256, 256), PngSize(Path.Combine(icons, "256x256", $"{Id}.png")));
        Assert.True(File.Exists(Path.Combine(icons, "scalable", $"{Id}.svg")));
        // The comparisons below are byte for byte: the same pixels compressed differently would
        // fail, so the icons have to be regenerated together.
        var big = File.ReadAllBytes(Path.Combine(icons, "256x256", $"{Id}.png"));
        // The window's icon, the Windows icon's and the macOS icon's largest plain images are the same picture.
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(TestWorld.RepoRoot, "content", "icon.png")));
        Assert.Equal(big, IcoImage(File.ReadAllBytes(Path.Combine(TestWorld.RepoRoot, "packaging/windows/Parkside.ico")), 256));
        // In an .icns, ic08 holds the 256 px picture and ic07 the 128 px one, hence the two PNG
        // files they are compared with.
        Assert.Equal(big, IcnsImage(File.ReadAllBytes(Path.Combine(TestWorld.RepoRoot, "packaging/macos/Parkside.icns")), "ic08"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(icons, "128x128", $"{Id}.png")),
            IcnsImage(File.ReadAllBytes(Path.Combine(TestWorld.RepoRoot, "packaging/macos/Parkside.icns")), "ic07"));
    }

    /// <summary>
    /// The platform attribute lets the method call SetUnixFileMode without an analyzer warning; the
    /// skip below is what keeps it from running on Windows.
    /// </summary>
    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_install_script_puts_the_build_its_command_entry_and_icons_under_the_prefix()
    {
        Skip.If(OperatingSystem.IsWindows() || !File.Exists("/bin/bash"), "bash is not installed");
        var publish = Directory.CreateDirectory(Path.Combine(_work, "publish")).FullName;
        Directory.CreateDirectory(Path.Combine(publish, "content"));
        File.WriteAllText(Path.Combine(publish, "content", "hints.yaml"), "");
        // A stand-in for the program that says where it runs and what it was given.
        File.WriteAllText(Path.Combine(publish, "Parkside"), "#!/bin/sh\necho \"$(dirname \"$0\") $*\"\n");
        // The bits are mode 755: 111 is read, write and execute for the owner, 101 read and
        // execute for the group and for others. WriteAllText alone leaves a file that cannot be
        // executed.
        File.SetUnixFileMode(Path.Combine(publish, "Parkside"), (UnixFileMode)0b111_101_101);
        var prefix = Path.Combine(_work, "prefix");

        // The prefix folder does not exist yet, so the script has to create it.
        var install = Run("/bin/bash", [Path.Combine(Linux, "install.sh"), publish], ("PREFIX", prefix));
        Assert.True(install.Code == 0, install.Output);

        // The desktop's own caches, where its tools are installed, are rebuilt beside them.
        var files = Directory.EnumerateFiles(prefix, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(prefix, f)).Order(StringComparer.Ordinal);
        // The whole sequence is compared, so an extra file fails as surely as a missing one. The
        // expected names must stand in ordinal order, where capitals come first:
        // lib/parkside/Parkside before lib/parkside/content.
        Assert.Equal(
        [
            "bin/parkside", "lib/parkside/Parkside", "lib/parkside/content/hints.yaml", $"share/applications/{Id}.desktop",
            $"share/icons/hicolor/128x128/apps/{Id}.png", $"share/icons/hicolor/256x256/apps/{Id}.png",
            $"share/icons/hicolor/scalable/apps/{Id}.svg", $"share/metainfo/{Id}.metainfo.xml",
        ], files.Where(f => !f.EndsWith(".cache", StringComparison.Ordinal)));

        // The command runs the installed program, and the entry starts that command.
        var launched = Run(Path.Combine(prefix, "bin", "parkside"), ["--window", "540x960"]);
        Assert.Equal($"{Path.Combine(prefix, "lib", "parkside")} --window 540x960", launched.Output.Trim());
        var entry = File.ReadAllLines(Path.Combine(prefix, "share", "applications", $"{Id}.desktop"));
        // The collection form of Contains needs one entire line to be equal, so the entry must
        // hold the absolute path under this prefix and nothing after it.
        Assert.Contains($"Exec={Path.Combine(prefix, "bin", "parkside")}", entry);
        if (File.Exists("/usr/bin/desktop-file-validate"))
        {
            var valid = Run("/usr/bin/desktop-file-validate", [Path.Combine(prefix, "share", "applications", $"{Id}.desktop")]);
            Assert.True(valid.Code == 0, valid.Output);
        }

        // Installing again replaces the build whole: nothing of the older one stays.
        File.Delete(Path.Combine(publish, "content", "hints.yaml"));
        // One file goes and another comes, which tells replacing from copying over: a copy over
        // the old build would leave both names.
        File.WriteAllText(Path.Combine(publish, "content", "palette.yaml"), "");
        Assert.Equal(0, Run("/bin/bash", [Path.Combine(Linux, "install.sh"), publish], ("PREFIX", prefix)).Code);
        Assert.Equal(["palette.yaml"], Directory.GetFiles(Path.Combine(prefix, "lib", "parkside", "content")).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void The_install_script_refuses_what_it_cannot_install_and_writes_nothing()
    {
        Skip.If(OperatingSystem.IsWindows() || !File.Exists("/bin/bash"), "bash is not installed");
        var notABuild = Directory.CreateDirectory(Path.Combine(_work, "publish")).FullName;
        // An empty folder is passed in all three cases. The first two still give 2, for a relative
        // prefix and one with a space, so a bad prefix is reported ahead of a bad folder; with a
        // usable prefix the folder gives 1.
        foreach (var (prefix, folder, code) in new[] { ("relative/prefix", notABuild, 2), (Path.Combine(_work, "a b"), notABuild, 2), (Path.Combine(_work, "p"), notABuild, 1) })
        {
            var run = Run("/bin/bash", [Path.Combine(Linux, "install.sh"), folder], ("PREFIX", prefix));
            Assert.True(run.Code == code, $"PREFIX={prefix}: {run.Output}");
            Assert.False(Directory.Exists(Path.Combine(_work, "p")));
        }
    }

    /// <summary>
    /// A PNG opens with an 8-byte signature, then the length and type of the header chunk (4 bytes
    /// each), so the width lies at byte 16 and the height at 20, both big-endian. A file under 24
    /// bytes throws here.
    /// </summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var head = File.ReadAllBytes(path).AsSpan(0, 24);
        Assert.True(head[1..4].SequenceEqual("PNG"u8), $"{path} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>
    /// An .ico has a 6-byte header with the image count at byte 4, then 16-byte entries giving the
    /// data's length at 8 and its offset from the start of the file at 12, all little-endian.
    /// </summary>
    private static byte[] IcoImage(byte[] ico, int size)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i));
            // The width is a single byte, which cannot hold 256, so the format writes that size as
            // 0.
            if ((entry[0] == 0 ? 256 : entry[0]) == size)
            {
                var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
                var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
                return ico[offset..(offset + length)];
            }
        }
        throw new Xunit.Sdk.XunitException($"the .ico has no {size} px image");
    }

    /// <summary>
    /// After an 8-byte file header come blocks of a four-letter type, a big-endian length and the
    /// data. The length counts the block's own 8-byte header: a block at 8 with length 108 has its
    /// data in bytes 16 to 115, and the next block starts at 116.
    /// </summary>
    private static byte[] IcnsImage(byte[] icns, string type)
    {
        // The header states the length of the whole file, so a truncated one fails here, before
        // the walk.
        Assert.Equal((int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)), icns.Length);
        for (var at = 8; at + 8 <= icns.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            if (System.Text.Encoding.ASCII.GetString(icns, at, 4) == type)
            {
                return icns[(at + 8)..(at + length)];
            }
            at += length;
        }
        throw new Xunit.Sdk.XunitException($"the .icns has no {type} image");
    }

    private static (int Code, string Output) Run(string program, string[] args, params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            // ArgumentList hands over each argument as one piece, so a path with spaces needs no
            // quoting.
            start.ArgumentList.Add(a);
        }
        foreach (var (name, value) in environment)
        {
            // The child inherits the environment of the test process; a name given here is added
            // to it or replaces the inherited value.
            start.Environment[name] = value;
        }
        using var p = Process.Start(start)!;
        // Errors are read in the background while the output is read to its end. Reading one after
        // the other could hang both processes once the child fills the pipe nobody is reading.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + errors.Result);
    }
}
