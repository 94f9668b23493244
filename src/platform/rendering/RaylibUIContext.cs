using System.Numerics;

namespace Velora.Platform.Rendering;

/// <summary>Draws UI elements as quads in canvas units (origin at the centre, y up), alpha blended.</summary>
internal sealed class RaylibUIContext(RaylibQuadBatch batch, RaylibFont font) : IUIContext
{
    private readonly Material material = new();
    private readonly List<PlacedGlyph> glyphs = [];

    public void DrawTexture(Texture texture, in Matrix4x4 placement, Vector2 size, Color tint)
    {
        var id = RaylibTextures.IdOf(texture);
        if (id != 0) batch.Draw(id, Quad.Centred(size, placement, texture, new RectI(0, 0, texture.Width, texture.Height)), tint, material, texture.IsOpaque);
    }

    public void DrawSprite(Sprite sprite, in Matrix4x4 placement, Vector2 size, Color tint)
    {
        var id = RaylibTextures.IdOf(sprite.Texture);
        if (id != 0) batch.Draw(id, Quad.Centred(size, placement, sprite.Texture, sprite.Rect), tint, material, sprite.Texture.IsOpaque);
    }

    /// <summary>One line centred on the placement's origin; the line is <paramref name="fontSize"/> units tall.</summary>
    public void DrawText(string text, in Matrix4x4 placement, float fontSize, Color tint)
    {
        var width = font.Layout(text, fontSize, glyphs);
        var origin = new Vector2(-width / 2, fontSize / 2);
        foreach (var glyph in glyphs)
        {
            // The layout runs y down from the line's top; the canvas runs y up.
            var min = origin + new Vector2(glyph.TopLeft.X, -glyph.TopLeft.Y - glyph.Size.Y);
            var max = origin + new Vector2(glyph.TopLeft.X + glyph.Size.X, -glyph.TopLeft.Y);
            batch.Draw(font.TextureId, Quad.Make(min, max, placement, (glyph.UvTopLeft, glyph.UvBottomRight)), tint, material);
        }
    }
}
