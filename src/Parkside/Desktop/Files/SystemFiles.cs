using Parkside.Store;

namespace Parkside.Desktop.Files;

/// <summary>The file calls of the system the program runs on, chosen once at start-up.</summary>
public static class SystemFiles
{
    /// <summary>The C library's calls on Linux and macOS; elsewhere what .NET alone can do.</summary>
    public static INativeFiles Native { get; } = Posix.Supported ? new LibcFiles() : new ManagedFiles();

    /// <summary>The progress store's and the settings' file calls on the real disk.</summary>
    public static StoreFiles Store { get; } = new(Native);
}
