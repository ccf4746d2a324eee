using Parkside.Store;

namespace Parkside.Play.Authoring;

/// <summary>
/// The progress store's files, which stop taking writes once an author has tried a state by hand: a flag set from
/// the panel is never the player's progress, so from then on a save says it failed and the file stays as it was.
/// </summary>
public sealed class TriedStateFiles(IStoreFiles files) : IStoreFiles
{
    public const string Refusal = "a state tried from the authors' panel is not saved";

    /// <summary>Set by the panel's first change; it stays for the rest of the run.</summary>
    public bool Tried { get; set; }

    public byte[]? Read(string path, int limit, out string? why) => files.Read(path, limit, out why);

    public IReadOnlyList<string> List(string dir, string prefix, string suffix) => files.List(dir, prefix, suffix);

    public bool Exists(string path) => files.Exists(path);

    public void CreateFolder(string dir)
    {
        Refuse();
        files.CreateFolder(dir);
    }

    public IStoreFile Create(string path, bool mustBeNew)
    {
        Refuse();
        return files.Create(path, mustBeNew);
    }

    public void Rename(string from, string to, bool overwrite)
    {
        Refuse();
        files.Rename(from, to, overwrite);
    }

    public void FlushFolder(string dir) => files.FlushFolder(dir);

    public void Delete(string path)
    {
        Refuse();
        files.Delete(path);
    }

    private void Refuse()
    {
        if (Tried)
        {
            throw new UnauthorizedAccessException(Refusal);
        }
    }
}
