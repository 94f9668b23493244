using System.Globalization;
using System.Text.Json.Nodes;
using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// The words on the video: up to <see cref="MaxItems"/> texts placed in the world, each drawn once per change and
/// pulsing with the song where asked, and the lyrics box. Every change is stored at once under keys of its own
/// ("WORDS_TEXT", "WORDS_LYRICS"), and a recording start brings them back. A refused change is reported to the
/// host as "Words Error " and a sentence, and nothing of it is kept.
/// </summary>
public sealed class WordsLayer : Component
{
    public const int MaxItems = 16;
    public const string ItemsKey = "WORDS_TEXT";
    public const string LyricsKey = "WORDS_LYRICS";
    private const string ErrorContext = "Words Error ";
    private const float PulseDepth = 0.25f;
    private const string NoLyrics = "None";

    /// <summary>The longest whole words' state <see cref="SetWords"/> takes: every text at its longest, escaped.</summary>
    public const int MaxWordsLength = 65536;

    public AudioSource song = null!;
    public TalkToAndroid talkToAndroid = null!;
    public LyricsBox lyricsBox = null!;

    /// <summary>The parent of the items' objects, under the recorded world.</summary>
    public Transform itemParent = null!;

    /// <summary>The parent of the items' gesture areas, over the preview, and the template of one: the sticker's body, border and handles on a <see cref="TextDrag"/>.</summary>
    public Transform handleParent = null!;
    public SceneObject itemUITemplate = null!;

    /// <summary>The lyrics box's gesture area over the preview: the size of the line showing, none while none shows.</summary>
    public UIImage? lyricsArea;

    /// <summary>Shown while a text is dragged; a text dropped on it is removed. None in scenes without one.</summary>
    public DustbinOver? dustbin;

    /// <summary>Canvas units a world unit spans on the preview.</summary>
    public float canvasUnitsPerWorldUnit = 100;
    public int sortingOrder = 60;
    public float pixelsPerUnit = 150;
    public float widestUnits = 6.8f;

    private readonly List<(TextItem Item, SceneObject Root, TextSprite Sprite, VolumeFollower Pulse, TextDrag Drag)> items = [];
    private string? lyricsPath;

    private IPreferenceStore Prefs => Scene.Services.Prefs;
    private ILog Log => Scene.Log;

    public IReadOnlyList<TextItem> Items => [.. items.Select(i => i.Item)];

    /// <summary>The lyrics file in use, or null.</summary>
    public string? LyricsPath => lyricsPath;

    public LyricsLook LyricsLook => lyricsBox.Look;

    /// <summary>The lyrics line showing now, or null.</summary>
    public string? CurrentLyric => lyricsBox.CurrentLine;

    /// <summary>Adds a text in the default style at the new item's place.</summary>
    public void AddText(string text) => Guard(() =>
    {
        if (items.Count >= MaxItems) throw new InvalidDataException($"A video holds up to {MaxItems} texts; remove one to add another.");
        var item = TextItem.New(WordsJson.CheckedText(text));
        // Each new item a step below the last, so they do not cover one another.
        item = item with { Place = item.Place with { Y = item.Place.Y - 0.9f * (items.Count % 8) } };
        Add(item);
        StoreItems();
    });

    /// <summary>Changes one item: a JSON object with its "index" and the fields that change (see <see cref="WordsJson"/>).</summary>
    public void SetText(string json) => Guard(() =>
    {
        var change = WordsJson.Parse(json);
        var index = Index(change["index"]);
        Replace(index, WordsJson.Apply(items[index].Item, change));
        StoreItems();
    });

    public void RemoveText(string index) => Guard(() => RemoveAt(Index(index.Trim())));

    /// <summary>Shows the timed lyrics of an LRC or SRT file; "None" takes them away. Bad lines are named to the host and left out.</summary>
    public void SetLyrics(string path) => Guard(() =>
    {
        if (path == NoLyrics || path.Length == 0)
        {
            lyricsPath = null;
            lyricsBox.Lyrics = Lyrics.None;
        }
        else LoadLyrics(path);
        StoreLyrics();
    });

    /// <summary>Changes how the lyrics show: a JSON object with the text style's fields, "fill" (a colour), "karaoke", "x" and "y".</summary>
    public void SetLyricsStyle(string json) => Guard(() =>
    {
        lyricsBox.Look = ReadLook(WordsJson.Parse(json), lyricsBox.Look);
        StoreLyrics();
    });

    /// <summary>Stores where a drag on the preview left the lyrics box, as <see cref="SetLyricsStyle"/> with its "x" and "y".</summary>
    internal void PlaceLyrics(System.Numerics.Vector2 place) =>
        SetLyricsStyle(new JsonObject { ["x"] = place.X, ["y"] = place.Y }.ToJsonString());

    /// <summary>
    /// Sets every text and the lyrics at once: {"texts": a list of items as stored, "lyrics": the lyrics as stored, or
    /// null for none}. How an undo or an opened project puts the words back; nothing of it is kept when any part is
    /// refused, except that lyrics whose file cannot be read are left out and named.
    /// </summary>
    public void SetWords(string json) => Guard(() =>
    {
        var o = WordsJson.Parse(json, MaxWordsLength);
        var texts = o["texts"] as JsonArray ?? throw new InvalidDataException("The words need a \"texts\" list.");
        if (texts.Count > MaxItems) throw new InvalidDataException($"A video holds up to {MaxItems} texts; these are {texts.Count}.");
        var shown = texts.Select(n => WordsJson.Apply(TextItem.New(""), n as JsonObject ?? throw new InvalidDataException("A text must be a JSON object."))).ToList();
        if (shown.Any(i => i.Text.Length == 0)) throw new InvalidDataException("A text needs at least one character that shows.");
        var lyrics = o["lyrics"] switch
        {
            null => null,
            JsonObject l => l,
            _ => throw new InvalidDataException("The lyrics must be a JSON object or null."),
        };
        var look = lyrics is null ? LyricsLook.Default : ReadLook(lyrics, LyricsLook.Default);
        var path = lyrics?["path"] is { } p ? WordsJson.String(p, "path") : null;

        ShowItems(shown);
        lyricsBox.Look = look;
        if (path != lyricsPath) ShowLyricsFile(path);
        StoreItems();
        StoreLyrics();
    });

    /// <summary>
    /// Rebuilds the stored items and lyrics in place of the ones shown: at a recording start, and for a host that
    /// reopens a composition. A stored value that cannot be read is logged and left out; the rest comes back.
    /// </summary>
    public void RestoreWords()
    {
        var restored = new List<TextItem>();
        if (Prefs.GetString(ItemsKey) is { Length: > 0 } stored)
        {
            try
            {
                var array = JsonNode.Parse(stored) as JsonArray ?? throw new InvalidDataException("it is not a list");
                foreach (var node in array.Take(MaxItems))
                {
                    try { restored.Add(WordsJson.Apply(TextItem.New(""), node as JsonObject ?? throw new InvalidDataException("an item is not an object"))); }
                    catch (Exception e) when (e is InvalidDataException or InvalidOperationException) { Log.Error("A stored text is left out: " + e.Message); }
                }
            }
            catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException) { Log.Error("The stored texts cannot be read: " + e.Message); }
        }
        ShowItems(restored);
        RestoreLyrics();
    }

    /// <summary>What the store holds for <paramref name="look"/> and the lyrics file at <paramref name="path"/>, if any.</summary>
    public static string StoredLyrics(LyricsLook look, string? path)
    {
        var o = WordsJson.WriteStyle(look.Style);
        o["fill"] = WordsJson.ColourText(look.Fill);
        o["karaoke"] = look.Karaoke;
        o["x"] = look.X;
        o["y"] = look.Y;
        if (path is not null) o["path"] = path;
        return o.ToJsonString();
    }

    /// <summary>What the store holds for no texts, and for no lyrics in the default look.</summary>
    public const string NoTextsStored = "[]";

    public static readonly string NoLyricsStored = StoredLyrics(LyricsLook.Default, null);

    /// <summary>The look <paramref name="o"/> describes: what it names, the rest as in <paramref name="basis"/>.</summary>
    private static LyricsLook ReadLook(JsonObject o, LyricsLook basis) => new(WordsJson.ApplyStyle(basis.Style, o),
        o["fill"] is { } f ? WordsJson.Colour(WordsJson.String(f, "fill")) : basis.Fill,
        o["karaoke"] is { } k ? WordsJson.Bool(k, "karaoke") : basis.Karaoke,
        WordsJson.Number(o, "y", basis.Y, -7, 7),
        WordsJson.Number(o, "x", basis.X, -4, 4));

    private void ShowItems(IReadOnlyList<TextItem> shown)
    {
        foreach (var item in items) Remove(item);
        items.Clear();
        foreach (var item in shown) Add(item);
    }

    private void RestoreLyrics()
    {
        string? path = null;
        if (Prefs.GetString(LyricsKey) is { Length: > 0 } stored)
        {
            try
            {
                var o = WordsJson.Parse(stored);
                lyricsBox.Look = ReadLook(o, LyricsLook.Default);
                path = o["path"] is { } p ? WordsJson.String(p, "path") : null;
            }
            catch (InvalidDataException e)
            {
                Log.Error("The stored lyrics cannot be used: " + e.Message);
                talkToAndroid.SendErrorMessage(ErrorContext + e.Message);
            }
        }
        ShowLyricsFile(path);
    }

    /// <summary>Shows the lyrics of <paramref name="path"/>, or none; a file that cannot be read is named to the host and leaves none.</summary>
    private void ShowLyricsFile(string? path)
    {
        lyricsPath = null;
        lyricsBox.Lyrics = Lyrics.None;
        if (path is null) return;
        try { LoadLyrics(path); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("The lyrics cannot be used: " + e.Message);
            talkToAndroid.SendErrorMessage(ErrorContext + e.Message);
        }
    }

    private void LoadLyrics(string path)
    {
        var lyrics = LyricsFile.Read(path);
        lyricsPath = path;
        lyricsBox.Lyrics = lyrics;
        Log.Info($"Lyrics {path} ({lyrics.Lines.Count} lines)");
        if (lyrics.Problems.Count > 0)
        {
            var named = string.Join("; ", lyrics.Problems);
            Log.Error("Lyrics lines left out: " + named);
            talkToAndroid.SendErrorMessage(ErrorContext + $"Some lines of the lyrics were left out ({named}).");
        }
    }

    private void Add(TextItem item)
    {
        var root = Scene.CreateObject("Text" + items.Count.ToString(CultureInfo.InvariantCulture), itemParent.Object);
        var body = Scene.CreateObject("Body", root);
        var renderer = body.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = sortingOrder;
        var pulse = body.AddComponent<VolumeFollower>();
        pulse.audioSource = song;
        pulse.maximumScale = 1 + PulseDepth;
        var sprite = new TextSprite(renderer, Scene.Services.Renderer, root.Name);
        items.Add((item, root, sprite, pulse, Handles(root)));
        Replace(items.Count - 1, item);
    }

    /// <summary>The text's see-through gesture area over the preview, with its border and handles hidden until it is selected.</summary>
    private TextDrag Handles(SceneObject root)
    {
        var area = Scene.Instantiate(itemUITemplate, handleParent.Object);
        area.Name = "TextUI";
        var drag = area.GetComponent<TextDrag>() ?? throw new InvalidOperationException("The text's gesture template has no TextDrag.");
        (drag.words, drag.text) = (this, root.Transform);
        drag.border.SetActive(false);
        drag.deleteButton.AddClickAction(() => Remove(drag));
        area.SetActive(true);
        return drag;
    }

    /// <summary>Shows the border and handles of <paramref name="drag"/>'s text alone: the other texts, and the stickers, are deselected.</summary>
    internal void Select(TextDrag drag)
    {
        Deselect();
        talkToAndroid.uiManager.HideAllStickerBorders();
        drag.border.SetActive(true);
    }

    /// <summary>Hides every text's border and handles: a press on the empty preview.</summary>
    public void Deselect()
    {
        foreach (var shown in items) shown.Drag.border.SetActive(false);
    }

    /// <summary>The number of the text selected on the preview, or null.</summary>
    public int? SelectedIndex => items.FindIndex(shown => shown.Drag.border.ActiveSelf) is var i and >= 0 ? i : null;

    /// <summary>The gesture area of the selected text, or null.</summary>
    public SceneObject? SelectedArea => SelectedIndex is { } i ? items[i].Drag.Object : null;

    /// <summary>Removes <paramref name="drag"/>'s text: its delete button, or a drop on the dustbin.</summary>
    internal void Remove(TextDrag drag) => Guard(() =>
    {
        var i = items.FindIndex(shown => shown.Drag == drag);
        if (i >= 0) RemoveAt(i);
    });

    /// <summary>The size <paramref name="drag"/>'s text is set in.</summary>
    internal float SizeOf(TextDrag drag) => items.FindIndex(shown => shown.Drag == drag) is var i and >= 0 ? items[i].Item.Style.Size : TextStyle.Default.Size;

    /// <summary>Sets <paramref name="drag"/>'s text in the size a resize gesture left it scaled to, drawn anew, and stores it.</summary>
    internal void Resize(TextDrag drag) => Guard(() =>
    {
        var i = items.FindIndex(shown => shown.Drag == drag);
        if (i < 0) return;
        var item = items[i].Item;
        var size = Math.Clamp(MathF.Round(item.Style.Size * items[i].Root.Transform.LocalScale.X), TextStyle.MinSize, TextStyle.MaxSize);
        Replace(i, item with { Style = item.Style with { Size = size } });
        StoreItems();
    });

    /// <summary>Stores where a gesture left a text: its place and turn as its object now has them.</summary>
    internal void StorePlace(TextDrag drag)
    {
        var i = items.FindIndex(shown => shown.Drag == drag);
        if (i < 0) return;
        var t = items[i].Root.Transform;
        var z = t.LocalEulerAngles.Z;
        items[i] = items[i] with { Item = items[i].Item with { Place = new System.Numerics.Vector2(t.LocalPosition.X, t.LocalPosition.Y), Turn = z > 180 ? z - 360 : z } };
        StoreItems();
    }

    private void RemoveAt(int i)
    {
        Remove(items[i]);
        items.RemoveAt(i);
        StoreItems();
    }

    private void Remove((TextItem Item, SceneObject Root, TextSprite Sprite, VolumeFollower Pulse, TextDrag Drag) shown)
    {
        Scene.Destroy(shown.Root);
        Scene.Destroy(shown.Drag.Object);
        shown.Sprite.Clear();
    }

    private void Replace(int index, TextItem item)
    {
        var (_, root, sprite, pulse, drag) = items[index];
        sprite.Show(Scene.Services.Text.Draw(item.Text, item.Style, widestUnits * pixelsPerUnit), pixelsPerUnit, widestUnits);
        root.Transform.LocalPosition = new System.Numerics.Vector3(item.Place, 0);
        root.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, item.Turn);
        root.Transform.LocalScale = System.Numerics.Vector3.One;
        pulse.Enabled = item.Pulse;
        if (!item.Pulse) pulse.Transform.LocalScale = System.Numerics.Vector3.One;
        drag.GetComponent<UIImage>()!.Size = (sprite.Renderer.Sprite?.Size ?? System.Numerics.Vector2.Zero) * canvasUnitsPerWorldUnit;
        drag.PlaceOverText();
        items[index] = (item, root, sprite, pulse, drag);
    }

    private int Index(JsonNode? node)
    {
        if (node is JsonValue v && v.TryGetValue<int>(out var i)) return CheckIndex(i);
        throw new InvalidDataException("The text's \"index\" must be a whole number.");
    }

    private int Index(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? CheckIndex(i) : throw new InvalidDataException($"\"{text}\" is not a text's number.");

    private int CheckIndex(int i) => i >= 0 && i < items.Count ? i
        : throw new InvalidDataException(items.Count == 0 ? "There are no texts." : $"There is no text {i}; the texts are numbered 0 to {items.Count - 1}.");

    private void StoreItems()
    {
        Prefs.SetString(ItemsKey, new JsonArray([.. items.Select(i => (JsonNode)WordsJson.Write(i.Item))]).ToJsonString());
        Prefs.Save();
    }

    private void StoreLyrics()
    {
        Prefs.SetString(LyricsKey, StoredLyrics(lyricsBox.Look, lyricsPath));
        Prefs.Save();
    }

    private void Guard(Action change)
    {
        try
        {
            change();
        }
        catch (Exception e)
        {
            Log.Error(ErrorContext + e.Message);
            talkToAndroid.SendErrorMessage(ErrorContext + e.Message);
        }
    }
}
