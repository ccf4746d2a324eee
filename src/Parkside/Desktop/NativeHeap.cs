using System.Runtime.InteropServices;

namespace Parkside.Desktop;

/// <summary>
/// The C heap's memory that start-up and the graphics driver freed but the allocator keeps. glibc holds on to
/// freed pages inside its heap (some 7 MB here after the glyphs are baked and the shaders built); asking it to
/// trim gives them back. Elsewhere, or without glibc, nothing happens.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged<nuint, int> MallocTrim = Find();

    public static void GiveBack()
    {
        if (MallocTrim != null)
        {
            _ = MallocTrim(0);
        }
    }

    private static delegate* unmanaged<nuint, int> Find() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)
            ? (delegate* unmanaged<nuint, int>)trim
            : null;
}
