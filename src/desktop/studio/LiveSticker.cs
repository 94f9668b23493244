namespace Velora.Desktop.Studio;

/// <summary>A sticker in the scene: its number, its picture (when known) and where it is now, as stored texts.</summary>
public sealed record LiveSticker(int Number, string? Path, StickerEntry Place)
{
    /// <summary>The stickers under the controller, in child order; a restored one's picture is the one stored under its number.</summary>
    public static IReadOnlyList<LiveSticker> In(UIManager controller) =>
        controller.stickerUIObjectParent.Object.Children
            .Select(ui => (ui, drag: ui.GetComponent<StickerDrag>()))
            .Where(s => s.drag != null && int.TryParse(s.ui.Name, out _))
            .Select(s =>
            {
                var sprite = s.drag!.sticker;
                // The sprite's scale pulses with the music; its follower holds the scale it pulses up to.
                var scale = sprite.Object.GetComponent<Velora.Platform.Audio.VolumeFollower>()?.maximumScale ?? sprite.LocalScale.X;
                var number = StoredValues.ParseInt(s.ui.Name);
                var path = s.drag.myPath ?? controller.Scene.Services.Prefs.GetString(StoredValues.StickerKey(TalkToAndroid.stickerKey, number));
                var place = new StickerEntry(path ?? "", StoredValues.FormatFloat(sprite.Position.X), StoredValues.FormatFloat(sprite.Position.Y),
                    StoredValues.FormatFloat(scale), StoredValues.FormatFloat(sprite.LocalEulerAngles.Z));
                return new LiveSticker(number, path, place);
            })
            .ToArray();
}
