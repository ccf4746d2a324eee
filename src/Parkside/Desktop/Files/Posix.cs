using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Parkside.Desktop.Files;

/// <summary>The few C library calls .NET does not offer: opening without blocking or in true append mode, and flushing a folder.</summary>
internal static unsafe partial class Posix
{
    [SupportedOSPlatformGuard("linux")]
    [SupportedOSPlatformGuard("macos")]
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int NoEntry = 2;
    public const int NotDirectory = 20;

    public static readonly int NonBlock = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    public static readonly int Append = OperatingSystem.IsMacOS() ? 0x8 : 0x400;
    public static readonly int NoCtty = OperatingSystem.IsMacOS() ? 0x20000 : 0x100;
    public static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    /// <summary>Without O_CREAT: open is variadic, and a mode passed here would not reach it on every platform.</summary>
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int Open(string path, int flags);

    /// <summary>With O_APPEND every write lands at the end however many processes write; .NET's own append mode only seeks there once.</summary>
    public static SafeFileHandle OpenAppend(string path)
    {
        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!Supported)
        {
            return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        using (new FileStream(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, Share = FileShare.ReadWrite, UnixCreateMode = owner }))
        {
        }
        var fd = Open(path, WriteOnly | Append | NoCtty | CloseOnExec);
        if (fd < 0)
        {
            throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (new FileInfo(path).LinkTarget is null && (File.GetUnixFileMode(handle) & ~owner) != 0)
        {
            File.SetUnixFileMode(handle, owner);
        }
        return handle;
    }

    /// <summary>One write for the whole line; a short or failed write (a full disk) loses the rest of it.</summary>
    public static void AppendOnce(SafeFileHandle file, byte[] line)
    {
        if (!Supported)
        {
            RandomAccess.Write(file, line, RandomAccess.GetLength(file));
            return;
        }
        fixed (byte* p = line)
        {
            _ = Write(file, p, (nuint)line.Length);
        }
    }

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(SafeFileHandle fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command);

    /// <summary>macOS's F_FULLFSYNC: its fsync leaves the bytes in the drive's own cache.</summary>
    private const int FullFsync = 51;

    /// <summary>Flushes to the disk until a signal no longer cuts it short: 0 when done, else the errno.</summary>
    public static int Sync(int fd)
    {
        while (FlushOnce(fd) < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno != Interrupted)
            {
                return errno;
            }
        }
        return 0;
    }

    /// <summary>On macOS the full flush where the file system has one, as .NET's own flush does, else fsync.</summary>
    private static int FlushOnce(int fd)
    {
        if (OperatingSystem.IsMacOS())
        {
            if (Fcntl(fd, FullFsync) == 0)
            {
                return 0;
            }
            if (!CannotSync(Marshal.GetLastPInvokeError()))
            {
                return -1;
            }
        }
        return Fsync(fd);
    }

    /// <inheritdoc cref="Sync(int)"/>
    public static int Sync(SafeFileHandle file)
    {
        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return Sync((int)file.DangerousGetHandle());
        }
        finally
        {
            if (added)
            {
                file.DangerousRelease();
            }
        }
    }

    /// <summary>The errors of a flush that the file or folder does not support, which .NET's own flush ignores too.</summary>
    public static bool CannotSync(int errno) => errno == InvalidArgument || errno == ReadOnlyFileSystem || errno == NotSupported;

    private const int Interrupted = 4;
    private const int InvalidArgument = 22;
    private const int ReadOnlyFileSystem = 30;
    private static readonly int NotSupported = OperatingSystem.IsMacOS() ? 45 : 95;

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int Close(int fd);
}
