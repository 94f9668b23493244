using System.Runtime.InteropServices;

namespace Velora.Desktop.Batch;

/// <summary>
/// Asks a child to stop as a user's Ctrl-C or a scheduler would: SIGTERM lets the studio end its recording
/// cleanly, where <see cref="System.Diagnostics.Process.Kill()"/> would cut the encoder off mid-file.
/// </summary>
internal static class ProcessSignal
{
    private const int SigTerm = 15;

    public static void Terminate(int processId) => _ = kill(processId, SigTerm);

    // A plain import: the generated kind would need unsafe code in the project for one call.
    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
