using Velora.Platform.Rendering;

namespace Velora.Authoring.Art;

/// <summary>
/// The effect textures as sprites, shared by every effect of a scene: each is painted and uploaded the first time
/// it is asked for, then reused (painted ahead by <paramref name="painting"/> when there is one). Main thread only,
/// as the renderer's textures are.
/// </summary>
public sealed class EffectArt(IRenderer renderer, ArtPainting? painting = null) : IDisposable
{
    private readonly Dictionary<ArtName, Sprite> sprites = [];
    private readonly Dictionary<ArtName, string?> shaders = [];

    /// <summary>The sprite of <paramref name="name"/>, sized as <see cref="ArtCatalogue"/> describes.</summary>
    public Sprite Get(ArtName name)
    {
        if (sprites.TryGetValue(name, out var sprite)) return sprite;
        var layout = ArtCatalogue.Layout(name);
        var image = painting?.Get(name) ?? ArtCatalogue.Paint(name);
        var texture = renderer.CreateTexture($"art/{name}", image.Width, image.Height, image.Rgba);
        sprite = Sprite.Create(texture, new RectI(0, 0, image.Width, image.Height), layout.Pivot, layout.PixelsPerUnit);
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// A new material for a sprite of <paramref name="name"/>: the light's own shader where it has one (given to the
    /// renderer the first time), else the default one that reads the texture.
    /// </summary>
    public Material MaterialFor(ArtName name)
    {
        if (!shaders.TryGetValue(name, out var shader))
        {
            var program = LightShaders.For(name);
            if (program is not null) renderer.RegisterShader(program);
            shaders[name] = shader = program?.Name;
        }
        return shader is null ? new Material() : new Material(shader);
    }

    /// <summary>Releases the textures made so far; the renderer would release them anyway when it closes.</summary>
    public void Dispose()
    {
        foreach (var sprite in sprites.Values) sprite.Texture.Dispose();
        sprites.Clear();
    }
}
