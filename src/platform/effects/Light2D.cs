using System.Numerics;
using Velora.Platform.Effects.Lights;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Platform.Effects;

/// <summary>
/// A light for a flat scene: an additive glow sprite on a child of its object. Every frame the glow takes
/// <see cref="color"/> with alpha = color alpha × <see cref="intensity"/> clamped to 0..1, and its soft edge sits
/// <see cref="range"/> units from the centre (in the light's own space: scene units when nothing above it is
/// scaled). Intensity above 1 cannot brighten further, so it widens the glow gently instead:
/// by 1 + ¼ × log₂(intensity), so 2 → 1.25×, 4 → 1.5×, 16 → 2×.
/// </summary>
public sealed class Light2D : Component, IFrameTick
{
    public float intensity = 1f;
    public float range = 1f;
    public Color color = Color.White;

    /// <summary>The glow to drive; when none is given a child with one is made at start. It must sit on a child, since its scale is set.</summary>
    public SpriteRenderer? glow;

    /// <summary>The sorting order of the glow made at start.</summary>
    public int sortingOrder;

    protected internal override void Start()
    {
        glow ??= CreateGlow();
        if (glow.Sprite is null)
        {
            glow.Sprite = GlowSprite.For(Scene.Services.Renderer);
            glow.Material = new Material(GlowSprite.Shader.Name) { Color = glow.Material.Color };
        }
        glow.Material.Blend = BlendMode.Additive;
        FrameTick();
    }

    public void FrameTick()
    {
        // A light added during a frame ticks once before it starts; it has no glow yet.
        if (glow is null) return;
        var alpha = Math.Clamp(intensity, 0f, 1f) * color.A;
        glow.Color = color with { A = alpha };
        var radius = MathF.Max(range, 0f) * (intensity > 1f ? 1f + 0.25f * MathF.Log2(intensity) : 1f);
        glow.Transform.LocalScale = new Vector3(radius, radius, 1f);
    }

    private SpriteRenderer CreateGlow()
    {
        var child = Scene.CreateObject("Glow", Object);
        child.Layer = Object.Layer;
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }
}
