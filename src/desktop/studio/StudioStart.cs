namespace Velora.Desktop.Studio;

/// <summary>
/// What the studio sends when it opens. A composition stored by an earlier run comes back through the host
/// commands (an editing start restores nothing by itself). A first start with nothing stored begins from the demo
/// song and picture with an effect and a colour theme chosen, so the first look shows what the program does: the
/// demo is written into the empty store as its starting content and then comes back like any stored composition,
/// ahead of whatever a host sends (<see cref="StudioCommands.Opening"/>). Choices given on the command line are
/// the bridge's, applied over that starting content, and are left alone here.
/// </summary>
public static class StudioStart
{
    public const string DemoEffect = "Love_0";
    public const string DemoTheme = "Solo Zoom";

    public static void Send(StudioCommands commands, StudioState stored, IReadOnlyDictionary<string, string> extras,
        EffectCatalogue effects, ArtLibrary art)
    {
        if (stored.IsEmpty) stored.BeginWith(art.DemoSong, art.DemoPicture, effects.ByName(DemoEffect)?.Id, DemoTheme);

        bool Given(string extra) => extras.ContainsKey(extra);
        if (!Given("song") && stored.Song is { } storedSong) commands.ToBridge(nameof(TalkToAndroid.SetSong), storedSong);
        if (!Given("image") && stored.Picture is { } storedPicture) commands.ToBridge(nameof(TalkToAndroid.SetImage), storedPicture);
        if (!Given("effect"))
        {
            if (stored.EffectId is { } id && effects.ById(id) is { } effect) commands.ToBridge(nameof(TalkToAndroid.SelectEffect), effect.Name);
            if (stored.Theme is { } theme) commands.ToBridge(nameof(TalkToAndroid.SelectTheme), theme);
        }
        if (!Given("watermarkPath") && stored.WatermarkPath is { } watermark) commands.ToBridge(nameof(TalkToAndroid.SetWatermark), watermark);
        if (!Given("frame") && stored.Frame is { } frame) commands.ToBridge(nameof(TalkToAndroid.ShowFrame), frame);
        if (!Given("overlay") && stored.Overlay is { } overlay) commands.ToBridge(nameof(TalkToAndroid.ShowOverlay), overlay);
        if (!Given("sticker") && stored.StickerCount is { } count)
            commands.ToController(nameof(UIManager.ShowStickerForRecording), count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (stored.HasWords) commands.ToWords(nameof(WordsLayer.RestoreWords));
    }
}
