/*
 * Checks where each desktop system keeps its data and how progress from the older folder is
 * carried into the new one. The path rules are tested on fixed strings, while the carry-over tests
 * work on real files below a temporary home folder. They fill the old or the new folder, call
 * CarryOver, and then look at the returned note and at both folders. Progress is written and read
 * back through PrefsStore.
 */
using Parkside.Desktop.Files;
using Parkside.Play.Headless;
using Parkside.Store;

namespace Parkside.Tests;

/// <summary>Each system's own data folder, and progress an older build saved in the XDG folder carried into it.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets an empty home of its own,
    /// which Dispose removes with everything in it.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("parkside-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Windows and macOS ignore XDG_DATA_HOME for their own folder but follow it to find the older
    /// one. On Linux the older folder is null, because the default folder already is the XDG one.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Windows, "/h/AppData/Local", null, "/h/AppData/Local/Parkside", "/h/.local/share/parkside")]
    [InlineData(DesktopSystem.Windows, "/h/AppData/Local", "/xdg", "/h/AppData/Local/Parkside", "/xdg/parkside")]
    [InlineData(DesktopSystem.MacOS, null, null, "/h/Library/Application Support/Parkside", "/h/.local/share/parkside")]
    [InlineData(DesktopSystem.MacOS, null, "/xdg", "/h/Library/Application Support/Parkside", "/xdg/parkside")]
    [InlineData(DesktopSystem.Linux, null, null, "/h/.local/share/parkside", null)]
    [InlineData(DesktopSystem.Linux, null, "/xdg", "/xdg/parkside", null)]
    // A relative XDG_DATA_HOME is to be ignored, as the XDG rules say.
    [InlineData(DesktopSystem.Linux, null, "xdg", "/h/.local/share/parkside", null)]
    public void Each_system_has_its_own_folder_and_knows_where_older_builds_wrote(DesktopSystem system, string? localAppData, string? xdg, string expected, string? older)
    {
        var folders = new DataFolders(system, "/h", localAppData, xdg);
        Assert.Equal((expected, older), (folders.Default, folders.Older));
    }

    [Theory]
    [InlineData(DesktopSystem.Windows)]
    [InlineData(DesktopSystem.MacOS)]
    public void An_older_builds_progress_and_settings_are_copied_over_once_and_the_old_folder_stays(DesktopSystem system)
    {
        var folders = Folders(system);
        var old = folders.Older!;
        SaveIn(old, ("kaimonomedarutotta", 1), ("hasSave", 1));
        File.WriteAllText(Path.Combine(old, ComfortSettings.FileName), """{ "music": false }""");
        // Taken before the carry-over, to show below that the old progress file is left byte for
        // byte as it was.
        var oldBytes = File.ReadAllBytes(Path.Combine(old, PrefsStore.FileName));

        var note = folders.CarryOver(SystemFiles.Store);

        // Compared with false rather than negated, so a missing note fails as well: the copy must
        // have happened and been reported.
        Assert.Equal(false, note?.Failed);
        Assert.Contains(old, note?.Line);
        Assert.Equal(1, new PrefsStore(folders.Default, new RecordingLog(), SystemFiles.Store).Get("kaimonomedarutotta"));
        Assert.Equal("""{ "music": false }""", File.ReadAllText(Path.Combine(folders.Default, ComfortSettings.FileName)));
        Assert.Equal(oldBytes, File.ReadAllBytes(Path.Combine(old, PrefsStore.FileName)));
        // No file whose name starts with a dot may stay behind in the new folder after the copy.
        Assert.Empty(Directory.GetFiles(folders.Default, ".*"));

        // From then on the new folder is the player's: a later save there is never replaced by the old one.
        SaveIn(folders.Default, ("kaimonomedarutotta", 0));
        // The new folder has progress by now, so the call does nothing and returns null. The value
        // stays 0, though the old folder still says 1.
        Assert.Null(folders.CarryOver(SystemFiles.Store));
        Assert.Equal(0, new PrefsStore(folders.Default, new RecordingLog(), SystemFiles.Store).Get("kaimonomedarutotta"));
    }

    [Fact]
    public void Nothing_is_carried_where_there_is_no_old_progress_or_the_new_folder_is_the_old_one()
    {
        var windows = Folders(DesktopSystem.Windows);
        Directory.CreateDirectory(windows.Older!);
        // Settings alone do not count as progress: without a progress file nothing is copied, and
        // the new folder is not even created.
        File.WriteAllText(Path.Combine(windows.Older!, ComfortSettings.FileName), "{}");
        Assert.Null(windows.CarryOver(SystemFiles.Store));
        Assert.False(Directory.Exists(windows.Default));

        var linux = Folders(DesktopSystem.Linux);
        // Progress exists here, but on Linux there is no older folder to carry it from.
        SaveIn(linux.Default, ("hasSave", 1));
        Assert.Null(linux.CarryOver(SystemFiles.Store));
    }

    [Fact]
    public void Old_progress_that_cannot_be_read_whole_is_reported_and_not_copied_in_part()
    {
        var folders = Folders(DesktopSystem.Windows);
        Directory.CreateDirectory(folders.Older!);
        // One byte over the limit is enough for the file to be refused.
        File.WriteAllBytes(Path.Combine(folders.Older!, PrefsStore.FileName), new byte[PrefsStore.MaxFileBytes + 1]);

        var note = folders.CarryOver(SystemFiles.Store);

        Assert.Equal(true, note?.Failed);
        Assert.False(File.Exists(Path.Combine(folders.Default, PrefsStore.FileName)));
        // The failed attempt must leave the old file at its full length.
        Assert.Equal(PrefsStore.MaxFileBytes + 1, new FileInfo(Path.Combine(folders.Older!, PrefsStore.FileName)).Length);
    }

    /// <summary>
    /// Both the local app data folder and, as no XDG folder is given, the older folder fall inside
    /// the temporary home, so no test touches the real user's data.
    /// </summary>
    private DataFolders Folders(DesktopSystem system) =>
        new(system, _home, Path.Combine(_home, "AppData", "Local"), null);

    private static void SaveIn(string dir, params (string Key, int Value)[] values)
    {
        var store = new PrefsStore(dir, new RecordingLog(), SystemFiles.Store);
        foreach (var (key, value) in values)
        {
            store.Set(key, value);
        }
        // The values must have reached the disk, because the code under test and a second store
        // read them from there.
        Assert.True(store.Flush());
    }
}
