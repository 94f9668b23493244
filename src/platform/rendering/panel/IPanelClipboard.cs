namespace Velora.Platform.Rendering.Panel;

/// <summary>Where the text fields copy to and paste from.</summary>
public interface IPanelClipboard
{
    string Text { get; set; }
}

/// <summary>The system clipboard through raylib's window.</summary>
public sealed class RaylibClipboard : IPanelClipboard
{
    public string Text
    {
        get => Raylib_cs.Raylib.GetClipboardText_() ?? "";
        set => Raylib_cs.Raylib.SetClipboardText(value);
    }
}

/// <summary>A clipboard of the panel's own, for runs without a window and for tests.</summary>
public sealed class MemoryClipboard : IPanelClipboard
{
    public string Text { get; set; } = "";
}
