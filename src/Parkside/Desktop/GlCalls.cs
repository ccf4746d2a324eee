using System.Runtime.InteropServices;

namespace Parkside.Desktop;

/// <summary>
/// The few OpenGL calls Raylib does not pass on, found in the system's GL library for whichever driver is
/// current. Each is null where it cannot be found, and its caller then keeps to what Raylib offers.
/// </summary>
internal static unsafe class GlCalls
{
    /// <summary>glTexParameteri(target, name, value).</summary>
    public static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");

    /// <summary>glTexImage2D(target, level, internalFormat, width, height, border, format, type, pixels).</summary>
    public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Find("glTexImage2D");

    /// <summary>glClipControl(origin, depth), OpenGL 4.5 or ARB_clip_control; it may be there and do nothing.</summary>
    public static readonly delegate* unmanaged<int, int, void> ClipControl = (delegate* unmanaged<int, int, void>)Find("glClipControl");

    /// <summary>glGetIntegerv(name, values).</summary>
    public static readonly delegate* unmanaged<int, int*, void> GetIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");

    private static nint Find(string name)
    {
        if (OperatingSystem.IsWindows())
        {
            return Export("opengl32.dll", name);
        }
        if (OperatingSystem.IsMacOS())
        {
            return Export("/System/Library/Frameworks/OpenGL.framework/OpenGL", name);
        }
        // The window's GL comes through GLX, which hands out the call for whichever driver is current.
        var lookUp = (delegate* unmanaged<byte*, nint>)Export("libGLX.so.0", "glXGetProcAddressARB");
        if (lookUp == null)
        {
            return Export("libGL.so.1", name);
        }
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            return lookUp(text);
        }
    }

    private static nint Export(string library, string name) =>
        NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address) ? address : 0;
}
