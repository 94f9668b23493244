using Velora.Platform.Logging;

namespace Velora.Desktop;

/// <summary>Where a run writes: host calls, log lines, and the terminal for a progress line when stderr is one.</summary>
public sealed record StudioConsole(TextWriter HostOutput, ILog Log, TextWriter? Terminal);
