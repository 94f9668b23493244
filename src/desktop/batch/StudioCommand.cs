namespace Velora.Desktop.Batch;

/// <summary>How to start the studio program itself: its file and the arguments that come before its own.</summary>
/// <param name="Prefix">The program's assembly when it runs under the dotnet host, else nothing.</param>
public sealed record StudioCommand(string Program, IReadOnlyList<string> Prefix)
{
    /// <summary>This very program, whether it was started as an apphost or as "dotnet Velora.Desktop.dll".</summary>
    public static StudioCommand Self()
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is not known.");
        return Path.GetFileNameWithoutExtension(path) == "dotnet"
            ? new StudioCommand(path, [typeof(StudioCommand).Assembly.Location])
            : new StudioCommand(path, []);
    }
}
