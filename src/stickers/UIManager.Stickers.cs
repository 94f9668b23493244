using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// The sticker layer: stickers added from image files, selected one at a time, removed with their delete buttons
/// and renumbered so their numbers stay 0 to k − 1 in child order, each pair's placement kept in the store under
/// its number.
/// </summary>
public sealed partial class UIManager
{
    /// <summary>Raised by the dustbin while the pointer is over it.</summary>
    public bool isReadyToDeleteSticker => dustbin is { IsReady: true };

    /// <summary>Shown while a sticker is dragged; a sticker dropped on it is removed. None in scenes without one.</summary>
    public DustbinOver? dustbin;

    private const float RenumberDelay = 0.5f;

    /// <summary>The rotate or scale handle the pointer entered last, until it leaves one or that handle is removed.</summary>
    private StickerHandle? handleUnderPointer;

    /// <summary>Body drags move stickers: no rotate or scale handle is under the pointer.</summary>
    public bool StickerMovesAllowed => handleUnderPointer is null;

    internal void PointerEnteredHandle(StickerHandle handle) => handleUnderPointer = handle;

    internal void PointerLeftHandle() => handleUnderPointer = null;

    internal void HandleRemoved(StickerHandle handle)
    {
        if (handleUnderPointer == handle) handleUnderPointer = null;
    }

    /// <summary>Deselects every sticker on screen.</summary>
    public void HideAllStickerBorders()
    {
        foreach (var sticker in stickerUIObjectParent.Object.Children)
            sticker.GetComponent<StickerDrag>()?.editStickerBorder.SetActive(false);
    }

    /// <summary>Adds a sticker from an image file once it has loaded; "None" stores that stickers are off.</summary>
    public void ShowSticker(string stickerPath)
    {
        try
        {
            if (stickerPath == NoLayer)
            {
                Prefs.SetString(TalkToAndroid.isStickerActive, StoredValues.False);
                Prefs.Save();
                return;
            }
            HideAllStickerBorders();
            // Stickers are switched on when this one has loaded: one that does not load leaves them as they were.
            StartTask(SetStickerFromFile(stickerPath));
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Sticker Error " + e.Message); }
    }

    /// <summary>Stores that stickers are off; the sticker objects stay as they are.</summary>
    public void HideSticker()
    {
        try
        {
            Prefs.SetString(TalkToAndroid.isStickerActive, StoredValues.False);
            Prefs.Save();
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Removing Sticker Error " + e.Message); }
    }

    /// <summary>
    /// Removes the pair numbered <paramref name="stickerNum"/> at the end of the frame and renumbers the rest half a
    /// second later, once the removed objects have left their parents.
    /// </summary>
    public void RemoveCurrentSticker(int stickerNum)
    {
        try
        {
            var name = StoredValues.FormatInt(stickerNum);
            var sprite = LiveChild(stickerSpriteParent, name);
            var ui = LiveChild(stickerUIObjectParent, name);
            // A second removal in the same frame (a double click, the button and a host's command) finds the pair
            // on its way out: it was removed once, and counting it again would give two stickers one number.
            if (sprite is null && ui is null && stickerUIObjectParent.Object.Children.Any(c => c.Name == name)) return;

            var missing = "Removing Sticker " + stickerNum + " Error";
            if (sprite is not null) Scene.Destroy(sprite);
            else ReportStickerError(missing);

            if (ui is not null)
            {
                Scene.Destroy(ui);
                Log.Info("Deleted sticker" + stickerNum);
                stickerCount--;
                Prefs.SetInt(TalkToAndroid.stickerCountKey, stickerCount - 1);
                Prefs.Save();
                Invoke(nameof(RenameAllStickers), RenumberDelay);
            }
            else
            {
                Prefs.SetString(TalkToAndroid.isStickerActive, StoredValues.False);
                Prefs.Save();
                ReportStickerError(missing);
            }
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Removing Sticker Error " + e.Message); }
    }

    /// <summary>
    /// Puts the sprite sticker numbered <paramref name="stickerNum"/> at a world place, scale and turn, and stores
    /// them as the end of its gestures would: how a host sets a placement it kept (an undo, a reopened project).
    /// </summary>
    public void PlaceSticker(int stickerNum, float x, float y, float scale, float rotation)
    {
        try
        {
            var name = StoredValues.FormatInt(stickerNum);
            var sprite = stickerSpriteParent.Find(name) ?? throw new InvalidOperationException($"There is no sticker {stickerNum}.");
            sprite.Position = new System.Numerics.Vector3(x, y, 0);
            sprite.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
            sprite.LocalEulerAngles = new System.Numerics.Vector3(0, 0, rotation);
            SetPulse(sprite.Object, scale);
            // The UI sticker goes with it, so the sticker is touched where it shows.
            if (stickerUIObjectParent.Find(name)?.Object.GetComponent<StickerDrag>() is { } drag)
            {
                drag.PlaceOverSprite(x, y);
                drag.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
                drag.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, rotation);
            }
            // Stored as the gestures store them: the turn as the transform reads it back (-45 as 315).
            Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerXPosKey, stickerNum), StoredValues.FormatFloat(sprite.Position.X));
            Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerYPosKey, stickerNum), StoredValues.FormatFloat(sprite.Position.Y));
            Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerScaleKey, stickerNum), StoredValues.FormatFloat(scale));
            Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerRotateKey, stickerNum), StoredValues.FormatFloat(sprite.LocalEulerAngles.Z));
            Prefs.Save();
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Sticker Error " + e.Message); }
    }

    /// <summary>Numbers the pairs 0 to k − 1 in child order and rewrites every pair's keys from the live objects.</summary>
    public void RenameAllStickers()
    {
        var parent = stickerUIObjectParent;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var ui = parent.GetChild(i).Object;
            var drag = ui.GetComponent<StickerDrag>() ?? throw new InvalidOperationException($"'{ui.Name}' under the stickers is not a sticker.");
            // Its number's placement would otherwise go with another sticker's image.
            if (drag.myPath is null) throw new InvalidOperationException($"Sticker '{ui.Name}' has no image path.");
            var sprite = drag.sticker;
            ui.Name = sprite.Object.Name = StoredValues.FormatInt(i);
            drag.deleteButton.RemoveAllClickActions();
            drag.deleteButton.AddClickAction(DeleteAction(drag));
            Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerXPosKey, i), StoredValues.FormatFloat(sprite.Position.X));
            Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerYPosKey, i), StoredValues.FormatFloat(sprite.Position.Y));
            Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerScaleKey, i), StoredValues.FormatFloat(drag.ChosenScale));
            Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerRotateKey, i), StoredValues.FormatFloat(sprite.LocalEulerAngles.Z));
            Prefs.SetString(StoredValues.StickerKey(TalkToAndroid.stickerKey, i), drag.myPath);
        }
        Prefs.SetInt(TalkToAndroid.stickerCountKey, parent.ChildCount - 1);
        Prefs.Save();
    }

    /// <summary>The first child named <paramref name="name"/> that is not already being destroyed.</summary>
    private static SceneObject? LiveChild(Transform parent, string name) =>
        parent.Object.Children.FirstOrDefault(c => c.Name == name && !c.DestroyPending);

    /// <summary>The delete button's action: the number is read from the sticker's name when clicked, so it survives renumbering.</summary>
    private Action DeleteAction(StickerDrag drag) => () => RemoveCurrentSticker(StoredValues.ParseInt(drag.Object.Name));

    private void ReportStickerError(string text)
    {
        Log.Error(text);
        talkToAndroid.SendErrorMessage(text);
    }
}
