using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Velora.Platform.Requests;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>The built program started with values a careless host may pass, and stopped while it waits on the network.</summary>
public class HostileLaunchTests
{
    private const int SigTerm = 15;

    /// <summary>
    /// Returns 0 when the signal was sent. Process.Kill would not do here, as it sends SIGKILL,
    /// which a program cannot handle.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [Theory]
    [InlineData("--command-socket", "/")]
    [InlineData("--command-socket", "/no/such/folder/commands.sock")]
    [InlineData("--screenshot", "/proc/shot.png")]
    public void A_bad_launch_value_ends_at_once_with_a_clear_error_and_exit_code_two(string option, string value)
    {
        using var media = new MediaFiles();
        // A screenshot needs the window; the check comes before it opens.
        string[] window = option == "--screenshot" ? [] : ["--no-window"];
        var run = StudioProgram.Run("", ["--offline", .. window, "--run-seconds", "1", "--data-dir", Path.Combine(media.Folder, "data"), option, value]);

        Assert.Equal(2, run.ExitCode);
        Assert.Empty(run.StdoutLines);
        // Single also demands that exactly one error line is logged.
        Assert.Contains(value, run.Stderr.Split('\n').Single(l => l.Contains(" ERROR ")));
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
    }

    [Fact]
    public void Sigterm_ends_an_offline_run_waiting_for_a_picture_that_never_comes()
    {
        using var media = new MediaFiles();
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts connections and never answers
        var address = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/picture.png";
        using var program = Process.Start(StudioProgram.StartInfo("--offline", "--no-window", "--run-seconds", "30",
            "--data-dir", Path.Combine(media.Folder, "data"), "--image", address))!;
        program.StandardInput.Close();
        var asked = new ManualResetEventSlim();
        program.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("Image " + address) == true) asked.Set(); };
        program.BeginErrorReadLine();
        program.BeginOutputReadLine();
        try
        {
            Assert.True(asked.Wait(Patience.Long), "the program never asked for the picture");
            // The request is under way once its connection is in: the program now waits on a server that never answers.
            Assert.True(silent.Server.Poll(Patience.Long, SelectMode.SelectRead), "the program never connected for the picture");
            using var connection = silent.AcceptTcpClient();
            Assert.Equal(0, Kill(program.Id, SigTerm));

            // Left alone it would wait out the request's timeout, counted from the connection just taken; a loaded
            // machine may take seconds to wind down, so any end well before that timeout is the signal's doing.
            Assert.True(program.WaitForExit(FileRequests.RemoteTimeout * 2 / 3), "the program ignored SIGTERM");
        }
        finally
        {
            if (!program.HasExited) program.Kill(entireProcessTree: true);
        }
    }
}
