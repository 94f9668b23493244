using System.Numerics;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// One frame of the panel, immediate mode: a layout cursor that hands out rows, drawing in window pixels, and
/// the widgets in the other parts of this class. It takes its input as data and draws through a painter, so it runs
/// the same without a window. What the frame draws last (tooltips, popups) is drawn over the rest.
/// </summary>
public sealed partial class PanelUi
{
    private readonly PanelState state;
    private readonly PanelInputFrame input;
    private readonly IPanelPainter painter;
    private readonly IPanelClipboard clipboard;
    private readonly Func<string, PanelImage?> images;
    private readonly List<Action> deferred = [];
    private readonly Dictionary<string, int> idsSeen = new(StringComparer.Ordinal);
    private PanelRect area;
    private PanelRect clip;
    private float cursorY;
    private string? tooltip;
    private PanelCursor cursor = PanelCursor.Default;
    private bool pressTaken;

    public PanelUi(PanelState state, PanelInputFrame input, IPanelPainter painter, IPanelClipboard clipboard, PanelStyle style, float scale,
        int windowWidth, int windowHeight, Func<string, PanelImage?>? images = null)
    {
        this.state = state;
        this.input = input;
        this.painter = painter;
        this.clipboard = clipboard;
        this.images = images ?? (_ => null);
        Style = style;
        Scale = scale;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        area = clip = new PanelRect(0, 0, windowWidth, windowHeight);
        painter.FontPixels = MathF.Round(style.FontPixels * scale);
        // A new press starts afresh, even when the last release was never seen.
        if (input.Pressed) state.Active = null;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public float Scale { get; }
    public PanelStyle Style { get; }
    public IReadOnlyList<string> DroppedFiles => input.DroppedFiles;

    /// <summary>The font's height in pixels at the window's scale.</summary>
    public float FontSize => painter.FontPixels;

    /// <summary>The height of one control: a button, a tab, a field.</summary>
    public float ControlHeight => MathF.Round(FontSize * 2);

    public float Spacing => MathF.Round(Style.Spacing * Scale);
    public float Padding => MathF.Round(Style.Padding * Scale);

    /// <summary>While true (a popup is open), the widgets below it take no input.</summary>
    public bool InputBlocked { get; set; }

    /// <summary>Named rectangles of this frame's controls, for scripts that click them.</summary>
    public Dictionary<string, PanelRect> Marks { get; } = new(StringComparer.Ordinal);

    public Vector2 Mouse => input.Pointer;

    /// <summary>The press began this frame and no control of the panel took it (a press on the preview, say).</summary>
    public bool PressedOutsideControls => input.Pressed && !pressTaken && !InputBlocked;

    public PanelImage? Image(string path) => images(path);

    /// <summary>A key pressed this frame, unless a text field has the keyboard.</summary>
    public bool KeyPressed(PanelKey key, bool repeat = false) => state.FocusedField is null && input.KeyPressed(key, repeat);

    public bool Ctrl => input.Ctrl;
    public bool Shift => input.Shift;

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

    /// <summary>Runs <paramref name="draw"/> after everything else of the frame, over it (a popup).</summary>
    public void Later(Action draw) => deferred.Add(draw);

    public void Tooltip(string text) => tooltip = text;

    /// <summary>Draws what was left for last, and ends the press when the button came up.</summary>
    public void EndFrame()
    {
        foreach (var draw in deferred) draw();
        if (tooltip is { } text) DrawTooltip(text);
        if (input.Released) state.Active = null;
        painter.SetCursor(cursor);
    }

    public void Fill(PanelRect r, Color c, bool rounded = true) => painter.Fill(r, c, rounded ? Roundness(r) : 0);

    public void Outline(PanelRect r, Color c, float thickness) => painter.Outline(r, c, Roundness(r), thickness * Scale);

    public void Line(Vector2 from, Vector2 to, float thickness, Color c) => painter.Line(from, to, thickness * Scale, c);

    public Vector2 Measure(string text) => PanelShaping.Needs(text) ? painter.MeasureShaped(text) : painter.Measure(text);

    public void Text(Vector2 at, string text, Color c)
    {
        if (PanelShaping.Needs(text)) painter.ShapedText(at, text, c);
        else painter.Text(at, text, c);
    }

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
        var source = new PanelRect(0, 0, w, h);
        var dest = r;
        var pictureAspect = w / h;
        var boxAspect = r.Width / r.Height;
        if (crop)
            source = pictureAspect > boxAspect
                ? new PanelRect((w - h * boxAspect) / 2, 0, h * boxAspect, h)
                : new PanelRect(0, (h - w / boxAspect) / 2, w, w / boxAspect);
        else
            dest = pictureAspect > boxAspect
                ? new PanelRect(r.X, r.Y + (r.Height - r.Width / pictureAspect) / 2, r.Width, r.Width / pictureAspect)
                : new PanelRect(r.X + (r.Width - r.Height * pictureAspect) / 2, r.Y, r.Height * pictureAspect, r.Height);
        painter.Picture(image, source, dest);
    }

    /// <summary>Text cut into lines at spaces to fit <paramref name="width"/>; a word wider than that is cut between characters.</summary>
    public IEnumerable<string> Wrap(string text, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Measure(candidate).X <= width)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) yield return line;
            line = word;
            // A long path has no spaces to break at.
            while (line.Length > 0 && Measure(line).X > width)
            {
                var bounds = TextEditing.Boundaries(line);
                var fits = bounds.Skip(1).LastOrDefault(b => Measure(line[..b]).X <= width, bounds.Count > 1 ? bounds[1] : line.Length);
                yield return line[..fits];
                line = line[fits..];
            }
        }
        if (line.Length > 0) yield return line;
    }

    /// <summary>
    /// How a control meets the pointer this frame. A press on it makes it the active control; the click goes to the
    /// active control when the button comes up over it, or over the place it was pressed at, so a layout that moved
    /// in between neither steals the click nor hands it to whatever moved under the pointer.
    /// </summary>
    private (bool Hovered, bool Pressing, bool Clicked) Interact(string id, PanelRect r, bool enabled = true)
    {
        var hovered = enabled && Hovered(r);
        if (input.Pressed && hovered && !pressTaken)
        {
            pressTaken = true;
            state.Active = id;
            state.ActiveRect = r;
        }
        var active = enabled && state.Active == id && !InputBlocked;
        var clicked = active && input.Released && clip.Contains(Mouse) && (r.Contains(Mouse) || state.ActiveRect.Contains(Mouse));
        return (hovered, active && input.ButtonDown, clicked);
    }

    /// <summary>A control's id: the name given, made unique within the frame by a count when a name repeats.</summary>
    private string ControlId(string name)
    {
        var seen = idsSeen.GetValueOrDefault(name);
        idsSeen[name] = seen + 1;
        return seen == 0 ? name : $"{name}#{seen}";
    }

    private string Fit(string text, float width)
    {
        if (Measure(text).X <= width) return text;
        // The longest beginning that fits with "…", found by halving: a shaped text's every measure is a shaping.
        var bounds = TextEditing.Boundaries(text);
        int lo = 0, hi = bounds.Count - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Measure(text[..bounds[mid]] + "…").X <= width) lo = mid;
            else hi = mid - 1;
        }
        return lo > 0 ? text[..bounds[lo]] + "…" : "";
    }

    private void DrawTooltip(string text)
    {
        var lines = Wrap(text, 360 * Scale).ToArray();
        if (lines.Length == 0) return;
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

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
