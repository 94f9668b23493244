using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>Lies under the stickers over the whole preview: a press on the empty preview deselects every sticker and text.</summary>
public sealed class StickerDeselect : Component, IPointerDownHandler
{
    public UIManager uiManager = null!;

    /// <summary>The texts over the preview; none in scenes without them.</summary>
    public WordsLayer? words;

    public void OnPointerDown(PointerEvent e)
    {
        uiManager.HideAllStickerBorders();
        words?.Deselect();
    }
}
