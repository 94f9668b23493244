using Velora.Platform.Audio;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// Shows the line of the lyrics the song is at, changed in the frame tick of the first frame at or after its stamp
/// (so the preview and each recorded frame show the line of their own moment), and with karaoke on, a fill in the
/// fill colour swept over it as it is sung: word by word where the file stamps words, else evenly over the line.
/// </summary>
public sealed class LyricsBox : Component, IFrameTick
{
    public AudioSource song = null!;

    /// <summary>Whose recording, while one runs, times the lyrics.</summary>
    public UIManager controller = null!;

    /// <summary>Where the line and, over it, the karaoke fill are drawn.</summary>
    public SpriteRenderer textRenderer = null!;
    public SpriteRenderer fillRenderer = null!;

    private TextSprite text = null!;
    private TextSprite fill = null!;

    /// <summary>The full-size video's pixels per world unit, and the widest a line may stand, in world units.</summary>
    public float pixelsPerUnit = 150;
    public float widestUnits = 6.8f;

    private Lyrics lyrics = Lyrics.None;
    private LyricsLook look = LyricsLook.Default;
    private LyricLine? shown;
    private bool stale;
    private (LyricLine Line, LyricsLook Look, Task<(TextImage Text, TextImage? Fill)> Images)? ahead;

    public Lyrics Lyrics
    {
        get => lyrics;
        set { lyrics = value; stale = true; }
    }

    public LyricsLook Look
    {
        get => look;
        set { look = value; stale = true; }
    }

    /// <summary>The line showing now, or null.</summary>
    public string? CurrentLine => shown?.Text;

    protected override void Awake()
    {
        text = new TextSprite(textRenderer, Scene.Services.Renderer, "lyrics");
        fill = new TextSprite(fillRenderer, Scene.Services.Renderer, "lyrics-fill");
    }

    /// <summary>Where a drag on the preview holds the box until it lets go; else the box stands where its look has it.</summary>
    public System.Numerics.Vector2? Held { get; set; }

    public void FrameTick()
    {
        Transform.LocalPosition = new System.Numerics.Vector3(Held ?? new System.Numerics.Vector2(look.X, look.Y), Transform.LocalPosition.Z);
        var time = Now();
        var line = lyrics.At(time);
        if (stale || !ReferenceEquals(line, shown)) Show(line);
        // The last line lasts to the song's end, so its sweep does too.
        if (shown is not null && look.Karaoke && text.Image is { } image)
            fill.ShowSpans(text, image.Covered(SweepIndex(shown with { End = Math.Min(shown.End, song.Clip?.Length ?? shown.End) }, image.Length, time)), AnotherFill);
    }

    /// <summary>
    /// The moment this frame's picture shows: in a recording the recording clock's, which stamps the picture drawn
    /// from the scene as it stands now and places the song's sound, so a line changes on its stamp in the video;
    /// else the song's place.
    /// </summary>
    private double Now() =>
        controller.isVideoRecording && controller.clock is { } clock ? clock.TimestampNs() / 1e9 : song.Time;

    private void Show(LyricLine? line)
    {
        stale = false;
        shown = line;
        if (line is null)
        {
            text.Clear();
            fill.Clear();
            DrawAhead(lyrics.Following(Now()));
            return;
        }
        var (plain, filled) = Images(line);
        text.Show(plain, pixelsPerUnit, widestUnits);
        if (filled is not null)
        {
            fill.Show(filled, pixelsPerUnit, widestUnits);
            fill.Renderer.Sprite = null;
        }
        else fill.Clear();
        DrawAhead(lyrics.Following(line.Start));
    }

    /// <summary>The line's images: the ones drawn ahead when they are this line's in this look, else drawn now.</summary>
    private (TextImage Text, TextImage? Fill) Images(LyricLine line)
    {
        if (ahead is { } a && ReferenceEquals(a.Line, line) && a.Look == look && !a.Images.IsFaulted) return a.Images.GetAwaiter().GetResult();
        return Draw(Scene.Services.Text, line, look);
    }

    /// <summary>Draws the next line's images on the thread pool while this one shows, so its change only uploads them.</summary>
    private void DrawAhead(LyricLine? next)
    {
        if (next is null) { ahead = null; return; }
        var (raster, drawn) = (Scene.Services.Text, look);
        ahead = (next, drawn, Task.Run(() => Draw(raster, next, drawn)));
    }

    private static (TextImage Text, TextImage? Fill) Draw(ITextRasterizer raster, LyricLine line, LyricsLook look) =>
        (raster.Draw(line.Text, look.Style, 0), look.Karaoke ? raster.Draw(line.Text, look.Style with { Colour = look.Fill }, 0) : null);

    /// <summary>
    /// How far into the line, in UTF-16 units and fractions of one, the sweep has read at <paramref name="time"/>:
    /// through each stamped word from its stamp to the next, else evenly over the line's time.
    /// </summary>
    internal static float SweepIndex(LyricLine line, int length, double time)
    {
        var words = line.Words;
        if (words.Count == 0) return length * (float)Math.Clamp((time - line.Start) / Math.Max(1e-3, line.End - line.Start), 0, 1);
        if (time < words[0].Time) return Math.Min(words[0].Index, length);
        var k = 0;
        while (k + 1 < words.Count && words[k + 1].Time <= time) k++;
        var (nextIndex, nextTime) = k + 1 < words.Count ? (words[k + 1].Index, words[k + 1].Time) : (length, line.End);
        var progress = Math.Clamp((time - words[k].Time) / Math.Max(1e-3, nextTime - words[k].Time), 0, 1);
        return Math.Clamp(words[k].Index + (float)progress * (nextIndex - words[k].Index), 0, length);
    }

    /// <summary>A further fill renderer beside the first, for a sweep that lies in several pieces.</summary>
    private SpriteRenderer AnotherFill()
    {
        var renderer = Scene.CreateObject(fillRenderer.Object.Name, Object).AddComponent<SpriteRenderer>();
        renderer.SortingOrder = fillRenderer.SortingOrder;
        return renderer;
    }
}
