namespace Parkside.Store;

/// <summary>The systems whose players look for a program's data in different places.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its data when no folder is named, by system, and where an older build of the same
/// system kept it: before each system had its own place, every build wrote to the XDG folder under the
/// user's home. The system and its folders come in from outside, so that each system's choice can be tried
/// on any one.
/// </summary>
/// <param name="LocalAppData">Windows' per-user folder for programs' data (%LOCALAPPDATA%)</param>
/// <param name="XdgDataHome">the value of XDG_DATA_HOME, if set</param>
public sealed record DataFolders(DesktopSystem System, string Home, string? LocalAppData, string? XdgDataHome)
{
    /// <summary>The files that make a data folder the player's own; the log is not carried over.</summary>
    private static readonly (string Name, int Limit)[] Carried =
    [
        // Progress last: a folder that has it is done, so a carry-over cut short is taken up again next start.
        (ComfortSettings.FileName, 64 * 1024),
        (PrefsStore.FileName, (int)PrefsStore.MaxFileBytes),
    ];

    public static DataFolders OfThisMachine() => new(
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : null,
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"));

    /// <summary>%LOCALAPPDATA%\Parkside on Windows, ~/Library/Application Support/Parkside on macOS, the XDG folder elsewhere.</summary>
    public string Default => System switch
    {
        DesktopSystem.Windows when !string.IsNullOrEmpty(LocalAppData) => Path.Combine(LocalAppData, "Parkside"),
        DesktopSystem.MacOS => Path.Combine(Home, "Library", "Application Support", "Parkside"),
        _ => Xdg,
    };

    /// <summary>Where an older build of this system wrote, when that is not <see cref="Default"/>.</summary>
    public string? Older => Xdg == Default ? null : Xdg;

    private string Xdg => !string.IsNullOrEmpty(XdgDataHome) && Path.IsPathRooted(XdgDataHome)
        ? Path.Combine(XdgDataHome, "parkside")
        : Path.Combine(Home, ".local", "share", "parkside");

    /// <summary>
    /// When <see cref="Default"/> holds no progress and <see cref="Older"/> does, copies the progress and the
    /// settings over; the older folder is left as it was. Null when there was nothing to do, else the one line
    /// to log.
    /// </summary>
    public CarryOverNote? CarryOver(IStoreFiles files)
    {
        if (Older is not { } older)
        {
            return null;
        }
        try
        {
            if (files.Exists(Path.Combine(Default, PrefsStore.FileName)) || !files.Exists(Path.Combine(older, PrefsStore.FileName)))
            {
                return null;
            }
            files.CreateFolder(Default);
            foreach (var (name, limit) in Carried)
            {
                Copy(files, Path.Combine(older, name), Default, name, limit);
            }
            return new CarryOverNote(false, $"Carried the saved progress over from {older} to {Default}; the old folder is left as it was.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new CarryOverNote(true, $"The saved progress in {older} could not be carried over to {Default}: {ex.Message}");
        }
    }

    /// <summary>Written under a temporary name first, which the store clears away if the copy is cut off; a file already there stays.</summary>
    private static void Copy(IStoreFiles files, string from, string toDir, string name, int limit)
    {
        var to = Path.Combine(toDir, name);
        if (files.Exists(to))
        {
            return;
        }
        var bytes = files.Read(from, limit + 1, out var why);
        if (why is not null || bytes?.Length > limit)
        {
            throw new IOException($"{from}: {why ?? "it is larger than a save can be"}");
        }
        if (bytes is null)
        {
            return;
        }
        var temp = Path.Combine(toDir, $".{name}.{Environment.ProcessId}.tmp");
        using (var file = files.Create(temp, mustBeNew: false))
        {
            file.Write(bytes);
            file.Flush();
        }
        try
        {
            files.Rename(temp, to, overwrite: false);
        }
        catch (IOException) when (files.Exists(to))
        {
            // Another start carried it over first.
            files.Delete(temp);
            return;
        }
        files.FlushFolder(toDir);
    }
}

/// <summary>One line about carrying the older build's data over: information, or a warning when it failed.</summary>
public readonly record struct CarryOverNote(bool Failed, string Line);
