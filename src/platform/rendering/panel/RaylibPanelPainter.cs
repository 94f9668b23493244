/*
 * Turns the panel's drawing calls into raylib ones, converting rectangles and colours on the way.
 * Text takes one of two paths: in runs from the baked fonts, or as whole textures when a shaper is
 * given; both take their size from the fonts, so setting it changes both. Clips form a stack whose
 * top is the scissor in force, so a push needs its pop, and ResetClips empties the stack when
 * drawing breaks off between them.
 */
using System.Numerics;
using Raylib_cs;
using Velora.Platform.Logging;
using Velora.Platform.Rendering.Text;

namespace Velora.Platform.Rendering.Panel;

/// <summary>The panel drawn with raylib into the window frame; main thread only.</summary>
internal sealed class RaylibPanelPainter(string fontPath, string? fallbackFontPath, int pixels, ITextRasterizer? shaper, ILog log) : IPanelPainter, IDisposable
{
    private readonly RaylibPanelFonts fonts = new(fontPath, fallbackFontPath, pixels, log);
    private readonly RaylibShapedTexts? shaped = shaper is null ? null : new RaylibShapedTexts(shaper);
    private readonly Stack<PanelRect> clips = new();

    public float FontPixels
    {
        get => fonts.Pixels;
        // Fonts are baked at whole sizes, and setting the size they have does nothing: 17.6 and
        // 18.2 both give 18, baked once.
        set => fonts.Pixels = (int)MathF.Round(value);
    }

    public void Fill(PanelRect r, Color c, float roundness)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (roundness > 0 && r.Width > 0 && r.Height > 0) Raylib.DrawRectangleRounded(rect, roundness, 6, ToRaylib(c));
        else Raylib.DrawRectangleRec(rect, ToRaylib(c));
    }

    public void Outline(PanelRect r, Color c, float roundness, float thickness) =>
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 6, thickness, ToRaylib(c));

    public void Line(Vector2 from, Vector2 to, float thickness, Color c) => Raylib.DrawLineEx(from, to, thickness, ToRaylib(c));

    /// <summary>
    /// The glyphs are filtered bilinearly, so a position between pixels would blur them; 10.4 is
    /// drawn at 10.
    /// </summary>
    public void Text(Vector2 at, string text, Color c) => fonts.Draw(new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), text, ToRaylib(c));

    public Vector2 Measure(string text) => fonts.Measure(text);

    public void ShapedText(Vector2 at, string text, Color c)
    {
        // The space is measured only for its height, the line on which the shaped texture is
        // centred.
        if (shaped is null) Text(at, text, c);
        else shaped.Draw(at, text, fonts.Pixels, fonts.Measure(" ").Y, ToRaylib(c));
    }

    public Vector2 MeasureShaped(string text) => shaped?.Measure(text, fonts.Pixels, fonts.Measure(" ").Y) ?? fonts.Measure(text);

    public void Picture(PanelImage image, PanelRect source, PanelRect dest) =>
        Raylib.DrawTexturePro(image.Texture, new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, Raylib_cs.Color.White);

    public void PushClip(PanelRect r)
    {
        // Raylib holds one scissor, not a nest of them: the new clip replaces the outer one and is
        // not cut to it.
        if (clips.Count > 0) Raylib.EndScissorMode();
        clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        Raylib.EndScissorMode();
        // The outer clip was ended by the push, so it has to be set again here.
        if (clips.TryPeek(out var outer)) Scissor(outer);
    }

    /// <summary>Closes every clip after a fault, so the next frame starts unclipped.</summary>
    public void ResetClips()
    {
        if (clips.Count > 0) Raylib.EndScissorMode();
        clips.Clear();
    }

    public void SetCursor(PanelCursor cursor) => Raylib.SetMouseCursor(cursor switch
    {
        PanelCursor.PointingHand => MouseCursor.PointingHand,
        PanelCursor.IBeam => MouseCursor.IBeam,
        _ => MouseCursor.Default,
    });

    public void Dispose()
    {
        fonts.Dispose();
        shaped?.Dispose();
    }

    /// <summary>
    /// A negative size becomes 0, and fractions are cut off: 10.9 gives 10.
    /// </summary>
    private static void Scissor(PanelRect r) =>
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)Math.Max(0, r.Width), (int)Math.Max(0, r.Height));

    /// <summary>
    /// Channels outside 0 to 1 are clamped first, since the byte cast would not do it; 0.5 gives
    /// 127.
    /// </summary>
    internal static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));
}
