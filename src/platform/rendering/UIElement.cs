using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora.Platform.Rendering;

/// <summary>
/// An element of the screen overlay, centred on its object's world position. World positions on the overlay are
/// screen pixels from the bottom-left corner; under a <see cref="UI.UICanvas"/> elements are laid out in canvas
/// units (720 × 1280, origin at the centre, y up), which the canvas fits into the screen keeping 9:16.
/// </summary>
public abstract class UIElement : Component
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    /// <summary>Size in canvas units before the object's scale.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on this element; a decoration that is not lets it through to what lies below.</summary>
    public bool HitTarget { get; set; } = true;

    /// <summary>Order among elements: hierarchy order, later on top.</summary>
    public abstract void DrawUI(IUIContext context);
}

/// <summary>What UI elements draw with, in canvas units.</summary>
public interface IUIContext
{
    void DrawTexture(Texture texture, in Matrix4x4 placement, Vector2 size, Color tint);
    void DrawSprite(Sprite sprite, in Matrix4x4 placement, Vector2 size, Color tint);
    void DrawText(string text, in Matrix4x4 placement, float fontSize, Color tint);
}

/// <summary>Shows a texture (the preview shows a render target).</summary>
public sealed class RawImage : UIElement
{
    public Texture? Texture { get; set; }

    public override void DrawUI(IUIContext context)
    {
        if (Texture is { IsDisposed: false } t && Color.A > 0) context.DrawTexture(t, Transform.LocalToWorld, Size, Color);
    }
}

/// <summary>Shows a sprite, or a flat rectangle of its colour when it has none.</summary>
public sealed class UIImage : UIElement
{
    public Sprite? Sprite { get; set; }

    /// <summary>A see-through image (a hit area, an invisible frame) draws nothing.</summary>
    public override void DrawUI(IUIContext context)
    {
        if (Color.A <= 0) return;
        if (Sprite is { } s) context.DrawSprite(s, Transform.LocalToWorld, Size, Color);
        else context.DrawTexture(BlankTexture.Instance, Transform.LocalToWorld, Size, Color);
    }
}

/// <summary>A line of text centred on its object.</summary>
public sealed class TextLabel : UIElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48;

    public override void DrawUI(IUIContext context)
    {
        if (Text.Length > 0) context.DrawText(Text, Transform.LocalToWorld, FontSize, Color);
    }
}

/// <summary>Stands for a 1×1 white texture; backends map it to their own.</summary>
public static class BlankTexture
{
    public static readonly Texture Instance = new("blank", 1, 1);
}
