using Raylib_cs;

namespace Velora.Platform.Rendering;

/// <summary>
/// The GPU side of the textures and render targets a raylib renderer made: upload, lookup for drawing,
/// read-back, and release (by the texture's own Dispose, or all at once when the renderer closes). Textures and
/// targets are stored blue first where the GL lets us (<see cref="GlBgraTextures"/>), red first otherwise.
/// </summary>
internal sealed class RaylibTextures(int maxSize, GlBgraTextures? bgra) : IDisposable
{
    private readonly HashSet<Texture> live = [];

    public unsafe Texture Create(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        CheckSize(name, width, height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes; got {rgba.Length}.", nameof(rgba));
        Texture2D gpu;
        if (bgra != null) gpu = new Texture2D { Id = bgra.Create(width, height, rgba), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        else
            fixed (byte* pixels = rgba)
            {
                var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        if (gpu.Id == 0) throw new InvalidOperationException($"The GPU refused the {width}×{height} texture '{name}'.");
        Sample(gpu);
        return Track(new Texture(name, width, height)
        {
            Native = gpu, IsOpaque = Opacity.AllOpaque(rgba), Visible = VisibleArea.Of(rgba, width, height),
        });
    }

    public RenderTarget CreateTarget(string name, int width, int height)
    {
        CheckSize(name, width, height);
        var gpu = LoadColourTarget(width, height, bgra)
            ?? throw new InvalidOperationException($"The GPU refused the {width}×{height} render target '{name}'.");
        Sample(gpu.Texture);
        return (RenderTarget)Track(new RenderTarget(name, width, height) { Native = gpu });
    }

    /// <summary>
    /// A colour texture in a framebuffer of its own, or null when the GPU refuses one. Raylib's render textures
    /// also carry a depth buffer; nothing here draws with the depth test, and a software GL would clear that
    /// buffer with every frame for nothing. The colour is stored blue first when <paramref name="bgra"/> is given.
    /// </summary>
    public static unsafe RenderTexture2D? LoadColourTarget(int width, int height, GlBgraTextures? bgra)
    {
        var gpu = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        gpu.Texture = new Texture2D
        {
            Id = bgra?.Create(width, height, []) ?? Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (gpu.Id != 0 && gpu.Texture.Id != 0)
        {
            Rlgl.FramebufferAttach(gpu.Id, gpu.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(gpu.Id)) return gpu;
        }
        Raylib.UnloadRenderTexture(gpu);
        return null;
    }

    /// <summary>The GL texture to draw <paramref name="texture"/> with; 0 when it is not (or no longer) this renderer's.</summary>
    public static uint IdOf(Texture texture) => texture == BlankTexture.Instance
        ? Rlgl.GetTextureIdDefault()
        : texture.Native switch
        {
            Texture2D gpu => gpu.Id,
            RenderTexture2D target => target.Texture.Id,
            _ => 0,
        };

    /// <summary>The render texture behind <paramref name="target"/>, when this renderer made it and it is live.</summary>
    public bool TryGetTarget(RenderTarget target, out RenderTexture2D gpu)
    {
        if (!target.IsDisposed && live.Contains(target) && target.Native is RenderTexture2D found)
        {
            gpu = found;
            return true;
        }
        gpu = default;
        return false;
    }

    public RenderTexture2D TargetOf(RenderTarget target) => TryGetTarget(target, out var gpu)
        ? gpu
        : throw new ArgumentException($"The render target '{target.Name}' is not a live target of this renderer.", nameof(target));

    /// <summary>Exchanges what the two targets draw into and show; each keeps its name and size.</summary>
    public void SwapStorage(RenderTarget a, RenderTarget b)
    {
        var (first, second) = (TargetOf(a), TargetOf(b));
        (a.Native, b.Native) = (second, first);
    }

    /// <summary>Copies the colour texture back to memory, rows bottom first.</summary>
    public void Read(RenderTarget target, Span<byte> rgba) => ReadBack(TargetOf(target).Texture, rgba);

    /// <summary>Copies a GPU texture back to memory, rows as stored (bottom first for a render texture).</summary>
    public static unsafe void ReadBack(Texture2D texture, Span<byte> rgba)
    {
        var length = texture.Width * texture.Height * 4;
        if (rgba.Length != length)
            throw new ArgumentException($"A {texture.Width}×{texture.Height} texture needs {length} bytes; got {rgba.Length}.", nameof(rgba));
        var pixels = Rlgl.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) throw new InvalidOperationException($"Could not read texture {texture.Id} back.");
        try { new ReadOnlySpan<byte>(pixels, length).CopyTo(rgba); }
        finally { Raylib.MemFree(pixels); }
    }

    public void Dispose()
    {
        foreach (var texture in live.ToArray()) texture.Dispose();
        live.Clear();
    }

    private Texture Track(Texture texture)
    {
        live.Add(texture);
        texture.OnDispose = Release;
        return texture;
    }

    private void Release(Texture texture)
    {
        if (!live.Remove(texture)) return;
        switch (texture.Native)
        {
            case Texture2D gpu: Raylib.UnloadTexture(gpu); break;
            case RenderTexture2D target: Raylib.UnloadRenderTexture(target); break;
        }
        texture.Native = null;
    }

    // Bilinear, and clamped so a sprite's edge does not pick up the opposite edge.
    private static void Sample(Texture2D gpu)
    {
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
    }

    private void CheckSize(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > maxSize || height > maxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"'{name}': {width}×{height} is not a texture size (1 to {maxSize}).");
    }
}
