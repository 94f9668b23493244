using System.Numerics;
using System.Runtime.InteropServices;

namespace Velora.Platform.Rendering;

/// <summary>Tells a texture that covers what lies below from one that lets some of it through.</summary>
public static class Opacity
{
    /// <summary>Whether every pixel of RGBA8 <paramref name="rgba"/> has an alpha of 255.</summary>
    public static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        // Alpha is the high byte of each little-endian pixel; any clear bit there shows in the complement.
        var missing = Vector<uint>.Zero;
        var x = 0;
        for (; x + Vector<uint>.Count <= pixels.Length; x += Vector<uint>.Count) missing |= ~new Vector<uint>(pixels[x..]);
        var rest = 0u;
        for (; x < pixels.Length; x++) rest |= ~pixels[x];
        var alpha = new Vector<uint>(0xFF00_0000);
        return Vector.EqualsAll(missing & alpha, Vector<uint>.Zero) && (rest & 0xFF00_0000) == 0;
    }
}
