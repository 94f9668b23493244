using System.Numerics;
using System.Text;
using Raylib_cs;
using Velora.Platform.Logging;
using Velora.Platform.Rendering.Text;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// The panel's text in raylib: the main font baked once per size with Latin, Greek, Cyrillic, Hebrew and Arabic, and a fallback
/// font for what the main one lacks (Chinese, Japanese and Korean file names), baked with just the characters met so
/// far and baked again when a new one turns up, since all of CJK would not fit one texture. Text is drawn in runs,
/// each run in the font that has its characters; a character neither has (an emoji) is drawn as an empty box, so
/// that the caret and a selection in a field still step over something seen. Main thread only.
/// </summary>
internal sealed class RaylibPanelFonts : IDisposable
{
    private static readonly int[] MainCodepoints =
    [
        .. Enumerable.Range(0x20, 0x5F),        // ASCII
        .. Enumerable.Range(0xA0, 0x250 - 0xA0), // Latin-1, Latin Extended A and B
        .. Enumerable.Range(0x300, 0x70),        // combining accents
        .. Enumerable.Range(0x370, 0x90),        // Greek
        .. Enumerable.Range(0x400, 0x100),       // Cyrillic
        // Hebrew and Arabic, letter by letter while a field is edited (set whole, joined and in order, by the
        // panel's shaper otherwise); Arabic's letters 06B3 to 06B8, dots stacked high, overflow the baked cell.
        .. Enumerable.Range(0x590, 0x70),
        .. Enumerable.Range(0x600, 0xB3),
        .. Enumerable.Range(0x6B9, 0x47),
        .. Enumerable.Range(0x2010, 0x18),       // dashes, quotes, …
        0x2190, 0x2191, 0x2192, 0x2193,
    ];

    private static readonly HashSet<int> InMain = [.. MainCodepoints];

    private readonly string mainPath;
    private readonly byte[]? fallbackFile;
    private readonly ShapingFont? fallbackCoverage;
    private readonly SortedSet<int> fallbackCodepoints = [];
    private int pixels;
    private Font main;
    private Font? fallback;
    private bool fallbackStale;

    public RaylibPanelFonts(string mainPath, string? fallbackPath, int pixels, ILog log)
    {
        this.mainPath = mainPath;
        this.pixels = pixels;
        if (!File.Exists(mainPath)) log.Error($"The panel's font {mainPath} is missing; raylib's own font is used.");
        if (fallbackPath is not null)
        {
            fallbackCoverage = ShapingFont.Open(fallbackPath);
            if (fallbackCoverage is not null) fallbackFile = File.ReadAllBytes(fallbackPath);
            else log.Warn($"The font {fallbackPath} is missing, so Chinese, Japanese and Korean names show as boxes; scripts/setup.sh installs it.");
        }
        main = LoadMain();
    }

    public int Pixels
    {
        get => pixels;
        set
        {
            if (value == pixels) return;
            pixels = value;
            Rlgl.DrawRenderBatchActive();
            Unload();
            main = LoadMain();
            fallbackStale = fallbackCodepoints.Count > 0;
        }
    }

    public Vector2 Measure(string text)
    {
        var width = 0f;
        foreach (var (face, run) in Runs(text)) width += Width(face, run);
        return new Vector2(width, pixels);
    }

    public void Draw(Vector2 at, string text, Raylib_cs.Color colour)
    {
        foreach (var (face, run) in Runs(text))
        {
            if (face == PanelFace.Missing)
                for (var i = 0; i < run.EnumerateRunes().Count(); i++)
                    Raylib.DrawRectangleLinesEx(new Rectangle(at.X + BoxAdvance * (i + 0.15f), at.Y + pixels * 0.2f, BoxAdvance * 0.7f, pixels * 0.65f),
                        MathF.Max(1, pixels / 16f), colour);
            else Raylib.DrawTextEx(FontOf(face), run, at, pixels, 0, colour);
            at.X += Width(face, run);
        }
    }

    public void Dispose()
    {
        Unload();
        fallbackCoverage?.Dispose();
    }

    /// <summary>
    /// <paramref name="text"/> cut where the face that draws it changes: the main font's characters, those only the
    /// fallback font has (<paramref name="fallbackHas"/>, null without one), and those neither has.
    /// </summary>
    internal static List<(PanelFace Face, string Run)> Split(string text, Func<int, bool>? fallbackHas)
    {
        var runs = new List<(PanelFace, string)>();
        var piece = new StringBuilder();
        var pieceFace = PanelFace.Main;
        foreach (var rune in text.EnumerateRunes())
        {
            var face = InMain.Contains(rune.Value) || Rune.IsControl(rune) ? PanelFace.Main
                : fallbackHas?.Invoke(rune.Value) == true ? PanelFace.Fallback
                : PanelFace.Missing;
            if (face != pieceFace && piece.Length > 0)
            {
                runs.Add((pieceFace, piece.ToString()));
                piece.Clear();
            }
            pieceFace = face;
            piece.Append(rune.ToString());
        }
        if (piece.Length > 0) runs.Add((pieceFace, piece.ToString()));
        return runs;
    }

    private float BoxAdvance => pixels * 0.6f;

    private List<(PanelFace Face, string Run)> Runs(string text)
    {
        var runs = Split(text, fallbackCoverage is { } coverage ? coverage.Has : null);
        foreach (var (face, run) in runs)
            if (face == PanelFace.Fallback)
                foreach (var rune in run.EnumerateRunes())
                    if (fallbackCodepoints.Add(rune.Value)) fallbackStale = true;
        return runs;
    }

    private float Width(PanelFace face, string run) =>
        face == PanelFace.Missing ? BoxAdvance * run.EnumerateRunes().Count() : Raylib.MeasureTextEx(FontOf(face), run, pixels, 0).X;

    private Font FontOf(PanelFace face) => face == PanelFace.Fallback ? Fallback() : main;

    private Font Fallback()
    {
        if (fallbackStale || fallback is null)
        {
            Rlgl.DrawRenderBatchActive();
            if (fallback is { } old) Raylib.UnloadFont(old);
            int[] codepoints = [.. fallbackCodepoints];
            var font = Raylib.LoadFontFromMemory(".ttf", fallbackFile!, pixels, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fallback = font;
            fallbackStale = false;
        }
        return fallback.Value;
    }

    private Font LoadMain()
    {
        var font = File.Exists(mainPath) ? Raylib.LoadFontEx(mainPath, pixels, MainCodepoints, MainCodepoints.Length) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private void Unload()
    {
        if (File.Exists(mainPath)) Raylib.UnloadFont(main);
        if (fallback is { } f) Raylib.UnloadFont(f);
        fallback = null;
    }
}
