using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Sticker pairs built from image files: a new sticker from the host's file, and the stored ones at a recording start.</summary>
public sealed partial class UIManager
{
    private const float StickerPulseDepth = 0.15f;

    /// <summary>Where a new UI sticker starts, under its parent; the layer is laid out so that it lies over the new sprite sticker.</summary>
    public static readonly Vector3 NewStickerUIPosition = new(0, 420, 1);

    /// <summary>Where a new sprite sticker starts in the world.</summary>
    public static readonly Vector3 NewStickerPosition = new(0, 3.5f, 0);

    /// <summary>How far, in canvas units, a new sticker is set off from one already at its place, so both are seen.</summary>
    private static readonly Vector3 NewStickerStep = new(60, -60, 0);

    private const int NewStickerSteps = 8;

    /// <summary>Loads one image and adds it as a new, selected sticker numbered by <see cref="stickerCount"/> at that moment.</summary>
    public IEnumerator<Wait?> SetStickerFromFile(string stickerPath)
    {
        using var request = Requests.GetTexture(FileUrlPrefix + stickerPath);
        request.Send();
        yield return Wait.For(request);
        if (request.Result != RequestResult.Success)
        {
            Log.Error(request.Error ?? "The sticker could not be read: " + stickerPath);
            yield break;
        }
        var n = stickerCount;
        var (drag, sprite) = BuildStickerPair(request.GetTexture(), n, stickerPath);
        sprite.Transform.Position = NewStickerPosition;
        sprite.SetActive(true);
        foreach (var t in new[] { drag.Transform, sprite.Transform })
        {
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
        }
        SetOffOthers(drag, sprite);
        SetPulse(sprite, 1f);
        drag.editStickerBorder.SetActive(true);
        drag.Object.SetActive(true);

        var at = sprite.Transform.Position;
        Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerXPosKey, n), StoredValues.FormatFloat(at.X));
        Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerYPosKey, n), StoredValues.FormatFloat(at.Y));
        Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerScaleKey, n), StoredValues.FormatFloat(1f));
        Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerRotateKey, n), StoredValues.FormatFloat(0f));
        Prefs.SetInt(TalkToAndroid.stickerCountKey, n);
        Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerKey, n), stickerPath);
        Prefs.SetString(TalkToAndroid.isStickerActive, StoredValues.True);
        stickerCount++;
        Prefs.Save();
    }

    /// <summary>Rebuilds the stored stickers 0 to <paramref name="totalNum"/> at a recording start; the path is not used.</summary>
    public void ShowStickerForRecording(string stickerPath, int totalNum)
    {
        try
        {
            StartTask(SetStickerForRecording(stickerPath, totalNum));
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Sticker Error When Recording " + e.Message); }
    }

    /// <summary>
    /// Restores the stored stickers one at a time, each where the user left it, deselected, and whole: its image
    /// path, its delete button and its UI sticker over the sprite, so that it is edited, renumbered and removed
    /// like one just made. A number without an image path is skipped and an image that does not load is logged
    /// and skipped; a placement that does not parse ends the restore there.
    /// </summary>
    public IEnumerator<Wait?> SetStickerForRecording(string stickerPathOld, int stickerTotalNum)
    {
        var last = LastStoredSticker(stickerTotalNum);
        for (var n = 0; n <= last; n++)
        {
            var path = Prefs.GetString(StoredValues.StickerKey(TalkToAndroid.stickerKey, n));
            if (path is null) continue;
            using var request = Requests.GetTexture(FileUrlPrefix + path);
            request.Send();
            yield return Wait.For(request);
            if (request.Result != RequestResult.Success)
            {
                Log.Error(request.Error ?? "The sticker could not be read: " + path);
                continue;
            }
            // Read before anything is built, so a bad value leaves no half-made pair behind.
            var x = StoredFloat(TalkToAndroid.stickerXPosKey, n, "0");
            var y = StoredFloat(TalkToAndroid.stickerYPosKey, n, "0");
            var s = StoredFloat(TalkToAndroid.stickerScaleKey, n, "1");
            var r = StoredFloat(TalkToAndroid.stickerRotateKey, n, "0");

            var (drag, sprite) = BuildStickerPair(request.GetTexture(), n, path);
            foreach (var t in new[] { drag.Transform, sprite.Transform })
            {
                t.LocalScale = new Vector3(s, s, 1);
                t.LocalEulerAngles = new Vector3(0, 0, r);
            }
            sprite.Transform.Position = new Vector3(x, y, 0);
            drag.PlaceOverSprite(x, y);
            SetPulse(sprite, s);
            sprite.SetActive(true);
            drag.editStickerBorder.SetActive(false);
            drag.Object.SetActive(true);
        }
    }

    /// <summary>
    /// The highest number a restore of stickers 0 to <paramref name="total"/> rebuilds, or −1: the walk stops at
    /// the highest number that has an image path, so a stored total far beyond the stickers made ends at once.
    /// It is below <see cref="int.MaxValue"/>, so the next sticker's number always follows it.
    /// </summary>
    public int LastStoredSticker(int total) => Math.Min(total, HighestStoredSticker());

    /// <summary>
    /// The highest n whose "STICKER_NAME" + n holds a text, or −1: keys carry the number in plain decimal digits,
    /// so other spellings are not stickers' keys, and no sticker has the largest number, which has no successor.
    /// </summary>
    private int HighestStoredSticker()
    {
        var highest = -1;
        foreach (var (key, value) in Prefs.Snapshot())
        {
            if (value is not string || !key.StartsWith(TalkToAndroid.stickerKey, StringComparison.Ordinal)) continue;
            var digits = key[TalkToAndroid.stickerKey.Length..];
            if (digits.Length == 0 || (digits.Length > 1 && digits[0] == '0') || !digits.All(char.IsAsciiDigit)) continue;
            if (int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n < int.MaxValue)
                highest = Math.Max(highest, n);
        }
        return highest;
    }

    private float StoredFloat(string key, int n, string fallback) =>
        StoredValues.ParseFloat(Prefs.GetString(StoredValues.StickerKey(key, n), fallback) ?? fallback);

    /// <summary>
    /// A sticker's pair: one sprite for both objects, the UI sticker's size and place, the links between them,
    /// its image path and its delete action.
    /// </summary>
    private (StickerDrag Drag, SceneObject Sprite) BuildStickerPair(Texture texture, int number, string path)
    {
        var sprite = SpriteOf(texture);
        var name = StoredValues.FormatInt(number);
        var ui = Scene.Instantiate(stickerUIObject, stickerUIObjectParent.Object);
        ui.Name = name;
        var image = ui.GetComponent<UIImage>() ?? throw new InvalidOperationException("The UI sticker template has no image.");
        image.Sprite = sprite;
        var spriteSticker = Scene.Instantiate(stickerSpriteRenderer, stickerSpriteParent.Object);
        spriteSticker.Name = name;
        (spriteSticker.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException("The sprite sticker template has no sprite renderer.")).Sprite = sprite;
        var drag = ui.GetComponent<StickerDrag>() ?? throw new InvalidOperationException("The UI sticker template has no StickerDrag.");
        drag.uiManager = this;
        drag.sticker = spriteSticker.Transform;
        image.Size = new Vector2(texture.PictureWidth, texture.PictureHeight);
        ui.Transform.LocalPosition = NewStickerUIPosition;
        drag.myPath = path;
        drag.deleteButton.AddClickAction(DeleteAction(drag));
        return (drag, spriteSticker);
    }

    /// <summary>Moves a new sticker down and to the right, a step at a time, while another sticker sits exactly where it is.</summary>
    private void SetOffOthers(StickerDrag drag, SceneObject sprite)
    {
        bool Covered() => stickerSpriteParent.Object.Children.Any(other =>
            other != sprite && !other.IsDestroyed && Vector3.Distance(other.Transform.Position, sprite.Transform.Position) < 0.05f);
        for (var step = 1; step <= NewStickerSteps && Covered(); step++)
        {
            drag.Transform.LocalPosition = NewStickerUIPosition + step * NewStickerStep;
            var at = drag.Transform.Position;
            drag.MoveTo(new Vector2(at.X, at.Y));
        }
    }

    /// <summary>The sprite sticker pulses with the music from 0.15 below <paramref name="scale"/> up to it.</summary>
    private static void SetPulse(SceneObject sprite, float scale)
    {
        var follower = sprite.GetComponent<VolumeFollower>() ?? throw new InvalidOperationException("The sprite sticker template has no volume follower.");
        follower.maximumScale = scale;
        follower.minimumScale = scale - StickerPulseDepth;
    }
}
