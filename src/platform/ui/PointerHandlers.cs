using System.Numerics;

namespace Velora.Platform.UI;

/// <summary>
/// One pointer event: the pointer's position in screen pixels (origin bottom left, y up) and, for a drag, its
/// movement since the previous drag event of the same gesture (for the first one, since the press).
/// </summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta);

/// <summary>Takes a press: the nearest one from the element under the pointer up through its ancestors gets it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>
/// Takes the drags of a press: the nearest one from the pressed element up, found when the press began, gets every
/// drag event and the end of the drag, wherever the pointer goes meanwhile.
/// </summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}

/// <summary>Told when the pointer comes over this object or one of its descendants.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

/// <summary>Told when the pointer is no longer over this object or any of its descendants.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

/// <summary>Takes a click: a press and a release over the same element with no drag between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
