using Raylib_cs;

namespace Velora.Platform.Rendering;

/// <summary>
/// Copies of textures graded on the processor (<see cref="ShaderProgram.GradeTexels"/>) so the sprite shader can
/// draw them: on a software GL its fast path draws a full-screen picture in less than half the time of the grading
/// shader, and a 1080×1920 picture is graded in half a millisecond and uploaded in about two. A grade held from frame to
/// frame (black and white) is graded once; one that changes with the song (the blinking themes) is graded again
/// each frame into the next of three textures, so the upload never waits for a frame the GL may still be drawing
/// (a recording reads a frame back two frames later, which waits for it). A copy not drawn in a frame is dropped.
/// </summary>
internal sealed class RaylibGradedTextures(GlBgraTextures? bgra) : IDisposable
{
    private const int Turns = 3;
    private readonly Dictionary<(Texture Texture, LoadedShader Shader), Entry> entries = [];

    /// <summary>
    /// The GL texture of <paramref name="texture"/> graded by <paramref name="amount"/> as <paramref name="shader"/>
    /// grades it, made now if need be; 0 when it cannot be made (the shader grades only on the GPU, or the GL lacks a call).
    /// </summary>
    public uint CopyFor(Texture texture, LoadedShader shader, Material material, float amount)
    {
        if (bgra is null || shader.GradeTexels is null) return 0;
        if (!entries.TryGetValue((texture, shader), out var entry))
        {
            if (MakeEntry(texture) is not { } made) return 0;
            entries[(texture, shader)] = entry = made;
        }
        (entry.Drawn, entry.Material) = (true, material);
        if (!entry.Graded || entry.Amount != amount)
        {
            // Quads still in raylib's batch may draw the copy about to be written (several grades of one texture in a
            // frame); handed to the GL first, they see what they were drawn with.
            Rlgl.DrawRenderBatchActive();
            Grade(texture, shader, entry, amount);
        }
        return entry.Copies[entry.Turn].Id;
    }

    /// <summary>
    /// Once a frame, before anything is drawn: drops the copies not drawn since the last call and those of textures
    /// gone, and grades the others again where their material's grade has changed since. Written between frames, a
    /// copy does not split a frame's drawing: the software GL hands its queued drawing over before a texture is
    /// written, and a camera's clear handed over alone is no longer dropped under the opaque picture drawn over it.
    /// </summary>
    public void Refresh()
    {
        // Removing while enumerating a dictionary is allowed, and a frame allocates nothing here.
        foreach (var (key, entry) in entries)
        {
            if (!entry.Drawn || key.Texture.IsDisposed)
            {
                entry.Release();
                entries.Remove(key);
                continue;
            }
            entry.Drawn = false;
            var amount = entry.Material!.GetFloat(key.Shader.GradeParameter!);
            if (amount != entry.Amount) Grade(key.Texture, key.Shader, entry, amount);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.Release();
        entries.Clear();
    }

    private void Grade(Texture texture, LoadedShader shader, Entry entry, float amount)
    {
        shader.GradeTexels!(entry.Source, entry.Pixels, amount);
        entry.Turn = (entry.Turn + 1) % Turns;
        bgra!.Write(entry.Copies[entry.Turn].Id, texture.Width, texture.Height, entry.Pixels);
        (entry.Graded, entry.Amount) = (true, amount);
    }

    private Entry? MakeEntry(Texture texture)
    {
        var id = RaylibTextures.IdOf(texture);
        if (id == 0 || texture.Native is not Texture2D) return null;
        var (width, height) = (texture.Width, texture.Height);
        var copies = new Texture2D[Turns];
        for (var i = 0; i < Turns; i++)
        {
            copies[i] = new Texture2D { Id = bgra!.Create(width, height, []), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Sampled as the texture is (RaylibTextures): bilinear, clamped.
            Raylib.SetTextureFilter(copies[i], TextureFilter.Bilinear);
            Raylib.SetTextureWrap(copies[i], TextureWrap.Clamp);
        }
        var source = new byte[width * height * 4];
        bgra!.Read(id, width, height, source);
        return new Entry(source, new byte[source.Length], copies);
    }

    private sealed class Entry(byte[] source, byte[] pixels, Texture2D[] copies)
    {
        public byte[] Source { get; } = source;
        public byte[] Pixels { get; } = pixels;
        public Texture2D[] Copies { get; } = copies;
        public int Turn;
        public bool Graded;
        public float Amount;
        public bool Drawn;
        public Material? Material;

        public void Release()
        {
            foreach (var copy in Copies) Raylib.UnloadTexture(copy);
        }
    }
}
