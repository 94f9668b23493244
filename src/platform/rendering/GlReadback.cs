namespace Velora.Platform.Rendering;

/// <summary>
/// Reads a render target's framebuffer straight into the caller's buffer with glReadPixels. Raylib's own read-back
/// allocates a new buffer of the picture's size for every read and copies it once more; a recording reads a frame
/// each frame. Raylib does not wrap the calls; <see cref="TryCreate"/> gives null when one is missing.
/// </summary>
internal sealed unsafe class GlReadback
{
    private const uint ReadFramebuffer = 0x8CA8, Framebuffer = 0x8D40, PackAlignment = 0x0D05, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<uint, int, void> pixelStore;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;

    private GlReadback(nint bind, nint store, nint read)
    {
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bind;
        pixelStore = (delegate* unmanaged<uint, int, void>)store;
        readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)read;
    }

    /// <summary>The reader for the current GL context, or null when the GL library or one of its calls cannot be found.</summary>
    public static GlReadback? TryCreate()
    {
        var (bind, store, read) = (GlEntryPoints.Find("glBindFramebuffer"), GlEntryPoints.Find("glPixelStorei"), GlEntryPoints.Find("glReadPixels"));
        return bind == 0 || store == 0 || read == 0 ? null : new GlReadback(bind, store, read);
    }

    /// <summary>
    /// Reads framebuffer <paramref name="framebuffer"/> (width × height RGBA8, rows bottom first) into
    /// <paramref name="rgba"/>. From a blue-first target (<paramref name="blueFirst"/>) the bytes are read as stored and
    /// swapped here: the software GL's own conversion took 0.86 CPU-ms for a 720×1280 frame, this a third of it.
    /// </summary>
    public void Read(uint framebuffer, int width, int height, Span<byte> rgba, bool blueFirst)
    {
        var bytes = width * height * 4;
        if (rgba.Length != bytes)
            throw new ArgumentException($"A {width}×{height} target needs {bytes} bytes; got {rgba.Length}.", nameof(rgba));
        bindFramebuffer(ReadFramebuffer, framebuffer);
        pixelStore(PackAlignment, 1);
        fixed (byte* destination = rgba) readPixels(0, 0, width, height, blueFirst ? Bgra : Rgba, UnsignedByte, destination);
        bindFramebuffer(Framebuffer, 0);
        if (blueFirst) GlBgraTextures.SwapRedAndBlue(rgba, rgba);
    }
}
