/*
 * Kills a child process at a random moment of its save loop and checks that the database it leaves
 * holds one whole save. Each round starts the child, waits until it reports a completed save,
 * kills it and then reads the file from this process. The rounds share one folder, so each child
 * resumes from the counter its predecessor left.
 */
using System.Diagnostics;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Prefs;

public sealed class CrashSafetyTests : IDisposable
{
    private const int Rounds = 5;
    private readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_writer_killed_mid_save_leaves_exactly_its_last_completed_save()
    {
        var random = new Random();
        var previous = 0;
        for (var round = 0; round < Rounds; round++)
        {
            using (var writer = StartWriter())
            {
                WaitUntilSaving(writer);
                // The random wait lets the kill land at different points of the loop, inside a
                // save or between two.
                Thread.Sleep(random.Next(5, 150));
                writer.Kill();
                writer.WaitForExit();
            }

            using var store = folder.Open();
            var counter = store.GetInt(CrashWriter.Counter);
            // The child starts at the stored value plus one and reports only after saving a
            // counter of the form 20n + 1, so progress is certain: from 37 it saves 38 to 41
            // before it reports.
            Assert.True(counter > previous, $"round {round}: counter {counter} did not pass {previous}");
            foreach (var key in CrashWriter.TextMirrors) Assert.Equal(CrashWriter.MirrorText(counter), store.GetString(key));
            Assert.Equal(counter, store.GetInt(CrashWriter.IntMirror));
            Assert.Empty(folder.Log.Entries);
            previous = counter;
        }
    }

    private Process StartWriter()
    {
        var assembly = typeof(CrashWriter).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[CrashWriter.DatabaseVariable] = folder.DatabasePath;
        return Process.Start(start)!;
    }

    private static void WaitUntilSaving(Process writer)
    {
        var line = writer.StandardOutput.ReadLineAsync();
        if (line.Wait(Patience.Long) && line.Result == CrashWriter.ReadyLine) return;
        // Kill first: ReadToEnd below returns only once the child's end of the error pipe is
        // closed.
        writer.Kill();
        writer.WaitForExit();
        Assert.Fail($"The writer never started saving: {writer.StandardError.ReadToEnd()}");
    }

    /// <summary>The test host usually runs under the dotnet host itself; otherwise the CLI names it.</summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
