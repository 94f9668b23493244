using System.Globalization;
using System.Runtime.InteropServices;

namespace Velora.Desktop;

/// <summary>
/// Ends this program with the batch that started it, even when the batch is killed outright (SIGKILL runs none of
/// its own code): the batch names itself in <see cref="Variable"/>, and the kernel sends us SIGTERM when the
/// thread that started us ends, which the studio takes as a request to stop its recording cleanly.
/// </summary>
public static class ParentWatch
{
    public const string Variable = "VELORA_DIE_WITH_PARENT";

    private const int SetDeathSignal = 1;   // PR_SET_PDEATHSIG
    private const int SigTerm = 15;

    /// <returns>False when the parent named is already gone: nobody is left to take the result.</returns>
    public static bool Follow()
    {
        var named = Environment.GetEnvironmentVariable(Variable);
        // Our own children (the studio's exports) are not the batch's.
        Environment.SetEnvironmentVariable(Variable, null);
        if (named is null || !OperatingSystem.IsLinux()) return true;
        if (!int.TryParse(named, NumberStyles.None, CultureInfo.InvariantCulture, out var parent)) return true;
        _ = prctl(SetDeathSignal, SigTerm, 0, 0, 0);
        // The parent may have died before the call: then the signal will never come.
        return getppid() == parent;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int prctl(int option, ulong arg2, ulong arg3, ulong arg4, ulong arg5);

    [DllImport("libc")]
    private static extern int getppid();
}
