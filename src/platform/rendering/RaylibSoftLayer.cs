using System.Numerics;
using Raylib_cs;

namespace Velora.Platform.Rendering;

/// <summary>
/// The half-resolution layer soft drawables are drawn into (<see cref="IDrawable.SoftLayer"/>), one per target size.
/// It starts clear; drawn with the batch's blends (colour by source alpha, alpha by one), it holds colour already
/// multiplied by its coverage, so laying it over the target with (one, one minus source alpha) gives what drawing
/// its sprites straight onto the target would, for alpha and additive sprites alike, up to the lost resolution.
/// </summary>
internal sealed class RaylibSoftLayer : IDisposable
{
    private const int Reduction = 2;
    private readonly Dictionary<(int Width, int Height), RenderTexture2D> layers = [];

    /// <summary>Switches drawing from the target to its clear soft layer, under the same world projection.</summary>
    public void Begin(RenderTexture2D target, in Matrix4x4 projection)
    {
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(LayerFor(target));
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>Lays the soft layer over the target, scaled up, and goes on drawing into the target under <paramref name="projection"/>.</summary>
    public void End(RenderTexture2D target, in Matrix4x4 projection)
    {
        var layer = LayerFor(target);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, 1, 0, 1, -10, 10));
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        RaylibQuadBatch.Emit(layer.Texture.Id, new Quad(
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1),
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)), Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetMatrixProjection(projection);
    }

    public void Dispose()
    {
        foreach (var layer in layers.Values) Raylib.UnloadRenderTexture(layer);
        layers.Clear();
    }

    /// <summary>The soft layer's size in pixels for a target.</summary>
    public (int Width, int Height) SizeFor(RenderTexture2D target) =>
        (Math.Max(1, target.Texture.Width / Reduction), Math.Max(1, target.Texture.Height / Reduction));

    private RenderTexture2D LayerFor(RenderTexture2D target)
    {
        var size = SizeFor(target);
        if (layers.TryGetValue(size, out var layer)) return layer;
        layer = RaylibTextures.LoadColourTarget(size.Item1, size.Item2)
                ?? throw new InvalidOperationException($"The GPU refused the {size.Item1}×{size.Item2} soft layer.");
        Raylib.SetTextureFilter(layer.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(layer.Texture, TextureWrap.Clamp);
        layers[size] = layer;
        return layer;
    }
}
