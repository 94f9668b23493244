using System.Runtime.InteropServices;

namespace Velora.Platform.Rendering;

/// <summary>
/// Finds OpenGL calls raylib does not wrap, in the GL library its window already loaded (through
/// glXGetProcAddressARB, which knows every call of the current context).
/// </summary>
internal static unsafe class GlEntryPoints
{
    /// <summary>The address of <paramref name="name"/>, or 0 when the GL library or the call cannot be found.</summary>
    public static nint Find(string name)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookup))
            return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, nint>)lookup)(p);
    }
}
