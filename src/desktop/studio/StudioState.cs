using System.Globalization;
using Velora.Platform.Prefs;

namespace Velora.Desktop.Studio;

/// <summary>The composition as the store holds it: what the panel shows as chosen.</summary>
public sealed class StudioState(IPreferenceStore prefs)
{
    /// <summary>The studio's own entry beside the composition's: whether exports carry the watermark.</summary>
    public const string WatermarkShownKey = "STUDIO_SHOW_WATERMARK";

    public string? Song => prefs.GetString(TalkToAndroid.songKey);
    public string? Picture => prefs.GetString(TalkToAndroid.imageKey);
    public string? Theme => prefs.GetString(TalkToAndroid.themeKey);
    public string Backdrop => prefs.GetString(TalkToAndroid.backdropKey) ?? UIManager.BackdropBars;
    public string? WatermarkPath => prefs.GetString(TalkToAndroid.watermarkPathKey);

    public int? EffectId =>
        int.TryParse(prefs.GetString(TalkToAndroid.effectKey), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : null;

    public string? Frame => Flag(TalkToAndroid.isFrameActive) ? prefs.GetString(TalkToAndroid.frameKey) : null;
    public string? Overlay => Flag(TalkToAndroid.isOverlayActive) ? prefs.GetString(TalkToAndroid.overlayKey) : null;
    /// <summary>The highest stored sticker number, when stickers are on and there are any.</summary>
    /// <summary>Texts or lyrics are stored, for the words layer to bring back.</summary>
    public bool HasWords => prefs.GetString(WordsLayer.ItemsKey) is not (null or "[]") || prefs.GetString(WordsLayer.LyricsKey) is not null;

    public int? StickerCount => Flag(TalkToAndroid.isStickerActive) && prefs.GetInt(TalkToAndroid.stickerCountKey, -1) is var n and >= 0 ? n : null;

    /// <summary>True until the person switches it off.</summary>
    public bool WatermarkShown
    {
        get => prefs.GetString(WatermarkShownKey) != "False";
        set
        {
            prefs.SetString(WatermarkShownKey, value ? "True" : "False");
            prefs.Save();
        }
    }

    /// <summary>Nothing of a composition is stored yet: the first start.</summary>
    public bool IsEmpty => Song is null && Picture is null && EffectId is null;

    /// <summary>Writes a starting composition into the store, as if the person had chosen it.</summary>
    public void BeginWith(string? song, string? picture, int? effectId, string theme)
    {
        if (song is not null) prefs.SetString(TalkToAndroid.songKey, song);
        if (picture is not null) prefs.SetString(TalkToAndroid.imageKey, picture);
        if (effectId is { } id) prefs.SetString(TalkToAndroid.effectKey, id.ToString(CultureInfo.InvariantCulture));
        prefs.SetString(TalkToAndroid.themeKey, theme);
        prefs.Save();
    }

    private bool Flag(string key) => prefs.GetString(key) == "True";
}
