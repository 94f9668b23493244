using System.Runtime.InteropServices;

namespace Velora.Platform.Runtime;

/// <summary>
/// Sets a variable for this process and what it starts, in .NET's copy of the environment and in the C one that
/// native libraries read (the window library, the software GL).
/// </summary>
public static class NativeEnvironment
{
    /// <summary>Throws <see cref="IOException"/> when the C environment refused it.</summary>
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (SetNative(name, value, 1) != 0) throw new IOException($"The {name} variable could not be set.");
    }

    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetNative(string name, string value, int overwrite);
}
