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
    private readonly List<SpriteRenderer> renderers = [renderer];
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
    /// Shows only the columns <paramref name="spans"/> of this sprite's image, each where it stands in
    /// <paramref name="whole"/>'s: the karaoke fill, in as many pieces as the words read so far lie in on the line
    /// (one, unless the line mixes directions). A piece past the first is drawn by a renderer from
    /// <paramref name="another"/>, made once and kept.
    /// </summary>
    public void ShowSpans(TextSprite whole, IReadOnlyList<(float Left, float Right)> spans, Func<SpriteRenderer> another)
    {
        if (texture is null || Image is null || whole.Image is null) return;
        var w = Image.Width;
        var shown = 0;
        foreach (var (from, to) in spans)
        {
            var left = Math.Clamp((int)MathF.Round(from), 0, w);
            var covered = Math.Clamp((int)MathF.Round(to), 0, w) - left;
            if (covered < 1) continue;
            if (shown == renderers.Count) renderers.Add(another());
            var pivot = new Vector2((w / 2f - left) / covered, 0.5f);
            renderers[shown++].Sprite = Sprite.Create(texture, new RectI(left, 0, covered, Image.Height), pivot, whole.PixelsPerUnit);
        }
        for (var k = shown; k < renderers.Count; k++) renderers[k].Sprite = null;
    }

    public void Clear()
    {
        Release();
        Image = null;
        renderer.Sprite = null;
    }

    private void Release()
    {
        foreach (var r in renderers) r.Sprite = null;
        texture?.Dispose();
        texture = null;
    }
}
