/*
 * Copies every JSON file below the default authoring directory, keeping the subfolders, into a
 * uniquely named folder that Dispose deletes.
 */
using Velora.Authoring;

namespace Velora.Tests.Support;

/// <summary>A copy of the shipped data files in a temporary folder, to break or edit on purpose.</summary>
public sealed class DataFolder : IDisposable
{
    /// <summary>
    /// The Path initializer runs before this body although it is declared below, so the target
    /// folder's name is already set here.
    /// </summary>
    public DataFolder()
    {
        foreach (var file in Directory.GetFiles(AuthoringData.DefaultDirectory, "*.json", SearchOption.AllDirectories))
        {
            var copy = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(AuthoringData.DefaultDirectory, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velora-authoring-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Takes a path relative to the copy, so the shipped file stays untouched.
    /// </summary>
    public void Edit(string file, Func<string, string> change)
    {
        var path = System.IO.Path.Combine(Path, file);
        File.WriteAllText(path, change(File.ReadAllText(path)));
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
