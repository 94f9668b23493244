using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Platform.Recording;
using Velora.Platform.Runtime;

namespace Velora.Desktop;

/// <summary>
/// The other drawing processes of an offline export (<see cref="FrameShare"/>): copies of this program, each on a
/// copy of the composition's store (so nothing of theirs writes the user's), on the same display, with the host
/// commands this run read, sending the frames of their blocks to <see cref="Frames"/>. They are told to end with
/// this process (<see cref="ParentWatch"/>) and are ended with it; their folders go with them.
/// </summary>
public sealed class DrawingHelpers : IDisposable
{
    /// <summary>The software GL's own thread count, read once at its start.</summary>
    public const string GlThreadsVariable = "LP_NUM_THREADS";

    private readonly List<(Process Process, string Folder)> helpers = [];
    private readonly ILog log;
    private volatile bool ending;

    private DrawingHelpers(int drawers, ILog log)
    {
        this.log = log;
        Frames = new DrawnFrameSockets(drawers, k => k <= helpers.Count && !Exited(helpers[k - 1].Process));
    }

    public DrawnFrameSockets Frames { get; }

    /// <summary>All the drawing processes, this one among them.</summary>
    public int Drawers => helpers.Count + 1;

    /// <summary>
    /// How many processes draw this run's frames: one unless it records an export offline; then as asked, or as many
    /// as the cores this process may use serve well: a software GL keeps about six of eight cores busy from one
    /// process, the main thread waiting on it. On 8 cores a second process fills most of the rest and a third the
    /// last of it (the heaviest effect at 720×1280: 9.1× then 9.9× real time), each for some 380 MiB more.
    /// </summary>
    public static int CountFor(LaunchSettings settings, int cores) =>
        !settings.RecordsOffline ? 1 : settings.Drawers ?? cores switch { >= 8 => 3, >= 4 => 2, _ => 1 };

    /// <summary>
    /// Shares the software GL's threads among <paramref name="drawers"/> processes: the count given for the export
    /// (the variable as set for this run, else one per core this process may use) is split between them, since the
    /// GL of every process would start that many. Call before the GL starts; the helpers inherit the share.
    /// </summary>
    public static void ShareGlThreads(int drawers)
    {
        if (drawers <= 1) return;
        var given = int.TryParse(Environment.GetEnvironmentVariable(GlThreadsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var set) && set > 0
            ? set
            : Environment.ProcessorCount;
        NativeEnvironment.Set(GlThreadsVariable, GlThreadsFor(given, drawers).ToString(CultureInfo.InvariantCulture));
    }

    public static int GlThreadsFor(int threads, int drawers) => Math.Max(1, (threads + drawers - 1) / drawers);

    /// <summary>
    /// Starts drawers 1 to <paramref name="drawers"/> - 1; none when one of them cannot start (this process then
    /// draws every frame alone, which is logged).
    /// </summary>
    public static DrawingHelpers? Start(LaunchSettings settings, int drawers, IReadOnlyList<HostCommand> commands, ILog log)
    {
        if (drawers <= 1) return null;
        DrawingHelpers? started = null;
        try
        {
            started = new DrawingHelpers(drawers, log);
            for (var k = 1; k < drawers; k++) started.StartHelper(settings, k, drawers, commands);
            log.Info($"The export's frames are drawn by {drawers} processes, in blocks of {FrameShare.DefaultBlockFrames}.");
            return started;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"A drawing process could not be started, so this one draws every frame: {e.Message}");
            started?.Dispose();
            return null;
        }
    }

    /// <summary>The arguments of drawer <paramref name="k"/>: this run's, on its own store and destination.</summary>
    public static List<string> ArgumentsFor(LaunchSettings settings, int k, int drawers, string folder, string socket)
    {
        var arguments = new List<string>();
        foreach (var (name, value) in settings.Extras)
            arguments.AddRange(["--" + name, name == "videoPath" ? Path.Combine(folder, "drawn") : value]);
        arguments.AddRange(["--data-dir", Path.Combine(folder, "data"), "--offline", "--hidden-window",
            "--audio-channels", settings.AudioChannels.ToString(CultureInfo.InvariantCulture),
            "--quality", settings.Quality.ToString().ToLowerInvariant(),
            "--drawer", string.Create(CultureInfo.InvariantCulture, $"{k}/{drawers}"), "--frame-socket", socket]);
        if (settings.Microphone is { } microphone) arguments.AddRange(["--microphone", microphone.ToString(CultureInfo.InvariantCulture)]);
        if (settings.Project is { } project) arguments.AddRange(["--project", project]);
        if (settings.RunSeconds is { } seconds) arguments.AddRange(["--run-seconds", seconds.ToString("R", CultureInfo.InvariantCulture)]);
        if (settings.Authoring) arguments.Add("--authoring");
        return arguments;
    }

    /// <summary>
    /// Ends the helpers still running: once the export is over (its frames all came, or it failed or was stopped)
    /// nothing of theirs is wanted, and nothing of theirs needs cleaning but their folders, removed here.
    /// </summary>
    public void Dispose()
    {
        ending = true;
        foreach (var (process, folder) in helpers)
        {
            try
            {
                if (!Exited(process)) process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            catch (InvalidOperationException) { }   // never started or already gone
            process.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"The drawing process's folder {folder} could not be removed: {e.Message}");
            }
        }
        Frames.Dispose();
    }

    private void StartHelper(LaunchSettings settings, int k, int drawers, IReadOnlyList<HostCommand> commands)
    {
        // Named as a recording's temporary folder is: a run killed outright leaves it, and the next start removes it.
        var folder = Directory.CreateTempSubdirectory(string.Create(CultureInfo.InvariantCulture,
            $"{RecordingLeftovers.SocketFolderPrefixForThisProcess}drawer-{k}-")).FullName;
        var self = Batch.StudioCommand.Self();
        var start = new ProcessStartInfo(self.Program);
        foreach (var argument in self.Prefix) start.ArgumentList.Add(argument);
        var process = new Process { StartInfo = start };
        helpers.Add((process, folder));
        CopyStore(settings.DataDirectory, Directory.CreateDirectory(Path.Combine(folder, "data")).FullName);
        foreach (var argument in ArgumentsFor(settings, k, drawers, folder, Frames.PathOf(k))) start.ArgumentList.Add(argument);
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment[ParentWatch.Variable] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var tail = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (tail)
            {
                tail.Enqueue(e.Data.Trim());
                if (tail.Count > 5) tail.Dequeue();
            }
        };
        process.OutputDataReceived += (_, _) => { };   // its host calls are for nobody
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            if (ending || process.ExitCode == 0) return;
            lock (tail) log.Error($"Drawing process {k} ended with exit code {process.ExitCode}: {string.Join(" | ", tail)}");
        };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        // It composes what this run composes: the same commands, read to the end as this run read them.
        foreach (var command in commands)
            process.StandardInput.WriteLine(JsonSerializer.Serialize(new Dictionary<string, string>
                { ["object"] = command.Object, ["operation"] = command.Operation, ["arg"] = command.Argument }));
        process.StandardInput.Close();
    }

    /// <summary>The composition's store, with its journal: what a drawing process composes from.</summary>
    private static void CopyStore(string dataDirectory, string into)
    {
        if (!Directory.Exists(dataDirectory)) return;
        foreach (var file in Directory.EnumerateFiles(dataDirectory, StudioApp.PreferenceFile + "*"))
            File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
    }

    private static bool Exited(Process process)
    {
        try { return process.HasExited; }
        catch (InvalidOperationException) { return true; }   // never started
    }
}
