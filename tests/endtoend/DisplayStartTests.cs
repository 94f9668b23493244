using System.Diagnostics;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>
/// Starts with a window on a display that is hard to hold on to: its server ends as soon as its last client goes
/// (Xvfb -terminate), so a program that checks the display and lets go finds it gone when the window opens; or
/// its server is starting at the very moment the program does. Every start must open its window (on that display
/// or a virtual one of its own) and save its screenshot; the window library once crashed the process instead.
/// </summary>
[Collection(StudioCollection.Name)]
public class DisplayStartTests
{
    private const int Starts = 50;
    private const int Lanes = 5;

    [NeedsFact(Need.Xvfb)]
    public void Fifty_starts_on_a_display_that_goes_when_its_last_client_goes_or_is_still_starting_all_open_their_window()
    {
        using var media = new MediaFiles();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Lanes of starts in a row, side by side, so fifty take seconds rather than a minute.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var data = Path.Combine(media.Folder, $"data-{lane}");
            for (var start = lane; start < Starts; start += Lanes)
            {
                var shot = Path.Combine(media.Folder, $"shot-{start}.png");
                var starting = start % 2 == 1;
                using var server = starting ? null : Xvfb.Ready();
                var display = server?.Display ?? Xvfb.FreeDisplay();
                using var late = starting ? Xvfb.Launch(display) : null;
                var run = StudioProgram.Run("", ["--run-seconds", "0.05", "--data-dir", data, "--screenshot", shot],
                    new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
                if (run.ExitCode != 0 || !File.Exists(shot))
                    failures.Add($"start {start} ({(starting ? "server starting" : "server ending with its last client")}): exit {run.ExitCode}\n{run.Stderr}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.Take(3)));
    }

    /// <summary>An Xvfb that ends once its last client has gone.</summary>
    private sealed class Xvfb : IDisposable
    {
        private readonly Process process;

        private Xvfb(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public string Display { get; }

        /// <summary>A server that is up and taking clients.</summary>
        public static Xvfb Ready()
        {
            var process = Launch(["-displayfd", "1"]);
            var number = process.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start.");
            return new Xvfb(process, ":" + number.Trim());
        }

        /// <summary>A server starting now on <paramref name="display"/>, not waited for.</summary>
        public static Xvfb Launch(string display) => new(Launch([display]), display);

        /// <summary>A display number no server holds now.</summary>
        public static string FreeDisplay()
        {
            for (var n = Random.Shared.Next(2000, 30000); ; n = Random.Shared.Next(2000, 30000))
                if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
        }

        private static Process Launch(string[] where)
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in where.Concat(["-screen", "0", "640x480x24", "-nolisten", "tcp", "-terminate"])) psi.ArgumentList.Add(a);
            var process = Process.Start(psi)!;
            _ = process.StandardError.ReadToEndAsync();
            return process;
        }

        public void Dispose()
        {
            // A server the program never joined (it drew on its own) is still waiting for a first client.
            try { process.Kill(); process.WaitForExit(5000); } catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}
