using System.Buffers;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Velora.Platform.Rendering;

/// <summary>
/// Makes textures whose storage is blue first (B8G8R8A8). A software GL (llvmpipe) draws a plain textured quad into
/// such a target from such a texture on a fast path of its own, 8 bits a channel, several at once: a full-screen
/// picture at 720×1280 costs 2.5 CPU-ms there against 5.7 on its general path, and every sprite drawn with the
/// sprite shader takes it too. Raylib asks for red-first storage (GL_RGBA8 from RGBA bytes), which keeps the
/// general path; an unsized GL_RGBA given blue-first bytes makes the GL store them as they come.
/// Raylib does not wrap the calls; <see cref="TryCreate"/> gives null when one is missing.
/// </summary>
internal sealed unsafe class GlBgraTextures
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401, UnpackAlignment = 0x0CF5, PackAlignment = 0x0D05;

    private readonly delegate* unmanaged<int, uint*, void> genTextures;
    private readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private readonly delegate* unmanaged<uint, int, void> pixelStore;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage;
    private readonly delegate* unmanaged<uint, int, uint, uint, void*, void> getTexImage;

    private GlBgraTextures(nint[] calls)
    {
        genTextures = (delegate* unmanaged<int, uint*, void>)calls[0];
        bindTexture = (delegate* unmanaged<uint, uint, void>)calls[1];
        pixelStore = (delegate* unmanaged<uint, int, void>)calls[2];
        texImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)calls[3];
        texSubImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)calls[4];
        getTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)calls[5];
    }

    /// <summary>The maker for the current GL context, or null when the GL library or one of its calls cannot be found.</summary>
    public static GlBgraTextures? TryCreate()
    {
        var calls = new[] { "glGenTextures", "glBindTexture", "glPixelStorei", "glTexImage2D", "glTexSubImage2D", "glGetTexImage" }
            .Select(GlEntryPoints.Find).ToArray();
        return calls.Contains(0) ? null : new GlBgraTextures(calls);
    }

    /// <summary>
    /// A new texture of <paramref name="width"/> × <paramref name="height"/> holding <paramref name="rgba"/> (rows as
    /// given), or undefined pixels when it is empty (a render target's colour); 0 when the GL refuses it.
    /// </summary>
    public uint Create(int width, int height, ReadOnlySpan<byte> rgba)
    {
        uint id;
        genTextures(1, &id);
        if (id == 0) return 0;
        bindTexture(Texture2D, id);
        // Rows are packed; raylib leaves the same alignment after each of its own uploads.
        pixelStore(UnpackAlignment, 1);
        if (rgba.IsEmpty) texImage(Texture2D, 0, (int)Rgba, width, height, 0, Bgra, UnsignedByte, null);
        else
        {
            // Pooled: a picture is megabytes, and each change of picture would leave its copy to the collector.
            var bgra = ArrayPool<byte>.Shared.Rent(rgba.Length);
            try
            {
                SwapRedAndBlue(rgba, bgra);
                fixed (byte* pixels = bgra) texImage(Texture2D, 0, (int)Rgba, width, height, 0, Bgra, UnsignedByte, pixels);
            }
            finally { ArrayPool<byte>.Shared.Return(bgra); }
        }
        bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Replaces the pixels of texture <paramref name="id"/> with <paramref name="bgra"/>, blue first as stored.</summary>
    public void Write(uint id, int width, int height, ReadOnlySpan<byte> bgra)
    {
        CheckLength(width, height, bgra.Length);
        bindTexture(Texture2D, id);
        pixelStore(UnpackAlignment, 1);
        fixed (byte* pixels = bgra) texSubImage(Texture2D, 0, 0, 0, width, height, Bgra, UnsignedByte, pixels);
        bindTexture(Texture2D, 0);
    }

    /// <summary>Reads the pixels of texture <paramref name="id"/>, blue first as stored.</summary>
    public void Read(uint id, int width, int height, Span<byte> bgra)
    {
        CheckLength(width, height, bgra.Length);
        bindTexture(Texture2D, id);
        pixelStore(PackAlignment, 1);
        fixed (byte* pixels = bgra) getTexImage(Texture2D, 0, Bgra, UnsignedByte, pixels);
        bindTexture(Texture2D, 0);
    }

    private static void CheckLength(int width, int height, int length)
    {
        if (length != width * height * 4) throw new ArgumentException($"A {width}×{height} texture is {width * height * 4} bytes; got {length}.");
    }

    /// <summary>Writes <paramref name="from"/>'s pixels with their first and third bytes exchanged (RGBA ↔ BGRA); the two may be one span.</summary>
    public static void SwapRedAndBlue(ReadOnlySpan<byte> from, Span<byte> to)
    {
        if (to.Length < from.Length) throw new ArgumentException("The destination is smaller than the source.", nameof(to));
        var i = 0;
        if (Avx2.IsSupported)
        {
            var order = Vector256.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15, 2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
            for (; i + 32 <= from.Length; i += 32)
                Avx2.Shuffle(Vector256.Create(from.Slice(i, 32)), order).CopyTo(to.Slice(i, 32));
        }
        for (; i + 4 <= from.Length; i += 4)
            (to[i], to[i + 1], to[i + 2], to[i + 3]) = (from[i + 2], from[i + 1], from[i], from[i + 3]);
    }
}
