namespace Velora.Platform.Rendering.Panel;

/// <summary>The keys the panel's shortcuts and text fields use.</summary>
public enum PanelKey { Space, Left, Right, Up, Down, Home, End, Backspace, Delete, Enter, Escape, Tab, F1, A, C, E, N, O, S, T, V, X, Y, Z, Comma, Period }

/// <summary>A key that went down this frame; <see cref="Repeat"/> when held long enough to repeat.</summary>
public readonly record struct PanelKeyPress(PanelKey Key, bool Repeat = false);
