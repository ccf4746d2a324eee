namespace Parkside.Content;

/// <summary>The authored content folder; paths in messages are given relative to the repository, as content/…</summary>
public sealed class ContentFolder(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The content folder shipped with the program.</summary>
    public static ContentFolder Default() => new(ShippedWith(AppContext.BaseDirectory));

    /// <summary>
    /// content/ beside the program; in a macOS app bundle, where the program sits in Contents/MacOS, the
    /// bundle's Contents/Resources/content.
    /// </summary>
    public static string ShippedWith(string programDir)
    {
        var beside = Path.Combine(programDir, "content");
        var bundled = Path.GetFullPath(Path.Combine(programDir, "..", "Resources", "content"));
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }

    public string Relative(string inside) => Path.Combine("content", inside).Replace('\\', '/');

    public string FullPath(string relative) =>
        Path.Combine(Root, relative.StartsWith("content/", StringComparison.Ordinal) ? relative["content/".Length..] : relative);

    /// <summary>
    /// False when the file does not exist. A file that exists but cannot be content (too large, not UTF-8,
    /// unreadable) is a problem at its line, and its text is null.
    /// </summary>
    public bool TryRead(string relative, List<ContentProblem> problems, out string? text)
    {
        text = null;
        var full = FullPath(relative);
        if (!File.Exists(full))
        {
            return false;
        }
        var (read, line, problem) = TextFile.Read(full);
        if (read is null)
        {
            problems.Add(new ContentProblem(relative, Math.Max(line, 1), problem));
        }
        text = read;
        return true;
    }

    /// <summary>As the other <c>TryRead</c>, with an unreadable file thrown as a <see cref="ContentException"/>.</summary>
    public bool TryRead(string relative, out string text)
    {
        var problems = new List<ContentProblem>();
        var found = TryRead(relative, problems, out var read);
        if (problems.Count > 0)
        {
            throw new ContentException(problems);
        }
        text = read ?? "";
        return found;
    }

    public IEnumerable<string> ScreenNames() =>
        Directory.Exists(Path.Combine(Root, "screens"))
            ? Directory.GetFiles(Path.Combine(Root, "screens"), "*.yaml").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)
            : [];
}
