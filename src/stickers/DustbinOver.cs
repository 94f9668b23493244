using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// The dustbin: shown only while a sticker's body is dragged, red while the pointer is over it, black otherwise. The
/// dragged sticker covers it, so the drag itself tells it where the pointer is; a sticker dropped on it is removed.
/// Its object sits on a backing disc, which is what shows and hides.
/// </summary>
public sealed class DustbinOver : Component, IPointerEnterHandler, IPointerExitHandler
{
    private static readonly Color Black = new(0, 0, 0, 1);
    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>The pointer is over the dustbin: a sticker dropped now is removed.</summary>
    public bool IsReady { get; private set; }

    protected override void OnBecameActive() => Show(Black, ready: false);

    public void OnPointerEnter(PointerEvent e) => Show(Red, ready: true);

    public void OnPointerExit(PointerEvent e) => Show(Black, ready: false);

    /// <summary>Whether <paramref name="screen"/> lies on the dustbin as it shows now.</summary>
    public bool Holds(Vector2 screen) => GetComponent<UIImage>() is { } image && UIEvents.Contains(image, screen);

    public void ShowWhileDragging(Vector2 pointer)
    {
        Shown.SetActive(true);
        var over = Holds(pointer);
        if (over != IsReady) Show(over ? Red : Black, over);
    }

    public void Hide()
    {
        Show(Black, ready: false);
        Shown.SetActive(false);
    }

    private SceneObject Shown => Object.Parent ?? Object;

    private void Show(Color colour, bool ready)
    {
        IsReady = ready;
        if (GetComponent<UIImage>() is { } image) image.Color = colour;
    }
}
