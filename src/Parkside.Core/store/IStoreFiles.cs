namespace Parkside.Store;

/// <summary>
/// Every file call the progress store makes, one method each, so that a test can fail or cut off any one of
/// them. Failures are <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </summary>
public interface IStoreFiles
{
    /// <summary>At most <paramref name="limit"/> bytes; null when nothing is there, and null with why not when what is there cannot be read.</summary>
    byte[]? Read(string path, int limit, out string? why);

    /// <summary>Full paths of the files in the folder whose names start with the prefix and end with the suffix.</summary>
    IReadOnlyList<string> List(string dir, string prefix, string suffix);

    bool Exists(string path);

    /// <summary>Creates the folder, owner-only, with any missing parents, and makes a new one survive a power loss.</summary>
    void CreateFolder(string dir);

    /// <summary>Opens an owner-only file for writing: a new one, or emptied unless <paramref name="mustBeNew"/>.</summary>
    IStoreFile Create(string path, bool mustBeNew);

    /// <summary>Gives a file, or a folder, a new name; with overwrite a file under that name is replaced in one step.</summary>
    void Rename(string from, string to, bool overwrite);

    /// <summary>Makes the names last created, renamed or deleted in the folder survive a power loss.</summary>
    void FlushFolder(string dir);

    /// <summary>Nothing happens when there is no such file.</summary>
    void Delete(string path);
}
