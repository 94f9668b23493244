using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velora.Platform.Logging;

/// <summary>
/// Sends the window and sound library's messages into our log instead of its own printing to stdout. Installed
/// before the library's first call (window or sound device), so even a failed start is told there.
/// </summary>
public static unsafe class RaylibLog
{
    private const int MessageBytes = 1024;

    // The library's callback carries no user pointer, so the log it writes to is found here.
    private static ILog? target;

    /// <summary>Routes warnings and errors of the library into <paramref name="log"/>; its chatter below that is dropped.</summary>
    public static void RouteInto(ILog log)
    {
        Volatile.Write(ref target, log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            if (Volatile.Read(ref target) is not { } log) return;
            var buffer = stackalloc byte[MessageBytes];
            var length = Format(buffer, MessageBytes, format, arguments);
            if (length < 0) return;
            var text = Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warn : LogLevel.Info,
                "Window and sound library: " + text);
        }
        catch
        {
            // An exception must not cross into native code; a lost library message is the lesser harm.
        }
    }

    // The arguments are the library's va_list, handed on as it came (a pointer on the platforms we run on).
    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int Format(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
