using System.Numerics;
using System.Runtime.InteropServices;

namespace Velora.Platform.Rendering;

/// <summary>An image the renderer can draw; its GPU side (if any) belongs to the renderer that made it.</summary>
public class Texture(string name, int width, int height) : IDisposable
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Every pixel has full alpha (a photo, say), so drawing it untinted covers what lies below.</summary>
    public bool IsOpaque { get; init; }

    /// <summary>The backend's own handle; the null renderer keeps the RGBA pixels here.</summary>
    public object? Native { get; set; }

    public bool IsDisposed { get; private set; }

    public Action<Texture>? OnDispose { get; set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        OnDispose?.Invoke(this);
        GC.SuppressFinalize(this);
    }
}

/// <summary>Whether every pixel of RGBA8 <paramref name="rgba"/> has an alpha of 255.</summary>
public static class Opacity
{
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

/// <summary>An off-screen texture that cameras render into.</summary>
public sealed class RenderTarget(string name, int width, int height) : Texture(name, width, height);
