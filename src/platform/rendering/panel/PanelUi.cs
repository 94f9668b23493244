using System.Numerics;
using Raylib_cs;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// One frame of the panel, immediate mode: a layout cursor that hands out rows, drawing in window pixels, and
/// the widgets in <c>PanelUi.Widgets.cs</c>. What the frame draws last (tooltips, popups) is drawn over the rest.
/// </summary>
public sealed partial class PanelUi
{
    private readonly RaylibPanel panel;
    private readonly List<Action> deferred = [];
    private PanelRect area;
    private PanelRect clip;
    private float cursorY;
    private string? tooltip;
    private MouseCursor cursor = MouseCursor.Default;
    private (string Id, PanelRect View, float ContentTop)? scroll;

    internal PanelUi(RaylibPanel panel, int windowWidth, int windowHeight, IReadOnlyList<string> droppedFiles)
    {
        this.panel = panel;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        DroppedFiles = droppedFiles;
        area = clip = new PanelRect(0, 0, windowWidth, windowHeight);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public float Scale => panel.Scale;
    public PanelStyle Style => panel.Style;

    /// <summary>Files dropped on the window since the last frame.</summary>
    public IReadOnlyList<string> DroppedFiles { get; }

    public float FontSize => panel.FontPixels;

    /// <summary>The height of one control: a button, a tab, a field.</summary>
    public float ControlHeight => MathF.Round(FontSize * 2);

    public float Spacing => MathF.Round(Style.Spacing * Scale);
    public float Padding => MathF.Round(Style.Padding * Scale);

    /// <summary>While true (a popup is open), the widgets below it take no input.</summary>
    public bool InputBlocked { get; set; }

    /// <summary>Named rectangles of this frame's controls, for scripts that click them.</summary>
    public Dictionary<string, PanelRect> Marks { get; } = new(StringComparer.Ordinal);

    public Vector2 Mouse => panel.Input.Mouse;

    public PanelImage? Image(string path) => panel.Image(path);

    /// <summary>A key pressed this frame, unless a text field has the keyboard.</summary>
    public bool KeyPressed(PanelKey key, bool repeat = false) => panel.Input.FocusedField is null && PanelInput.KeyPressed(key, repeat);

    public bool Ctrl => PanelInput.Ctrl;
    public bool Shift => PanelInput.Shift;

    /// <summary>Names a control's rectangle when it is wholly in view (not scrolled out, not under a popup).</summary>
    public void Mark(string name, PanelRect rect)
    {
        var inView = rect.X >= clip.X && rect.Y >= clip.Y && rect.Right <= clip.Right && rect.Bottom <= clip.Bottom;
        if (!InputBlocked && inView) Marks[name] = rect;
    }

    /// <summary>Starts laying out rows in <paramref name="rect"/>, filled with the surface colour, inside its padding.</summary>
    public void BeginArea(PanelRect rect)
    {
        Fill(rect, Style.Surface, rounded: false);
        area = rect.Inset(Padding);
        cursorY = area.Y;
    }

    public float ContentWidth => area.Width;
    public float CursorY => cursorY;
    public float RemainingHeight => area.Bottom - cursorY;

    /// <summary>The next row, the area's full width.</summary>
    public PanelRect Next(float height)
    {
        var row = new PanelRect(area.X, cursorY, area.Width, height);
        cursorY += height + Spacing;
        return row;
    }

    /// <summary>The next row split into <paramref name="count"/> equal columns.</summary>
    public PanelRect[] Columns(int count, float height)
    {
        var row = Next(height);
        var width = (row.Width - Spacing * (count - 1)) / count;
        return Enumerable.Range(0, count).Select(i => new PanelRect(row.X + i * (width + Spacing), row.Y, width, height)).ToArray();
    }

    public void Space(float pixels) => cursorY += pixels;

    /// <summary>Rows after this scroll inside the next <paramref name="height"/> pixels; the wheel over them scrolls.</summary>
    public void BeginScroll(string id, float height)
    {
        var view = new PanelRect(area.X - Padding, cursorY, area.Width + 2 * Padding, height);
        var offset = panel.Input.Scroll(id);
        scroll = (id, view, cursorY - offset);
        cursorY -= offset;
        clip = view;
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
    }

    public void EndScroll()
    {
        if (scroll is not { } s) return;
        Raylib.EndScissorMode();
        var contentHeight = cursorY - s.ContentTop;
        var most = Math.Max(0, contentHeight - s.View.Height);
        var offset = panel.Input.Scroll(s.Id);
        if (!InputBlocked && s.View.Contains(Mouse)) offset -= panel.Input.Wheel * ControlHeight * 3;
        panel.Input.SetScroll(s.Id, Math.Clamp(offset, 0, most));
        if (most > 0)
        {
            var bar = MathF.Round(4 * Scale);
            var thumb = s.View.Height * s.View.Height / contentHeight;
            var at = s.View.Y + (s.View.Height - thumb) * (offset / most);
            Fill(new PanelRect(s.View.Right - bar - 2, at, bar, thumb), Style.Hover);
        }
        cursorY = s.View.Bottom + Spacing;
        clip = new PanelRect(0, 0, WindowWidth, WindowHeight);
        scroll = null;
    }

    /// <summary>Runs <paramref name="draw"/> after everything else of the frame, over it (a popup).</summary>
    public void Later(Action draw) => deferred.Add(draw);

    public void Tooltip(string text) => tooltip = text;

    internal void EndFrame()
    {
        foreach (var draw in deferred) draw();
        if (tooltip is { } text) DrawTooltip(text);
        Raylib.SetMouseCursor(cursor);
    }

    public void Fill(PanelRect r, Color c, bool rounded = true)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (rounded && r.Width > 0 && r.Height > 0)
            Raylib.DrawRectangleRounded(rect, Roundness(r), 6, ToRaylib(c));
        else Raylib.DrawRectangleRec(rect, ToRaylib(c));
    }

    public void Outline(PanelRect r, Color c, float thickness) =>
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), Roundness(r), 6, thickness * Scale, ToRaylib(c));

    public Vector2 Measure(string text) => Raylib.MeasureTextEx(panel.Font, text, FontSize, 0);

    public void Text(Vector2 at, string text, Color c) =>
        Raylib.DrawTextEx(panel.Font, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), FontSize, 0, ToRaylib(c));

    /// <summary>One line in a rectangle, centred vertically; <paramref name="alignX"/> 0 is left, 0.5 centred. Cut to fit with "…".</summary>
    public void TextIn(PanelRect r, string text, Color c, float alignX = 0, float inset = 0)
    {
        var fitted = Fit(text, r.Width - 2 * inset);
        var size = Measure(fitted);
        Text(new Vector2(r.X + inset + (r.Width - 2 * inset - size.X) * alignX, r.Y + (r.Height - size.Y) / 2), fitted, c);
    }

    /// <summary>Text wrapped at word breaks to the area's width, as rows of its own.</summary>
    public void Label(string text, Color? c = null)
    {
        foreach (var line in Wrap(text, ContentWidth))
        {
            var row = Next(FontSize * 1.25f);
            Text(new Vector2(row.X, row.Y), line, c ?? Style.Text);
            cursorY -= Spacing * 0.6f;
        }
        cursorY += Spacing * 0.6f;
    }

    /// <summary>A section's title with a rule after it.</summary>
    public void Heading(string text)
    {
        Space(Spacing);
        var row = Next(FontSize * 1.3f);
        var size = Measure(text);
        Text(new Vector2(row.X, row.Y), text, Style.Muted);
        var ruleAt = row.X + size.X + Spacing;
        Fill(new PanelRect(ruleAt, row.Y + row.Height / 2, row.Right - ruleAt, Math.Max(1, Scale)), Style.Raised, rounded: false);
    }

    /// <summary>A picture in a rectangle: cropped to fill it, or fitted inside it.</summary>
    public void Picture(PanelImage image, PanelRect r, bool crop)
    {
        float w = image.Width, h = image.Height;
        var source = new Rectangle(0, 0, w, h);
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var pictureAspect = w / h;
        var boxAspect = r.Width / r.Height;
        if (crop)
            source = pictureAspect > boxAspect
                ? new Rectangle((w - h * boxAspect) / 2, 0, h * boxAspect, h)
                : new Rectangle(0, (h - w / boxAspect) / 2, w, w / boxAspect);
        else
            dest = pictureAspect > boxAspect
                ? new Rectangle(r.X, r.Y + (r.Height - r.Width / pictureAspect) / 2, r.Width, r.Width / pictureAspect)
                : new Rectangle(r.X + (r.Width - r.Height * pictureAspect) / 2, r.Y, r.Height * pictureAspect, r.Height);
        Raylib.DrawTexturePro(image.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    public IEnumerable<string> Wrap(string text, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(candidate).X > width)
            {
                yield return line;
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) yield return line;
    }

    private string Fit(string text, float width)
    {
        if (Measure(text).X <= width) return text;
        for (var n = text.Length - 1; n > 0; n--)
            if (Measure(text[..n] + "…").X <= width) return text[..n] + "…";
        return "";
    }

    private void DrawTooltip(string text)
    {
        var lines = Wrap(text, 360 * Scale).ToArray();
        var lineHeight = FontSize * 1.25f;
        var width = lines.Max(l => Measure(l).X) + 2 * Spacing;
        var height = lines.Length * lineHeight + Spacing;
        var x = Math.Min(Mouse.X + 14 * Scale, WindowWidth - width - 2);
        var y = Mouse.Y + 20 * Scale + height > WindowHeight ? Mouse.Y - height - 4 * Scale : Mouse.Y + 20 * Scale;
        var box = new PanelRect(x, y, width, height);
        Fill(box, Style.Raised);
        Outline(box, Style.Hover, 1);
        for (var i = 0; i < lines.Length; i++) Text(new Vector2(x + Spacing, y + Spacing / 2 + i * lineHeight), lines[i], Style.Text);
    }

    private float Roundness(PanelRect r) => Math.Clamp(2 * Style.Rounding * Scale / Math.Max(1, Math.Min(r.Width, r.Height)), 0, 1);

    internal static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));
}
