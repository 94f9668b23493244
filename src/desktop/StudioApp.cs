using System.Text.Json;
using Velora.Authoring;
using Velora.Authoring.Art;
using Velora.Desktop.Studio;
using Velora.Authoring.Components;
using Velora.Platform.Audio;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Recording;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;
using Velora.Platform.Time;
using Velora.Platform.UI;

namespace Velora.Desktop;

/// <summary>Chooses the backends from the launch settings, builds the studio scene and runs its frames until asked to stop.</summary>
public static class StudioApp
{
    private const int OutputSampleRate = 48000;
    internal const string PreferenceFile = "preferences.db";
    /// <summary>
    /// Offline the window shows every 15th frame: several looks a second at the export and its progress. Measured on
    /// a software GL, showing every 4th or 8th frame slows the export by 5–10 %, and never showing one slows it too.
    /// </summary>
    public const int OfflinePresentEvery = 15;

    /// <summary>
    /// How long a live frame may spend on host commands; the rest wait for the next frames. At 60 frames a second a
    /// frame has 16 ms, so a flood of commands slows the window a little and never freezes it.
    /// </summary>
    private static readonly TimeSpan CommandTimePerFrame = TimeSpan.FromMilliseconds(4);

    /// <summary>How long the end of a run waits for a recording to be stopped or completed and handed over.</summary>
    private static readonly TimeSpan RecordingExitPatience = TimeSpan.FromSeconds(60);

    /// <summary>How long a run on the virtual clock waits for a load before it lets scene time go on.</summary>
    private static readonly TimeSpan LoadPatience = TimeSpan.FromMinutes(2);

    public static int Run(LaunchSettings settings, StudioConsole console)
    {
        var stdout = console.HostOutput;
        var log = console.Log;
        using var store = OpenStore(settings.DataDirectory, log);
        var prefs = (IPreferenceStore?)store ?? new MemoryPreferenceStore();
        if (settings.DumpPreferences)
        {
            stdout.WriteLine(JsonSerializer.Serialize(prefs.Snapshot()));
            return 0;
        }

        if (LaunchChecks.Problem(settings) is { } problem)
        {
            log.Error(problem);
            return LaunchOptions.UsageErrorExitCode;
        }
        if (LaunchProject.Apply(settings, prefs, log, out var project) is not { } projectPrefs) return 1;
        prefs = projectPrefs;
        var commands = new HostCommandQueue();
        CommandSocketListener? socket;
        try
        {
            socket = settings.CommandSocketPath is { } socketPath ? CommandSocketListener.Open(socketPath, commands, log) : null;
        }
        catch (IOException e)
        {
            log.Error(e.Message);
            return LaunchOptions.UsageErrorExitCode;
        }
        using var socketLifetime = socket;
        // Read first: the drawing processes compose from the same commands.
        var commandsRead = StartReadingStdin(settings, commands, log);

        // An offline recording start's first frame waits for its song: decoding it begins now, while the window
        // opens. A live one records in real time, and begun that early it would start while the first frames
        // still come unevenly, its first beats a frame or two late on a loaded machine.
        var songs = new AheadAudioDecoder(new FfmpegAudioDecoder(OutputSampleRate));
        if (settings.Offline && settings.Extras.ContainsKey("videoPath") && (settings.Extras.GetValueOrDefault("song") ?? prefs.GetString(TalkToAndroid.songKey)) is { } song)
            songs.Start(song);

        // Reading the scene's data (JSON of the layout and thirty effects, much of it code run for the first time)
        // and painting the effects' textures need no window: they run while the window and the GL start, which an
        // export start waits for anyway.
        var authoringDirectory = AssetPaths.Authoring;
        var authoringLoad = Task.Run(() => AuthoringData.Load(authoringDirectory));
        var art = ArtPainting.Start();
        WindowDisplay? display = null;
        DrawingHelpers? helpers = null;
        IRenderer renderer;
        try
        {
            if (!settings.NoWindow) display = WindowDisplay.Open(log);
            // On the display just opened (a virtual one of ours included); started before this one's GL, which
            // they start beside it. Started from this thread, which lives as long as they may: the kernel's signal
            // that takes them down with this process (ParentWatch) follows the thread that started them.
            var drawers = DrawingHelpers.CountFor(settings, Environment.ProcessorCount);
            DrawingHelpers.ShareGlThreads(drawers);
            helpers = DrawingHelpers.Start(settings, drawers, commandsRead, log);
            renderer = settings.NoWindow ? new NullRenderer() : new RaylibRenderer(AssetPaths.Font, log,
                new RaylibWindowOptions
            {
                PresentEvery = settings.Offline ? OfflinePresentEvery : 1,
                Hidden = settings.HiddenWindow,
                IconPath = AssetPaths.WindowIcon,
            });
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            log.Error("The window cannot be opened: " + e.Message);
            helpers?.Dispose();
            display?.Dispose();
            return 1;
        }
        using var displayLifetime = display;
        using var helpersLifetime = helpers;
        using var rendererLifetime = renderer;
        var mixer = new AudioMixer(log);
        using var device = AudioDeviceFactory.Create(mixer, OutputSampleRate, settings.AudioChannels, settings.Offline, log);
        var audio = new AudioSystem(mixer, device, OutputSampleRate, settings.AudioChannels);
        var authoring = WithMicrophone(authoringLoad.GetAwaiter().GetResult(), settings);
        using var requests = new FileRequests(renderer, songs, maxPictureSide: authoring.Layout.LargestTargetSide);
        var host = new DesktopHostBridge(settings.Extras, settings.Authoring, stdout);
        Scene? sceneRef = null;
        IFrameClock clock = settings.Offline ? new VirtualFrameClock() : new WallFrameClock();
        RecordingLeftovers.Remove(settings.DataDirectory, log);
        var clocks = RecordingClocks(device, clock, () => sceneRef!.LastRenderTime);
        IRecordingBackend recording = settings is { DrawerShare: not null, FrameSocket: { } frameSocket }
            ? new DrawnFrameBackend(frameSocket, settings.DataDirectory, renderer, log, clocks)
            : new FfmpegRecordingBackend(settings.DataDirectory, renderer, log, TimeProvider.System, clocks, drawn: helpers?.Frames);
        // Only a window a person works in hears the X server's raw clicks: an offline, hidden or recording run takes
        // no taps, and a connection of its own would be one more to break when the display goes.
        var interactive = !settings.Offline && !settings.HiddenWindow && !settings.Extras.ContainsKey("videoPath");
        using var mouse = settings.NoWindow ? null : new RaylibPointerInput(interactive ? X11RawButtons.Open() : null);
        IPointerInput pointer = mouse ?? (IPointerInput)new NoPointerInput();
        // An offline export runs faster than real time, so it could not follow a live input.
        using IMicrophone microphone = settings.Offline ? new NoMicrophone() : new PulseMicrophone(log);
        using var text = new SkiaTextRasterizer(TextFonts.Debian(AssetPaths.Font), IcuBidiResolver.Load(log), log);
        var scene = sceneRef = new Scene(new PlatformServices(log, prefs, audio, renderer, requests, host, TimeProvider.System)
        {
            Recording = recording,
            Pointer = pointer,
            Microphone = microphone,
            Text = text,
        });
        var composed = SceneBuilder.Build(scene, authoring, art);
        composed.Bridge.recordingQuality = settings.Quality;
        composed.Bridge.drawsBeforeRecording = !settings.Offline;
        composed.Controller.recordingPart = settings.RecordingPart;
        composed.Controller.frameShare = settings.DrawerShare ?? (helpers is { } started ? new FrameShare(0, started.Drawers) : null);
        // A drawing process on the same display may meet its loss, and fail the recording, before this one does.
        if (display is not null)
            composed.Controller.stopCause = () =>
            {
                if (WindowDisplay.Answers()) return null;
                log.Error("The connection to the display was lost, so the program ends.");
                return "the display was lost";
            };
        if (settings.WatchesEffects) EffectFileWatcher.Attach(scene, composed.Controller, authoringDirectory);

        var router = new HostCommandRouter(log);
        HostCommandRoutes.Register(router, composed);
        // Nobody sees a virtual display: a panel there would only wait for clicks that never come.
        if (display is { IsVirtual: true } && settings.ShowsStudio)
            log.Warn("There is no display (DISPLAY, WAYLAND_DISPLAY), so the studio's panel is not shown; commands on stdin still work.");
        using var studio = StudioWindow.Open(display is not { IsVirtual: true } ? settings : settings with { NoPanel = true }, renderer, composed, authoring.Effects,
            commands, prefs, host, log, project is { Composition: not null } ? settings.Project : null, project?.Problems ?? []);

        commands.Hold = HostCommandRoutes.HoldDuringRecording(composed);
        var loop = new FrameLoop(scene, clock, new FixedStepper(), commands, router.Deliver, settings.Offline ? null : CommandTimePerFrame);
        // Without a display that honours vsync (Xvfb, software GL) the loop would spin on every core.
        var pacer = settings.Offline ? null : new FramePacer();
        using var signals = new ShutdownSignals(TimeProvider.System);
        signals.Requested += signal => log.Info($"{signal} received: the program stops.");

        var export = settings.Extras.ContainsKey("videoPath") ? new RecordingStartWatch(composed.Controller, log) : null;
        var progress = export != null ? ExportProgress.ForTerminal(console.Terminal, TimeProvider.System) : null;
        var progressLog = export != null ? new ExportProgressLog(log) : null;

        // The display's server may die mid-run (killed, its session closed): the run then ends through the stop
        // path, a recording failing as any other does, rather than by Xlib ending the process on the spot.
        using var displayLoss = display is null ? null : XDisplayLoss.Watch(() =>
        {
            log.Error("The connection to the display was lost, so the program ends.");
            composed.Controller.StopRecordingForExit("the display was lost", RecordingExitPatience);
            try { prefs.Save(); }
            catch (IOException e) { log.Error("The composition could not be saved: " + e.Message); }
            return 1;
        });
        scene.Start();
        device.Start();
        while (!signals.IsRequested && !renderer.CloseRequested && !(settings.RunSeconds is { } limit && scene.Time.Now >= limit)
               && export?.Outcome is null)
        {
            if (settings.Offline && !requests.WaitUntilIdle(LoadPatience, () => signals.IsRequested) && !signals.IsRequested)
                log.Warn("A file is still loading after two minutes; the run goes on without waiting for it.");
            loop.RunFrame();
            export?.Check(scene.Time.Now);
            if (progress != null && composed.Controller.isVideoRecording && composed.Controller.audioClipSize > 0)
                progress.Show(composed.Controller.audioSource.Time / composed.Controller.audioClipSize);
            if (progressLog != null && composed.Controller.isVideoRecording && composed.Controller.audioClipSize > 0)
                progressLog.Show(composed.Controller.audioSource.Time / composed.Controller.audioClipSize);
            pacer?.Wait();
        }
        progress?.Done();
        var cutShort = composed.Controller.StopRecordingForExit(StopReason(signals, renderer), RecordingExitPatience);
        // Commands held back for a recording that ended with the run still count: they are applied and stored.
        commands.Hold = null;
        using (store?.BatchSaves()) commands.DeliverPending(router.Deliver);

        var screenshotSaved = settings.ScreenshotPath is not { } screenshot || renderer is not IScreenshotSource window
                              || TrySaveScreenshot(window, screenshot, log);
        try
        {
            prefs.Save();
        }
        catch (IOException e)
        {
            log.Error("The composition could not be saved: " + e.Message);
            return 1;
        }
        if (cutShort) return 1;
        if (export is { Outcome: null })
        {
            log.Error("The program stopped before the recording had finished.");
            return 1;
        }
        return screenshotSaved ? export?.Outcome ?? 0 : 1;
    }

    /// <summary>The authoring data with the analyzer on the capture device the command line named, if it named one.</summary>
    private static AuthoringData WithMicrophone(AuthoringData authoring, LaunchSettings settings)
    {
        if (settings.Microphone is not { } device) return authoring;
        var analyzer = (authoring.Layout.AudioAnalyzer ?? AuthoredValues<AudioAnalyzer>.Defaults)
            .Set(nameof(AudioAnalyzer.usesMicrophone), true)
            .Set(nameof(AudioAnalyzer.inputDeviceNumber), device);
        return authoring with { Layout = authoring.Layout with { AudioAnalyzer = analyzer } };
    }

    private static bool TrySaveScreenshot(IScreenshotSource window, string path, ILog log)
    {
        try
        {
            window.SaveScreenshot(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"The screenshot {path} could not be saved: {e.Message}");
            return false;
        }
    }

    private static string StopReason(ShutdownSignals signals, IRenderer renderer) =>
        signals.IsRequested ? "the program was asked to stop" : renderer.CloseRequested ? "the window was closed" : "the run's --run-seconds were reached";

    /// <summary>
    /// Recording time is the frame loop's time. A frame is stamped with the time the cameras rendered what it shows
    /// (the frame tick copies the last render). A sample block is stamped with its place in the mix when the mix is
    /// stepped offline, and live with the moment the mixing thread's schedule made it due: a thread that was kept
    /// waiting mixes the blocks it missed at once, and stamped as they were mixed they would leave a gap, cut the
    /// song where they overlap, and put the rest of the sound late against the picture.
    /// </summary>
    private static Func<IRecordingClock> RecordingClocks(IAudioDevice device, IFrameClock frames, Func<double> lastRender)
    {
        if (device is SteppedAudioDevice stepped)
            return () => new TimeSourceRecordingClock(() => stepped.IsMixing ? stepped.FramesRendered / (double)stepped.SampleRate : lastRender());
        var mainThread = Environment.CurrentManagedThreadId;
        var wall = frames as WallFrameClock ?? throw new InvalidOperationException("A live recording needs the wall clock.");
        var schedule = device as IMixingSchedule;
        return () => new TimeSourceRecordingClock(() =>
            Environment.CurrentManagedThreadId == mainThread ? lastRender()
            : schedule is not null && schedule.TryGetBlockDue(out var due) ? wall.ElapsedAt(due)
            : wall.Elapsed);
    }

    /// <summary>The composition's store; when it cannot be opened at all the studio still runs, keeping choices in memory.</summary>
    private static SqlitePreferenceStore? OpenStore(string dataDirectory, ILog log)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            return new SqlitePreferenceStore(Path.Combine(dataDirectory, PreferenceFile), log, TimeProvider.System);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The preference store in {dataDirectory} cannot be opened, choices are kept for this run only: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A batch run reads its piped commands to the end first, so they all arrive at the first frame in order
    /// (returned, too); otherwise commands are delivered as they come.
    /// </summary>
    private static IReadOnlyList<HostCommand> StartReadingStdin(LaunchSettings settings, HostCommandQueue commands, ILog log)
    {
        var reader = StdinCommandReader.ForConsole(log);
        if (!settings.Offline || !Console.IsInputRedirected)
        {
            reader.Start(commands);
            return [];
        }
        var read = reader.ReadAllNow();
        foreach (var command in read) commands.Enqueue(command);
        return read;
    }
}
