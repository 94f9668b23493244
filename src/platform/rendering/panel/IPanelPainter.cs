using System.Numerics;

namespace Velora.Platform.Rendering.Panel;

/// <summary>What the panel draws with, in window pixels from the top left; text at the panel's font size.</summary>
public interface IPanelPainter
{
    /// <summary>The font's height in pixels; set again when the window's scale changes.</summary>
    float FontPixels { get; set; }

    /// <summary>A rectangle; <paramref name="roundness"/> 0 is square, 1 fully round at the short side.</summary>
    void Fill(PanelRect r, Color c, float roundness);

    void Outline(PanelRect r, Color c, float roundness, float thickness);

    void Line(Vector2 from, Vector2 to, float thickness, Color c);

    void Text(Vector2 at, string text, Color c);

    Vector2 Measure(string text);

    /// <summary>
    /// A text set by the shaping rasterizer (one <see cref="PanelShaping.Needs"/> picks): in display order, its letters
    /// joined; a painter without one draws it as <see cref="Text"/> does.
    /// </summary>
    void ShapedText(Vector2 at, string text, Color c) => Text(at, text, c);

    Vector2 MeasureShaped(string text) => Measure(text);

    /// <summary>Part of a picture (<paramref name="source"/>, in its pixels) into <paramref name="dest"/>.</summary>
    void Picture(PanelImage image, PanelRect source, PanelRect dest);

    /// <summary>Drawing from here on stays inside <paramref name="r"/> (already cut to the enclosing clip) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(PanelRect r);

    void PopClip();

    void SetCursor(PanelCursor cursor);
}

public enum PanelCursor { Default, PointingHand, IBeam }
