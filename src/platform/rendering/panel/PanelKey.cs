namespace Velora.Platform.Rendering.Panel;

/// <summary>The keys the panel's shortcuts and text fields use.</summary>
public enum PanelKey { Space, Left, Right, Home, End, Backspace, Delete, Enter, Escape, Tab, F1, A, C, E, T, V, X }

/// <summary>A key that went down this frame; <see cref="Repeat"/> when held long enough to repeat.</summary>
public readonly record struct PanelKeyPress(PanelKey Key, bool Repeat = false);
