using System.Runtime.InteropServices;

namespace Velora.Desktop;

/// <summary>
/// Turns the first SIGINT or SIGTERM into a request the main loop polls, so it can save the store and quit
/// cleanly. A second signal is left to terminate the process, for when the loop is stuck.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private int requested;

    public ShutdownSignals()
    {
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    /// <summary>Raised on the signal-handling thread when the first signal arrives.</summary>
    public event Action<PosixSignal>? Requested;

    public bool IsRequested => Volatile.Read(ref requested) != 0;

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref requested, 1) != 0) return;
        context.Cancel = true;
        Requested?.Invoke(context.Signal);
    }
}
