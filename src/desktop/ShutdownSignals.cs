using System.Runtime.InteropServices;

namespace Velora.Desktop;

/// <summary>
/// Turns the first SIGINT or SIGTERM into a request the main loop polls, so it can save the store and quit
/// cleanly. A signal that comes later than <see cref="Burst"/> after the first is left to terminate the process,
/// for when the loop is stuck; one within it is the same request again: timeout and job schedulers send one to
/// the process and one to its group, and Ctrl+C may come with a SIGTERM from a supervisor.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    /// <summary>Signals this close to the first count as one request.</summary>
    public static readonly TimeSpan Burst = TimeSpan.FromSeconds(2);

    private readonly TimeProvider time;
    private readonly PosixSignalRegistration[] registrations;
    private readonly Lock gate = new();
    private long? firstAt;

    public ShutdownSignals(TimeProvider time)
    {
        this.time = time;
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    /// <summary>Raised on the signal-handling thread when the first signal arrives.</summary>
    public event Action<PosixSignal>? Requested;

    public bool IsRequested
    {
        get { lock (gate) return firstAt is not null; }
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (gate)
        {
            if (firstAt is { } first)
            {
                context.Cancel = time.GetElapsedTime(first) < Burst;
                return;
            }
            firstAt = time.GetTimestamp();
        }
        context.Cancel = true;
        Requested?.Invoke(context.Signal);
    }
}
