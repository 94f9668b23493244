using System.Runtime.InteropServices;

namespace Velora.Platform.Rendering;

/// <summary>
/// What happens when an X connection breaks (the server died or was killed). Xlib's own fatal I/O handler ends
/// the process on the spot, so a recording's partial file would stay and the host would never hear. While a
/// watch is installed, the break instead runs the program's stop path on the thread that met it (the main
/// thread: only it talks to X), then ends the process with that path's exit code.
/// </summary>
public sealed unsafe class XDisplayLoss : IDisposable
{
    // Xlib's handler is process-wide and carries no context, so the one watch is found through this field.
    private static XDisplayLoss? installed;

    private readonly nint library;
    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint> setHandler;
    private readonly nint previous;
    private readonly Func<int> stop;

    private XDisplayLoss(nint library, Func<int> stop)
    {
        this.library = library;
        this.stop = stop;
        setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)NativeLibrary.GetExport(library, "XSetIOErrorHandler");
        previous = setHandler(&OnBroken);
    }

    /// <summary>
    /// Runs <paramref name="stop"/> (which returns the exit code) when an X connection of this process breaks;
    /// none without an X library. One watch at a time; it ends with the object.
    /// </summary>
    public static XDisplayLoss? Watch(Func<int> stop)
    {
        // Loaded and kept: the handler lives in the library instance the window library uses too.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        var watch = new XDisplayLoss(library, stop);
        if (Interlocked.CompareExchange(ref installed, watch, null) != null)
        {
            watch.Dispose();
            throw new InvalidOperationException("The X display is already watched.");
        }
        return watch;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnBroken(nint display)
    {
        var code = 1;
        try { code = Volatile.Read(ref installed)?.stop() ?? 1; }
        catch (Exception) { }   // whatever the stop path met, the process ends below
        // Returning would let Xlib exit; the connection is dead, so no later X call could succeed anyway.
        Environment.Exit(code);
        return 0;
    }

    public void Dispose()
    {
        if (Interlocked.CompareExchange(ref installed, null, this) == this) setHandler((delegate* unmanaged[Cdecl]<nint, int>)previous);
        NativeLibrary.Free(library);
    }
}
