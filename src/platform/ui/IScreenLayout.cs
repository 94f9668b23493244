using System.Numerics;

namespace Velora.Platform.UI;

/// <summary>A component that places its object for the screen's size; the renderer lays out parents before children, before it draws.</summary>
public interface IScreenLayout
{
    void Layout(Vector2 screenSize);
}
