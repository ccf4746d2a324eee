using System.Runtime.InteropServices;

namespace Parkside.Desktop;

/// <summary>Raylib-cs binds rlBlitFramebuffer without its arguments, so it is declared here as the C library has it.</summary>
internal static partial class NativeBlit
{
    [LibraryImport("raylib")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    internal static partial void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
