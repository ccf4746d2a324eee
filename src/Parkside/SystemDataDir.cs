using Parkside.Desktop.Files;
using Parkside.Host;
using Parkside.Store;

namespace Parkside;

/// <summary>The data folder when none is named: the system's own, chosen once at start-up.</summary>
internal static class SystemDataDir
{
    /// <summary>The folder, with what an older build of this system saved elsewhere carried into it on first use.</summary>
    public static string Settle()
    {
        var folders = DataFolders.OfThisMachine();
        if (folders.CarryOver(SystemFiles.Store) is { } note)
        {
            using var log = new FileLog(folders.Default, SystemFiles.Native);
            if (note.Failed)
            {
                log.Warning(note.Line);
            }
            else
            {
                log.Info(note.Line);
            }
        }
        return folders.Default;
    }

    /// <summary>Where that folder is on this system, for the help text.</summary>
    public static string Shown => DataFolders.OfThisMachine().Default;
}
