namespace Velora;

/// <summary>The theme filter on the picture: colour, black and white or blinking, each with or without the zoom pulse.</summary>
public enum ThemeCategory
{
    Simple = 0,
    SimpleZoom = 1,
    BlackWhite = 2,
    BWZoom = 3,
    Blinker = 4,
    BlinkerZoom = 5,
}
