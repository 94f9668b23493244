using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;

namespace Velora;

/// <summary>
/// A drawn text's texture on a sprite renderer: made anew each time the text changes, the old texture released.
/// Drawn at the full-size video's pixel density, and smaller where it would be wider than the video.
/// </summary>
internal sealed class TextSprite(SpriteRenderer renderer, IRenderer device, string name)
{
    private Texture? texture;

    public TextImage? Image { get; private set; }

    public float PixelsPerUnit { get; private set; } = 1;

    public SpriteRenderer Renderer => renderer;

    public void Show(TextImage image, float pixelsPerUnit, float widestUnits)
    {
        Release();
        Image = image;
        PixelsPerUnit = Math.Max(pixelsPerUnit, image.Width / widestUnits);
        texture = device.CreateTexture(name, image.Width, image.Height, image.Rgba);
        renderer.Sprite = Sprite.Create(texture, new RectI(0, 0, image.Width, image.Height), new Vector2(0.5f), PixelsPerUnit);
    }

    /// <summary>
    /// Shows only the part of <paramref name="whole"/>'s image from its reading start to <paramref name="x"/>
    /// pixels, keeping it where the whole image stands: the karaoke fill.
    /// </summary>
    public void ShowUpTo(TextSprite whole, float x)
    {
        if (texture is null || Image is null || whole.Image is null) return;
        var w = Image.Width;
        var covered = (int)MathF.Round(Image.RightToLeft ? w - x : x);
        if (covered < 1) { renderer.Sprite = null; return; }
        covered = Math.Min(covered, w);
        var left = Image.RightToLeft ? w - covered : 0;
        var pivot = new Vector2((w / 2f - left) / covered, 0.5f);
        renderer.Sprite = Sprite.Create(texture, new RectI(left, 0, covered, Image.Height), pivot, whole.PixelsPerUnit);
    }

    public void Clear()
    {
        Release();
        Image = null;
        renderer.Sprite = null;
    }

    private void Release()
    {
        renderer.Sprite = null;
        texture?.Dispose();
        texture = null;
    }
}
