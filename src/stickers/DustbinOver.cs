using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>The dustbin: red while the pointer is over it, black otherwise. A sticker released on it stays; delete buttons remove stickers.</summary>
public sealed class DustbinOver : Component, IPointerEnterHandler, IPointerExitHandler
{
    private static readonly Color Black = new(0, 0, 0, 1);
    private static readonly Color Red = new(1, 0, 0, 1);

    protected override void OnBecameActive() => Show(Black, ready: false);

    public void OnPointerEnter(PointerEvent e) => Show(Red, ready: true);

    public void OnPointerExit(PointerEvent e) => Show(Black, ready: false);

    private void Show(Color colour, bool ready)
    {
        UIManager.isReadyToDeleteSticker = ready;
        if (GetComponent<UIImage>() is { } image) image.Color = colour;
    }
}
