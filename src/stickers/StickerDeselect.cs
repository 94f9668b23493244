using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>Lies under the stickers over the whole preview: a press on the empty preview deselects every sticker.</summary>
public sealed class StickerDeselect : Component, IPointerDownHandler
{
    public UIManager uiManager = null!;

    public void OnPointerDown(PointerEvent e) => uiManager.HideAllStickerBorders();
}
