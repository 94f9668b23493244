using System.Runtime.InteropServices;

namespace Velora.Platform.Rendering;

/// <summary>Asks the current OpenGL context for its limits; raylib does not pass them on.</summary>
internal static class GlLimits
{
    private const int GlMaxTextureSize = 0x0D33;
    private static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>GL_MAX_TEXTURE_SIZE, or <paramref name="fallback"/> when it cannot be asked.</summary>
    public static unsafe int MaxTextureSize(int fallback)
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glGetIntegerv", out var address)) continue;
            var value = 0;
            ((delegate* unmanaged<int, int*, void>)address)(GlMaxTextureSize, &value);
            return value > 0 ? value : fallback;
        }
        return fallback;
    }
}
