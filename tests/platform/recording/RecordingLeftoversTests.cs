/*
 * Checks that RecordingLeftovers.Remove tells leftovers from live work by the process id in their
 * names. The test lays out partial files and socket folders, some under the id of a process that
 * does not exist and some under its own, then calls Remove once and looks at what remains.
 */
using Velora.Platform.Logging;
using Velora.Platform.Recording;

namespace Velora.Tests.Platform.Recording;

public sealed class RecordingLeftoversTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("velora-leftovers-").FullName;
    /// <summary>
    /// Takes the first id from 4,000,000 on that has no /proc entry; First throws if all 1000 are
    /// in use.
    /// </summary>
    private readonly int gone = Enumerable.Range(4_000_000, 1000).First(pid => !Directory.Exists($"/proc/{pid}"));
    // A temporary folder of the test's own: a program that other tests start at the same time clears the shared one.
    private readonly string temporary = Directory.CreateTempSubdirectory("velora-leftovers-tmp-").FullName;

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
        Directory.Delete(temporary, recursive: true);
    }

    private string SocketFolder(int pid) =>
        Directory.CreateDirectory(Path.Combine(temporary, $"velora-rec-{pid}-{Guid.NewGuid():N}")).FullName;

    [Fact]
    public void Only_what_a_gone_process_left_is_removed_and_each_removal_is_logged()
    {
        var deadPartial = Path.Combine(data, $"recording_2026_01_01_00_00_00_000.mp4.{gone}.partial");
        // The name comes from the production method, so the test follows its format for a
        // recording that this running process owns.
        var livePartial = RecordingLeftovers.PartialPathFor(Path.Combine(data, "recording_2026_01_01_00_00_01_000.mp4"));
        var finished = Path.Combine(data, "recording_2026_01_01_00_00_02_000.mp4");
        foreach (var file in new[] { deadPartial, livePartial, finished }) File.WriteAllText(file, "x");
        var deadFolder = SocketFolder(gone);
        var liveFolder = SocketFolder(Environment.ProcessId);
        var log = new MemoryLog();

        RecordingLeftovers.Remove(data, log, temporary);

        Assert.False(File.Exists(deadPartial));
        Assert.False(Directory.Exists(deadFolder));
        Assert.True(File.Exists(livePartial));     // a recording of a running export
        Assert.True(File.Exists(finished));        // a whole recording is the user's
        Assert.True(Directory.Exists(liveFolder));
        // One entry for the partial file and one for the socket folder; a removal logged twice or
        // not at all breaks the count.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Info && e.Text.StartsWith("Removed the ")));
    }
}
