using System.Numerics;
using Raylib_cs;

namespace Velora.Platform.Rendering;

/// <summary>
/// The layer soft drawables are drawn into (<see cref="IDrawable.SoftLayer"/>), a quarter of the target's width and
/// height (a sixteenth of its pixels, which soft smoke needs no more of), one per target size.
/// It starts clear; drawn with the batch's blends (colour by source alpha, alpha by one), it holds colour already
/// multiplied by its coverage, so laying it over the target with (one, one minus source alpha) gives what drawing
/// its sprites straight onto the target would, for alpha and additive sprites alike, up to the lost resolution.
/// Only the cells its quads reached are laid over (<see cref="Coverage"/>), in squares of the 64 target pixels a
/// software GL shades as one tile.
/// </summary>
internal sealed class RaylibSoftLayer(GlBgraTextures? bgra, RaylibShaders shaders) : IDisposable
{
    private const int Reduction = 4;
    private const int TargetTile = 64;
    private readonly Dictionary<(int Width, int Height), RenderTexture2D> layers = [];

    /// <summary>Where the quads drawn since <see cref="Begin"/> may have drawn; the batch marks each quad it draws here.</summary>
    public LayerCoverage Coverage { get; } = new(TargetTile / Reduction);

    /// <summary>Switches drawing from the target to its clear soft layer, under the same view.</summary>
    public void Begin(RenderTexture2D target, in OrthoView view, in Matrix4x4 projection)
    {
        var layer = LayerFor(target);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(layer);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetMatrixProjection(projection);
        Coverage.Reset(layer.Texture.Width, layer.Texture.Height, view);
    }

    /// <summary>Lays the covered part of the soft layer over the target, scaled up, and goes on drawing into the target under <paramref name="projection"/>.</summary>
    public void End(RenderTexture2D target, in Matrix4x4 projection)
    {
        var layer = LayerFor(target);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        if (!Coverage.IsEmpty)
        {
            Raylib.BeginShaderMode(shaders.Get(Material.DefaultShader).Shader);
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, 1, 0, 1, -10, 10));
            Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
            // The layer covers the whole target, and its rows run the same way, so a place on both is the same fraction.
            var size = new Vector2(layer.Texture.Width, layer.Texture.Height);
            foreach (var run in Coverage.Runs())
            {
                var min = new Vector2(run.X, run.Y) / size;
                var max = new Vector2(run.X + run.Width, run.Y + run.Height) / size;
                var (p0, p1, p2, p3) = (min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y));
                RaylibQuadBatch.Emit(layer.Texture.Id, new Quad(p0, p1, p2, p3, p0, p1, p2, p3), Color.White);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Raylib.EndShaderMode();
        }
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
        layer = RaylibTextures.LoadColourTarget(size.Item1, size.Item2, bgra)
                ?? throw new InvalidOperationException($"The GPU refused the {size.Item1}×{size.Item2} soft layer.");
        Raylib.SetTextureFilter(layer.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(layer.Texture, TextureWrap.Clamp);
        layers[size] = layer;
        return layer;
    }
}
