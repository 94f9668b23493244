using Velora.Platform.Prefs;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// A handle on a UI sticker (rotate or scale): it takes the drags that begin on it, and while the pointer is over
/// it no sticker's body drag moves anything. It finds its sticker through the nearest <see cref="StickerDrag"/>
/// on its object or above.
/// </summary>
public abstract class StickerHandle : Component, IDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    protected StickerDrag Sticker =>
        Object.GetComponentInParent<StickerDrag>() ?? throw new InvalidOperationException($"The handle '{Object.Name}' is not on a sticker.");

    public abstract void OnDrag(PointerEvent e);

    public abstract void OnEndDrag(PointerEvent e);

    public void OnPointerEnter(PointerEvent e) => Sticker.uiManager.PointerEnteredHandle(this);

    public void OnPointerExit(PointerEvent e) => Sticker.uiManager.PointerLeftHandle();

    /// <summary>The pointer's events send no leave to a removed handle: its removal is the leave.</summary>
    protected override void OnDestroy()
    {
        if (Object.GetComponentInParent<StickerDrag>() is { uiManager: { } manager }) manager.HandleRemoved(this);
    }

    /// <summary>The sticker's centre in screen pixels, where its UI sticker is.</summary>
    protected static System.Numerics.Vector2 Centre(StickerDrag drag) => new(drag.Transform.Position.X, drag.Transform.Position.Y);

    /// <summary>Writes one placement value under the sticker's number and saves.</summary>
    protected void Store(string key, float value)
    {
        var prefs = Scene.Services.Prefs;
        prefs.SetString(key + Sticker.Object.Name, StoredValues.FormatFloat(value));
        prefs.Save();
    }
}
