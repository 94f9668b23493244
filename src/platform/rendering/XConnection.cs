using System.Runtime.InteropServices;

namespace Velora.Platform.Rendering;

/// <summary>A connection of our own to the X display this process names (DISPLAY, XAUTHORITY in the C environment).</summary>
public sealed unsafe class XConnection : IDisposable
{
    private readonly nint library;
    private readonly delegate* unmanaged[Cdecl]<nint, int> close;
    private nint display;

    private XConnection(nint library, delegate* unmanaged[Cdecl]<nint, int> close, nint display)
    {
        this.library = library;
        this.close = close;
        this.display = display;
    }

    /// <summary>The connection, or null when there is no X library or the display does not let us in.</summary>
    public static XConnection? Open()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(library, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
        var display = open(0);
        if (display != 0) return new XConnection(library, close, display);
        NativeLibrary.Free(library);
        return null;
    }

    public void Dispose()
    {
        if (display == 0) return;
        close(display);
        display = 0;
        NativeLibrary.Free(library);
    }
}
