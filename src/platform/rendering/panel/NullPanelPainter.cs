using System.Numerics;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// A painter that draws nothing and measures every character as half the font's height wide, so the widgets lay out
/// and take input the same way without a window.
/// </summary>
public sealed class NullPanelPainter : IPanelPainter
{
    public float FontPixels { get; set; } = 16;

    /// <summary>The texts drawn, in order, with where they were drawn.</summary>
    public List<(Vector2 At, string Text)> Texts { get; } = [];

    /// <summary>Those of <see cref="Texts"/> that were asked to be set by the shaping rasterizer.</summary>
    public List<string> Shaped { get; } = [];

    public PanelCursor Cursor { get; private set; }

    public void Fill(PanelRect r, Color c, float roundness) { }

    public void Outline(PanelRect r, Color c, float roundness, float thickness) { }

    public void Line(Vector2 from, Vector2 to, float thickness, Color c) { }

    public void Text(Vector2 at, string text, Color c) => Texts.Add((at, text));

    public void ShapedText(Vector2 at, string text, Color c)
    {
        Shaped.Add(text);
        Text(at, text, c);
    }

    public Vector2 Measure(string text) => new((TextEditing.Boundaries(text).Count - 1) * FontPixels / 2, FontPixels);

    public void Picture(PanelImage image, PanelRect source, PanelRect dest) { }

    public void PushClip(PanelRect r) { }

    public void PopClip() { }

    public void SetCursor(PanelCursor cursor) => Cursor = cursor;
}
