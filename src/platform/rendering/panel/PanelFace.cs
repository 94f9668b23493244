namespace Velora.Platform.Rendering.Panel;

/// <summary>Which of the panel's faces draws a character: the main font, the fallback font, or a box for neither.</summary>
public enum PanelFace { Main, Fallback, Missing }
