namespace Velora.Tests.Support;

/// <summary>
/// How long a test waits for state that another thread or process brings about. A loaded machine may take many
/// seconds where an idle one takes milliseconds; a wait that succeeds returns at once, so only a hang pays for it.
/// </summary>
public static class Patience
{
    public static readonly TimeSpan Long = TimeSpan.FromSeconds(90);
}
