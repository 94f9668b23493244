using Velora.Platform.Runtime;

namespace Velora.Platform.Rendering;

/// <summary>Draws a sprite at its object's transform, with a material instance of its own.</summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }

    /// <summary>This renderer's own material; changing it affects no other object.</summary>
    public Material Material { get; set; } = new();

    public RectangleArea? ClipArea => Transform.ClipArea;

    public void Draw(IDrawContext context)
    {
        if (Sprite is not { } sprite) return;
        var tint = Material.Color;
        var color = tint == Color.White ? Color : new Color(Color.R * tint.R, Color.G * tint.G, Color.B * tint.B, Color.A * tint.A);
        context.DrawSprite(sprite, Transform.LocalToWorld, color, Material);
    }

    protected internal override void OnCloned() => Material = Material.Clone();
}
