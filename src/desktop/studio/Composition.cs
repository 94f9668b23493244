using System.Text.Json;
using Velora.Platform.Prefs;

namespace Velora.Desktop.Studio;

/// <summary>A sticker as the store keeps it: its picture, world place, scale and turn, as stored texts.</summary>
public sealed record StickerEntry(string Path, string X, string Y, string Scale, string Rotation)
{
    /// <summary>The argument of the controller's PlaceSticker for sticker <paramref name="number"/>.</summary>
    public string Placement(int number) => $"{StoredValues.FormatInt(number)} {X} {Y} {Scale} {Rotation}";

    public bool SamePlace(StickerEntry other) => (X, Y, Scale, Rotation) == (other.X, other.Y, other.Scale, other.Rotation);
}

/// <summary>
/// One composition as the store holds it: the texts under its keys and the stickers 0 to the stored total.
/// Compared by value, so a change anywhere (a sticker moved by a pixel) makes another composition.
/// </summary>
public sealed class Composition : IEquatable<Composition>
{
    /// <summary>The text entries of a composition, ours beside the bridge's.</summary>
    public static readonly IReadOnlyList<string> TextKeys =
    [
        TalkToAndroid.songKey, TalkToAndroid.imageKey, TalkToAndroid.effectKey, TalkToAndroid.themeKey,
        TalkToAndroid.frameKey, TalkToAndroid.overlayKey, TalkToAndroid.isStickerActive, TalkToAndroid.isFrameActive,
        TalkToAndroid.isOverlayActive, TalkToAndroid.watermarkPathKey, TalkToAndroid.backdropKey, StudioState.WatermarkShownKey,
        TalkToAndroid.watermarkCornerKey, TalkToAndroid.watermarkSizeKey, WordsLayer.ItemsKey, WordsLayer.LyricsKey,
    ];

    /// <summary>The entries that hold a file's path.</summary>
    public static readonly IReadOnlySet<string> PathKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        TalkToAndroid.songKey, TalkToAndroid.imageKey, TalkToAndroid.frameKey, TalkToAndroid.overlayKey, TalkToAndroid.watermarkPathKey,
    };

    private readonly string canonical;

    public Composition(IReadOnlyDictionary<string, string> texts, IReadOnlyList<StickerEntry> stickers)
    {
        // A flag never written reads as off and stickers are on exactly when there are some, so equal compositions compare equal.
        var kept = new SortedDictionary<string, string>(texts.Where(t => TextKeys.Contains(t.Key)).ToDictionary(), StringComparer.Ordinal);
        // A layer's picture counts only while its flag is on.
        foreach (var (flag, name) in new[] { (TalkToAndroid.isFrameActive, TalkToAndroid.frameKey), (TalkToAndroid.isOverlayActive, TalkToAndroid.overlayKey) })
        {
            var on = StoredValues.IsSet(kept.GetValueOrDefault(flag));
            kept[flag] = StoredValues.Flag(on);
            if (!on) kept.Remove(name);
        }
        kept[TalkToAndroid.isStickerActive] = StoredValues.Flag(stickers.Count > 0);
        kept.TryAdd(TalkToAndroid.backdropKey, UIManager.BackdropBars);
        kept.TryAdd(TalkToAndroid.watermarkCornerKey, nameof(WatermarkCorner.BottomRight));
        kept.TryAdd(TalkToAndroid.watermarkSizeKey, StoredValues.FormatFloat(1));
        kept.TryAdd(WordsLayer.ItemsKey, WordsLayer.NoTextsStored);
        kept.TryAdd(WordsLayer.LyricsKey, WordsLayer.NoLyricsStored);
        Texts = kept;
        Stickers = stickers;
        canonical = JsonSerializer.Serialize(new { Texts, Stickers });
    }

    public IReadOnlyDictionary<string, string> Texts { get; }
    public IReadOnlyList<StickerEntry> Stickers { get; }

    public string? Text(string key) => Texts.GetValueOrDefault(key);

    public string? Song => Text(TalkToAndroid.songKey);
    public string? Picture => Text(TalkToAndroid.imageKey);
    public string? EffectId => Text(TalkToAndroid.effectKey);
    public string? Theme => Text(TalkToAndroid.themeKey);
    public string? Watermark => Text(TalkToAndroid.watermarkPathKey);
    public string Backdrop => Text(TalkToAndroid.backdropKey)!;

    /// <summary>The frame shown, or "None": the stored name counts only while its flag is set.</summary>
    public string Frame => StoredValues.IsSet(Text(TalkToAndroid.isFrameActive)) ? Text(TalkToAndroid.frameKey) ?? UIManager.NoLayer : UIManager.NoLayer;

    public string Overlay => StoredValues.IsSet(Text(TalkToAndroid.isOverlayActive)) ? Text(TalkToAndroid.overlayKey) ?? UIManager.NoLayer : UIManager.NoLayer;

    /// <summary>The watermark's corner and size as SetWatermarkPlace takes them.</summary>
    public string WatermarkPlace => Text(TalkToAndroid.watermarkCornerKey) + " " + Text(TalkToAndroid.watermarkSizeKey);

    /// <summary>The texts and the lyrics as the words' SetWords takes them: both as stored.</summary>
    public string Words => $$"""{"texts":{{Text(WordsLayer.ItemsKey)}},"lyrics":{{Text(WordsLayer.LyricsKey)}}}""";

    public bool WatermarkShown => Text(StudioState.WatermarkShownKey) != StoredValues.False;

    /// <summary>The composition in the store; its stickers are those a recording would restore (0 to the stored total, with a picture, while stickers are on).</summary>
    public static Composition Read(IPreferenceStore prefs)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in TextKeys)
            if (prefs.GetString(key) is { } value) texts[key] = value;
        var stickers = new List<StickerEntry>();
        if (StoredValues.IsSet(prefs.GetString(TalkToAndroid.isStickerActive)))
        {
            var total = Math.Min(prefs.GetInt(TalkToAndroid.stickerCountKey, -1), 10_000);
            for (var n = 0; n <= total; n++)
            {
                if (prefs.GetString(StoredValues.StickerKey(TalkToAndroid.stickerKey, n)) is not { } path) continue;
                string Value(string key, string fallback) => prefs.GetString(StoredValues.StickerKey(key, n), fallback) ?? fallback;
                stickers.Add(new StickerEntry(path, Value(TalkToAndroid.stickerXPosKey, "0"), Value(TalkToAndroid.stickerYPosKey, "0"),
                    Value(TalkToAndroid.stickerScaleKey, "1"), Value(TalkToAndroid.stickerRotateKey, "0")));
            }
        }
        return new Composition(texts, stickers);
    }

    /// <summary>
    /// Writes this composition into a store that a recording start then restores: every text entry, the stickers
    /// renumbered from 0, and the flags and total that switch off what this composition lacks.
    /// </summary>
    public void WriteTo(IPreferenceStore prefs)
    {
        foreach (var (key, value) in Texts) prefs.SetString(key, value);
        if (!Texts.ContainsKey(TalkToAndroid.isFrameActive)) prefs.SetString(TalkToAndroid.isFrameActive, StoredValues.False);
        if (!Texts.ContainsKey(TalkToAndroid.isOverlayActive)) prefs.SetString(TalkToAndroid.isOverlayActive, StoredValues.False);
        for (var n = 0; n < Stickers.Count; n++)
        {
            var s = Stickers[n];
            prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerXPosKey, n), s.X);
            prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerYPosKey, n), s.Y);
            prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerScaleKey, n), s.Scale);
            prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerRotateKey, n), s.Rotation);
            prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerKey, n), s.Path);
        }
        prefs.SetInt(TalkToAndroid.stickerCountKey, Stickers.Count - 1);
        prefs.SetString(TalkToAndroid.isStickerActive, StoredValues.Flag(Stickers.Count > 0));
        prefs.Save();
    }

    public bool Equals(Composition? other) => other is not null && other.canonical == canonical;

    public override bool Equals(object? obj) => Equals(obj as Composition);

    public override int GetHashCode() => canonical.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => canonical;
}
