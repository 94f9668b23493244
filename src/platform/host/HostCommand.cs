namespace Velora.Platform.Host;

/// <summary>One message from the host: an operation of a named scene object with one text argument.</summary>
public sealed record HostCommand(string Object, string Operation, string Argument);
