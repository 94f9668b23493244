using System.Numerics;

namespace Velora.Platform.Rendering;

/// <summary>A rectangle of a texture with a pivot, drawn at a number of texture pixels per scene unit.</summary>
public sealed class Sprite
{
    private Sprite(Texture texture, RectI rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }

    /// <summary>The texture's pixels this sprite uses, from the top-left corner of the image.</summary>
    public RectI Rect { get; }

    /// <summary>The sprite's origin as a fraction of its rectangle from its bottom-left corner; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in scene units at local scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    private VisibleOutline? outline;

    /// <summary>The part of it that can show, in its own units; made once, on first use.</summary>
    public VisibleOutline Outline => outline ??= VisibleOutline.Of(this);

    public static Sprite Create(Texture texture, RectI rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"The rectangle lies outside the {texture.Width}×{texture.Height} texture.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>The whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public static Sprite Whole(Texture texture) => Create(texture, new RectI(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}

public readonly record struct RectI(int X, int Y, int Width, int Height);
