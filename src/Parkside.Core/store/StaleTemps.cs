/*
 * Deletes temporary files whose name carries the number of a process that is no longer running.
 * PrefsStore calls it before reading its own file.
 */
using System.Diagnostics;
using System.Globalization;

namespace Parkside.Store;

/// <summary>Temporary files of a write that a process did not live to finish, named after that process.</summary>
public static class StaleTemps
{
    public static void Remove(IStoreFiles files, string dir, string prefix, string suffix)
    {
        IReadOnlyList<string> temps;
        try
        {
            temps = files.List(dir, prefix, suffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed, such as one not yet created, ends the cleanup
            // quietly.
            return;
        }
        foreach (var temp in temps)
        {
            // With the store's prefix and suffix, ".progress.json.1234.tmp" leaves "1234";
            // NumberStyles.None then accepts digits alone, so a sign or space keeps the file.
            var pid = Path.GetFileName(temp)[prefix.Length..^suffix.Length];
            if (int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id != Environment.ProcessId && !IsRunning(id))
            {
                try
                {
                    files.Delete(temp);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            // GetProcessById throws ArgumentException when no process has this number, which the
            // catch turns into false.
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
