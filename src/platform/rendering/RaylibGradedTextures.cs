using System.Numerics;
using Raylib_cs;

namespace Velora.Platform.Rendering;

/// <summary>
/// Copies of textures graded once by a grading shader (<see cref="ShaderProgram.GradeParameter"/>), so a grade held
/// from frame to frame (black and white, a blinking theme in a quiet stretch) is drawn with the sprite shader: on a
/// software GL the sprite shader's fast path draws a full-screen picture in less than half the time of the grading
/// shader. A copy is made, before any camera draws, for a grade asked for on two frames running, and is dropped once
/// a frame passes without it; a grade that changes on every frame is drawn by the shader and costs nothing here.
/// </summary>
internal sealed class RaylibGradedTextures(GlBgraTextures? bgra) : IDisposable
{
    private readonly Dictionary<(Texture Texture, LoadedShader Shader), Entry> entries = [];

    /// <summary>
    /// The GL texture of <paramref name="texture"/> graded as <paramref name="material"/> grades it with
    /// <paramref name="shader"/>, or 0 when there is no such copy yet; the ask counts towards making one.
    /// </summary>
    public uint CopyFor(Texture texture, LoadedShader shader, Material material, string grade)
    {
        var amount = material.GetFloat(grade);
        if (!entries.TryGetValue((texture, shader), out var entry)) entries[(texture, shader)] = entry = new Entry();
        entry.AskedThisFrame = true;
        if (entry.Made && entry.Amount == amount) return entry.Copy.Texture.Id;
        entry.HeldFrames = entry.Wanted != null && entry.WantedAmount == amount ? entry.HeldFrames + 1 : 1;
        (entry.Wanted, entry.WantedAmount) = (material, amount);
        return 0;
    }

    /// <summary>Makes the copies whose grade was held, and drops those not asked for in the last frame. Before the cameras draw.</summary>
    public void Refresh()
    {
        foreach (var (key, entry) in entries.ToArray())
        {
            if (!entry.AskedThisFrame || key.Texture.IsDisposed)
            {
                entry.Release();
                entries.Remove(key);
                continue;
            }
            entry.AskedThisFrame = false;
            if (entry.HeldFrames >= 2 && entry.Wanted is { } wanted)
            {
                // The material may have moved on since; the copy takes the grade that was held.
                var held = wanted.Clone();
                held.SetFloat(key.Shader.GradeParameter!, entry.WantedAmount);
                Make(key.Texture, key.Shader, held, entry);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.Release();
        entries.Clear();
    }

    private void Make(Texture texture, LoadedShader shader, Material material, Entry entry)
    {
        if (!entry.Made)
        {
            if (RaylibTextures.LoadColourTarget(texture.Width, texture.Height, bgra) is not { } copy) return;
            Raylib.SetTextureFilter(copy.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(copy.Texture, TextureWrap.Clamp);
            entry.Copy = copy;
            entry.Made = true;
        }
        Raylib.BeginTextureMode(entry.Copy);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, 1, 0, 1, -10, 10));
        Raylib.BeginShaderMode(shader.Shader);
        shader.Apply(material);
        Rlgl.DisableColorBlend();
        // Texel for texel: the copy's rows run as the texture's, so it is drawn with the texture's coordinates.
        RaylibQuadBatch.Emit(RaylibTextures.IdOf(texture), new Quad(
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1),
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)), Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        entry.Amount = material.GetFloat(shader.GradeParameter!);
        entry.Wanted = null;
        entry.HeldFrames = 0;
    }

    private sealed class Entry
    {
        public RenderTexture2D Copy;
        public bool Made;
        public float Amount;
        public Material? Wanted;
        public float WantedAmount;
        public int HeldFrames;
        public bool AskedThisFrame;

        public void Release()
        {
            if (Made) Raylib.UnloadRenderTexture(Copy);
            Made = false;
        }
    }
}
