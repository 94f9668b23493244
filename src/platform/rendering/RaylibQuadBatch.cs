using System.Numerics;
using Raylib_cs;

namespace Velora.Platform.Rendering;

/// <summary>
/// Feeds textured quads to rlgl's batch. Consecutive quads with the same texture, shader, shader parameters and
/// blend share a batch; a change of shader, parameters or blend flushes the pending quads first. An opaque texture
/// drawn untinted with alpha blending by a shader that keeps its alpha would replace what lies below anyway, so it
/// is drawn with blending off: the same pixels, and a software GL neither reads the target there nor draws what
/// such a quad covers whole (a full-screen photo took a third of the time, and the layers under it none).
/// A grading shader is left out where it would change nothing or where a graded copy will do
/// (<see cref="RaylibGradedTextures"/>).
/// </summary>
internal sealed class RaylibQuadBatch(RaylibShaders shaders, RaylibGradedTextures graded) : IDrawContext
{
    private readonly Material plainAlpha = new(), plainAdditive = new() { Blend = BlendMode.Additive };
    private uint texture;
    private LoadedShader? shader;
    private Material? material;
    private BlendMode blend;
    private bool covering;

    /// <summary>Told of every quad drawn while set: the soft layer's, while drawing into it.</summary>
    public LayerCoverage? Coverage { get; set; }

    public int Quads { get; private set; }
    public int Batches { get; private set; }

    /// <summary>The target pixels the sprites' quads covered since the counts were reset.</summary>
    public double SpritePixels { get; private set; }

    public void ResetCounts() => (Quads, Batches, SpritePixels) = (0, 0, 0);

    /// <summary>Starts a pass: the next quad sets the whole state.</summary>
    public void Begin()
    {
        texture = 0;
        shader = null;
        material = null;
    }

    /// <summary>Draws what is pending and puts rlgl back to its default shader and blend.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Cover(false);
        shader = null;
    }

    /// <summary>
    /// Draws a sprite. With a shader that shows nothing where the texture is clear, only the part that can show is
    /// drawn: its bounding rectangle, or where that leaves out enough pixels for the two more triangles of each
    /// further quad, its outline with the corners cut.
    /// </summary>
    public void DrawSprite(Sprite sprite, in Matrix4x4 world, Color tint, Material material)
    {
        var texture = sprite.Texture;
        var id = RaylibTextures.IdOf(texture);
        if (id == 0) return;
        var shader = shaders.Get(material.Shader);
        if (shader.GradeParameter is { } grade)
        {
            var plain = material.Blend == BlendMode.Additive ? plainAdditive : plainAlpha;
            var amount = material.GetFloat(grade);
            if (amount == 0) (material, shader) = (plain, shaders.Get(plain.Shader));
            // The shader grades the tinted colour; a copy graded untinted is the same only under a tint of alpha alone.
            else if (tint is { R: >= 1, G: >= 1, B: >= 1 } && graded.CopyFor(texture, shader, material, amount) is var copy and not 0)
                (id, material, shader) = (copy, plain, shaders.Get(plain.Shader));
        }
        var opaque = texture.IsOpaque;
        if (!shader.DrawsOnlyVisiblePart)
        {
            DrawCounted(id, Quad.ForSprite(sprite, world), tint, material, opaque);
            return;
        }
        var outline = sprite.Outline;
        if (outline.IsEmpty) return;
        var pixelsPerUnitSquared = Math.Abs(world.M11 * world.M22 - world.M12 * world.M21) * PixelsPerUnit * PixelsPerUnit;
        if (outline.Saving * pixelsPerUnitSquared <= (outline.Fan.Length - 1) * PixelsWorthAQuad)
            DrawCounted(id, outline.Part.Placed(world), tint, material, opaque);
        else
            foreach (var quad in outline.Fan) DrawCounted(id, quad.Placed(world), tint, material, opaque);
    }

    private void DrawCounted(uint textureId, in Quad quad, Color tint, Material with, bool opaque)
    {
        Draw(textureId, quad, tint, with, opaque);
        // Half the cross product of the diagonals: the area of any simple quad.
        var (d0, d1) = (quad.P2 - quad.P0, quad.P3 - quad.P1);
        SpritePixels += MathF.Abs(d0.X * d1.Y - d0.Y * d1.X) / 2 * PixelsPerUnit * PixelsPerUnit;
    }

    /// <summary>Pixels of the target a world unit spans in the pass being drawn; 0 when not told.</summary>
    public float PixelsPerUnit { get; set; }

    /// <summary>The fill a software GL does in the time it sets up a quad's two triangles, roughly.</summary>
    private const float PixelsWorthAQuad = 1024;

    public void Draw(uint textureId, in Quad quad, Color tint, Material with, bool opaqueTexture = false)
    {
        var wanted = shaders.Get(with.Shader);
        var covers = opaqueTexture && tint.A >= 1 && with.Blend == BlendMode.Alpha && wanted.KeepsTextureAlpha;
        if (covers && tint is { R: >= 1, G: >= 1, B: >= 1 } && with.Shader == Material.DefaultShader) wanted = shaders.Get(SpriteShader.Untinted.Name);
        if (wanted != shader || with.Blend != blend || covers != covering || (wanted.HasParameters && !wanted.SameParameters(with, material!)))
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(wanted.Shader);
            wanted.Apply(with);
            SetBlend(with.Blend);
            Cover(covers);
            shader = wanted;
            blend = with.Blend;
            material = with;
            texture = textureId;
            Batches++;
        }
        else if (textureId != texture)
        {
            texture = textureId;
            Batches++;
        }
        Emit(textureId, quad, tint);
        Coverage?.Add(quad);
        Quads++;
    }

    /// <summary>Colour and alpha blend separately so a target cleared opaque stays opaque under translucent sprites.</summary>
    public static void SetBlend(BlendMode mode)
    {
        if (mode == BlendMode.Additive)
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        else
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    private void Cover(bool on)
    {
        if (on == covering) return;
        if (on) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        covering = on;
    }

    public static void Emit(uint textureId, in Quad quad, Color tint)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ToByte(tint.R), ToByte(tint.G), ToByte(tint.B), ToByte(tint.A));
        Vertex(quad.P0, quad.Uv0);
        Vertex(quad.P1, quad.Uv1);
        Vertex(quad.P2, quad.Uv2);
        Vertex(quad.P3, quad.Uv3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 position, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    public static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
