/*
 * Turns content-relative paths into files under an absolute root, for reading text and listing
 * screens.
 */
namespace Parkside.Platform;

/// <summary>The authored content folder; paths in messages are given relative to the repository, as content/…</summary>
public sealed class ContentFolder(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The content folder shipped beside the program.</summary>
    public static ContentFolder Default() => new(Path.Combine(AppContext.BaseDirectory, "content"));

    public string Relative(string inside) => Path.Combine("content", inside).Replace('\\', '/');

    /// <summary>
    /// Takes both forms: content/screens/a.yaml and screens/a.yaml give the same file under Root.
    /// </summary>
    public string FullPath(string relative) =>
        Path.Combine(Root, relative.StartsWith("content/", StringComparison.Ordinal) ? relative["content/".Length..] : relative);

    /// <summary>
    /// A missing file gives false and empty text; one that exists but cannot be read throws.
    /// </summary>
    public bool TryRead(string relative, out string text)
    {
        var full = FullPath(relative);
        if (File.Exists(full))
        {
            text = File.ReadAllText(full);
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>
    /// Sorted because GetFiles promises no order; without a screens folder the list is empty.
    /// </summary>
    public IEnumerable<string> ScreenNames() =>
        Directory.Exists(Path.Combine(Root, "screens"))
            ? Directory.GetFiles(Path.Combine(Root, "screens"), "*.yaml").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)
            : [];
}
