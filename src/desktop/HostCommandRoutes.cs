using Velora.Authoring;
using Velora.Platform.Host;

namespace Velora.Desktop;

/// <summary>
/// The host commands a program outside may call: the bridge's twelve, our backdrop and watermark place, the
/// controller's pause, resume, seek, sticker removal, restore and placement, and the words'.
/// </summary>
public static class HostCommandRoutes
{
    /// <summary>The commands that go through during a recording: the recording requests (which the bridge refuses then) and saving.</summary>
    private static readonly HashSet<string> PassDuringRecording =
        [nameof(TalkToAndroid.SetFileName), nameof(TalkToAndroid.SaveVideo), nameof(TalkToAndroid.SaveData)];

    /// <summary>
    /// Whether a command must wait until the recording has ended: from the moment a recording is asked for until it
    /// is over, every other command to the scene (song, picture, effect, theme, layers, stickers, pause) would change
    /// what is being recorded.
    /// </summary>
    public static Func<HostCommand, bool> HoldDuringRecording(ComposedScene composed) => command =>
        composed.Controller.IsRecordingReserved
        && command.Object is SceneBuilder.BridgeObjectName or SceneBuilder.ControllerObjectName or SceneBuilder.WordsObjectName
        && !PassDuringRecording.Contains(command.Operation);

    public static void Register(HostCommandRouter router, ComposedScene composed)
    {
        var bridge = composed.Bridge;
        var controller = composed.Controller;
        const string b = SceneBuilder.BridgeObjectName;
        router.Register(b, nameof(TalkToAndroid.SetSong), bridge.SetSong);
        router.Register(b, nameof(TalkToAndroid.SetImage), bridge.SetImage);
        router.Register(b, nameof(TalkToAndroid.SelectEffect), bridge.SelectEffect);
        router.Register(b, nameof(TalkToAndroid.SelectTheme), bridge.SelectTheme);
        router.Register(b, nameof(TalkToAndroid.SetWatermark), bridge.SetWatermark);
        router.Register(b, nameof(TalkToAndroid.ShowFrame), bridge.ShowFrame);
        router.Register(b, nameof(TalkToAndroid.ShowOverlay), bridge.ShowOverlay);
        router.Register(b, nameof(TalkToAndroid.ShowSticker), bridge.ShowSticker);
        router.Register(b, nameof(TalkToAndroid.HideSticker), bridge.HideSticker);
        router.Register(b, nameof(TalkToAndroid.SetFileName), bridge.SetFileName);
        router.Register(b, nameof(TalkToAndroid.SaveVideo), bridge.SaveVideo);
        router.Register(b, nameof(TalkToAndroid.SaveData), bridge.SaveData);
        router.Register(b, nameof(TalkToAndroid.SetBackdrop), bridge.SetBackdrop);
        router.Register(b, nameof(TalkToAndroid.SetWatermarkPlace), bridge.SetWatermarkPlace);
        router.Register(SceneBuilder.ControllerObjectName, nameof(UIManager.PauseMusic), _ => controller.PauseMusic());
        router.Register(SceneBuilder.ControllerObjectName, nameof(UIManager.ResumeMusic), _ => controller.ResumeMusic());
        // The preview's song position in seconds, a decimal point whatever the locale.
        router.Register(SceneBuilder.ControllerObjectName, nameof(UIManager.SeekMusic), seconds => controller.SeekMusic(StoredValues.ParseFloat(seconds)));
        // What a sticker's delete button does, for a host's own delete key; the argument is the sticker's number.
        router.Register(SceneBuilder.ControllerObjectName, nameof(UIManager.RemoveCurrentSticker), n => controller.RemoveCurrentSticker(StoredValues.ParseInt(n)));
        // A host's deselect (Escape in the studio); the argument is not used.
        router.Register(SceneBuilder.ControllerObjectName, nameof(UIManager.HideAllStickerBorders), _ => controller.HideAllStickerBorders());
        // The stored stickers 0 to the argument, brought back by a host that reopens a composition to edit it; the
        // next sticker made gets the number after them, as it would have in the session that stored them.
        router.Register(SceneBuilder.ControllerObjectName, nameof(UIManager.ShowStickerForRecording), n =>
        {
            var total = StoredValues.ParseInt(n);
            controller.ShowStickerForRecording("", total);
            controller.stickerCount = Math.Max(controller.stickerCount, controller.LastStoredSticker(total) + 1);
        });
        // A sticker's placement as the store keeps it: "number x y scale rotation", numbers with a decimal point.
        router.Register(SceneBuilder.ControllerObjectName, nameof(UIManager.PlaceSticker), placement =>
        {
            var parts = placement.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 5) throw new FormatException($"'{placement}' is not a sticker's number, x, y, scale and rotation.");
            controller.PlaceSticker(StoredValues.ParseInt(parts[0]), StoredValues.ParseFloat(parts[1]), StoredValues.ParseFloat(parts[2]),
                StoredValues.ParseFloat(parts[3]), StoredValues.ParseFloat(parts[4]));
        });
        RegisterWords(router, composed.Bridge.words!);
    }

    /// <summary>The words on the video, under an object name of their own; each takes one text argument.</summary>
    private static void RegisterWords(HostCommandRouter router, WordsLayer words)
    {
        const string w = SceneBuilder.WordsObjectName;
        router.Register(w, nameof(WordsLayer.AddText), words.AddText);
        router.Register(w, nameof(WordsLayer.SetText), words.SetText);
        router.Register(w, nameof(WordsLayer.RemoveText), words.RemoveText);
        router.Register(w, nameof(WordsLayer.SetLyrics), words.SetLyrics);
        router.Register(w, nameof(WordsLayer.SetLyricsStyle), words.SetLyricsStyle);
        router.Register(w, nameof(WordsLayer.SetWords), words.SetWords);
        // A host that reopens a composition to edit it; the argument is not used.
        router.Register(w, nameof(WordsLayer.RestoreWords), _ => words.RestoreWords());
    }
}
