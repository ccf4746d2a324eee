/*
 * Runs make-app.sh on small made-up publish folders and inspects the Parkside.app that results, or
 * checks that none was made. _work serves as both the parent of the publish folder and the
 * destination given to the script, so the bundle appears beside its source. Run starts the script
 * and returns its exit code and output, and PropertyList flattens Info.plist for the checks on its
 * keys. Besides the layout, the first test asks ContentFolder where a program in that place would
 * find its content.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Parkside.Content;

namespace Parkside.Tests;

/// <summary>
/// The macOS bundle as the script lays it out, from a small stand-in for a publish folder: the real program
/// cannot run here, so the layout, the property list and where the game would look for its content are checked.
/// </summary>
public sealed class MacBundleTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("parkside-bundle-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [SkippableFact]
    public void The_script_wraps_a_publish_into_an_app_whose_program_finds_its_content_and_icon()
    {
        Skip.If(OperatingSystem.IsWindows() || !File.Exists("/bin/bash"), "bash is not installed");
        var publish = Directory.CreateDirectory(Path.Combine(_work, "publish")).FullName;
        foreach (var file in new[] { "Parkside", "libraylib.dylib", "THIRD-PARTY-NOTICES.md", "LICENSE", "content/screens/taitlegamen.yaml", "content/fonts/OFL.txt" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(publish, file))!);
            // Each file holds its own relative path as text, since the script needs only the names
            // to be there.
            File.WriteAllText(Path.Combine(publish, file), file);
        }

        var (code, output) = Run("/bin/bash", Path.Combine(TestWorld.RepoRoot, "packaging/macos/make-app.sh"), "--from", publish, _work);
        Assert.True(code == 0, output);

        var contents = Path.Combine(_work, "Parkside.app", "Contents");
        var files = Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contents, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        // The program and its library belong in MacOS, the rest of the publish in Resources.
        // Info.plist, PkgInfo and Parkside.icns are not in the publish folder, so the script has
        // to supply them.
        Assert.Equal(
        [
            "Info.plist", "MacOS/Parkside", "MacOS/libraylib.dylib", "PkgInfo", "Resources/LICENSE", "Resources/Parkside.icns",
            "Resources/THIRD-PARTY-NOTICES.md", "Resources/content/fonts/OFL.txt", "Resources/content/screens/taitlegamen.yaml",
        ], files);
        // The Windows test cannot be true after the skip above; it guards the Unix call for the
        // platform analyzer.
        Assert.True(OperatingSystem.IsWindows() || File.GetUnixFileMode(Path.Combine(contents, "MacOS/Parkside")).HasFlag(UnixFileMode.UserExecute));
        Assert.Equal(File.ReadAllBytes(Path.Combine(TestWorld.RepoRoot, "packaging/macos/Parkside.icns")), File.ReadAllBytes(Path.Combine(contents, "Resources/Parkside.icns")));

        // Run from the bundle, the program sits in MacOS/ and reads the content in Resources/.
        Assert.Equal(Path.Combine(contents, "Resources", "content"), ContentFolder.ShippedWith(Path.Combine(contents, "MacOS")));
        // Outside a bundle the content lies directly beside the program, and the same lookup has
        // to find it there too.
        Assert.Equal(Path.Combine(publish, "content"), ContentFolder.ShippedWith(publish));

        var plist = PropertyList(Path.Combine(contents, "Info.plist"));
        Assert.Equal("com.example.Parkside", plist["CFBundleIdentifier"]);
        Assert.Equal("Parkside", plist["CFBundleExecutable"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("Parkside.icns", plist["CFBundleIconFile"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        var version = XDocument.Load(Path.Combine(TestWorld.RepoRoot, "src/Parkside/Parkside.csproj")).Descendants("Version").Single().Value;
        // Both version keys must equal the project's one Version element, so a release changes the
        // number in a single place.
        Assert.Equal((version, version), (plist["CFBundleShortVersionString"], plist["CFBundleVersion"]));
    }

    [SkippableFact]
    public void A_folder_that_is_no_macos_publish_is_refused_and_leaves_no_bundle()
    {
        Skip.If(OperatingSystem.IsWindows() || !File.Exists("/bin/bash"), "bash is not installed");
        var publish = Directory.CreateDirectory(Path.Combine(_work, "publish")).FullName;
        // The folder holds a Windows program and neither the plain Parkside file nor the .dylib of
        // the first test.
        File.WriteAllText(Path.Combine(publish, "Parkside.exe"), "");

        var (code, output) = Run("/bin/bash", Path.Combine(TestWorld.RepoRoot, "packaging/macos/make-app.sh"), "--from", publish, _work);

        Assert.True(code == 1, output);
        // The message is checked as well as the code, because a script can end with 1 for other
        // reasons.
        Assert.Contains("not a macOS publish folder", output);
        Assert.False(Directory.Exists(Path.Combine(_work, "Parkside.app")));
    }

    /// <summary>The top dictionary of an XML property list, each value as its text (true and false as the words).</summary>
    private static Dictionary<string, string> PropertyList(string path)
    {
        // A property list's dict is a flat run of elements, key then value, not nested pairs. The
        // loop therefore steps by two: key, string, key, true gives two entries.
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (var i = 0; i + 1 < dict.Count; i += 2)
        {
            // If one value were missing, the pairs after it would shift; this stops the test there
            // instead of filing keys as values.
            Assert.Equal("key", dict[i].Name.LocalName);
            // A boolean is an empty element whose name is the value, so the name is taken in place
            // of its empty text. Add throws on a repeated key.
            values.Add(dict[i].Value, dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value);
        }
        return values;
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        // Both pipes have to be drained at once: a child blocked on a full error pipe would never
        // end its output, and the read below would wait for ever.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + errors.Result);
    }
}
