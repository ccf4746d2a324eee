namespace Parkside.Play.Chart;

/// <summary>Writing the chart where it was asked for, and saying in a line why not.</summary>
public static class ChartFile
{
    /// <summary>Why the file cannot be written, checked before the search runs; null when it can be.</summary>
    public static string? Problem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return "is a folder";
            }
            return Path.GetDirectoryName(full) is { } folder && !Directory.Exists(folder) ? "its folder does not exist" : null;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return ex.Message;
        }
    }

    /// <summary>Writes the text; the reason when it could not.</summary>
    public static string? Write(string path, string text)
    {
        try
        {
            File.WriteAllText(path, text);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }
}
