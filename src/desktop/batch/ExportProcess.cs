using System.Globalization;
using System.Text.Json;
using Velora.Authoring;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;

namespace Velora.Desktop.Batch;

public enum ExportStatus { Succeeded, Failed, Stopped }

public sealed record ExportOutcome(ExportStatus Status, string? Error)
{
    public static ExportOutcome Failed(string error) => new(ExportStatus.Failed, error);
}

/// <summary>
/// One job's export as a host makes it, in two runs of the studio program on the job's own data folder: an
/// editing start takes the composition's commands and stores them, then a recording start restores the stored
/// composition, records it offline and moves the video to the job's output. The threads the program starts are
/// set by its processor count (the encoder's threads follow it) and the software GL's thread count.
/// </summary>
public static class ExportProcess
{
    private static readonly TimeSpan EditingPatience = TimeSpan.FromMinutes(2);

    /// <summary>An offline export on one core still runs faster than the song; this leaves room for a busy machine.</summary>
    public static TimeSpan RecordingPatience(double songSeconds) => TimeSpan.FromMinutes(3) + TimeSpan.FromSeconds(20 * songSeconds);

    public static IReadOnlyDictionary<string, string> Environment(int threads)
    {
        var count = threads.ToString(CultureInfo.InvariantCulture);
        return new Dictionary<string, string> { ["DOTNET_PROCESSOR_COUNT"] = count, ["LP_NUM_THREADS"] = count };
    }

    /// <param name="progress">The recording's progress, from 0 to 1, as the program logs it.</param>
    public static ExportOutcome Run(StudioCommand program, BatchJob job, double songSeconds, string dataDirectory, int threads,
        TextWriter log, Action<double> progress, CancellationToken stop)
    {
        if (Compose(program, job, dataDirectory, threads, log, stop) is { } failure) return failure;
        return Record(program, job, job.Output, [], songSeconds, dataDirectory, threads, log, progress, stop);
    }

    /// <summary>The editing start: the composition's commands stored in the data folder, and the stickers placed; null when that worked.</summary>
    public static ExportOutcome? Compose(StudioCommand program, BatchJob job, string dataDirectory, int threads, TextWriter log, CancellationToken stop)
    {
        string[] editingOptions = ["--offline", "--no-window", "--run-seconds", "1", "--data-dir", dataDirectory];
        var editing = ChildRun.Run(program, [.. editingOptions, .. EffectIdExtra(job)], EditingCommands(job), Environment(threads), log, EditingPatience, stop);
        if (Failure("the composition", editing) is { } editingFailure) return editingFailure;
        if (job.Stickers is { Count: > 0 } stickers) PlaceStickers(stickers, dataDirectory, log);
        return null;
    }

    /// <summary>A recording start on the stored composition, its video moved to <paramref name="video"/>.</summary>
    /// <param name="extra">More of the program's options (a piece of a split export).</param>
    public static ExportOutcome Record(StudioCommand program, BatchJob job, string video, IReadOnlyList<string> extra, double songSeconds,
        string dataDirectory, int threads, TextWriter log, Action<double> progress, CancellationToken stop)
    {
        string[] watermark = job.Watermark is null ? [] : ["--showWatermark", "true"];
        string[] quality = job.Quality is { } chosen ? ["--quality", chosen] : [];
        var recording = ChildRun.Run(program, ["--offline", "--videoPath", video, "--data-dir", dataDirectory, .. watermark, .. quality, .. extra], [],
            Environment(threads), log, RecordingPatience(songSeconds), stop, progress);
        if (Failure("the recording", recording) is { } recordingFailure) return recordingFailure;
        if (!HostCalls(recording).Contains(("SaveVideo", video)))
            return ExportOutcome.Failed($"the recording did not report {video} as saved");
        return new ExportOutcome(ExportStatus.Succeeded, null);
    }

    /// <summary>
    /// Stores the stickers where a user's gestures would have left them, numbered from 0, for the recording start
    /// to rebuild: the host has no command that places a sticker, only the gestures do.
    /// </summary>
    private static void PlaceStickers(IReadOnlyList<StickerPlacement> stickers, string dataDirectory, TextWriter log)
    {
        // No child runs between the two starts, so the store's log lines go straight into the job's log.
        using var store = new SqlitePreferenceStore(Path.Combine(dataDirectory, StudioApp.PreferenceFile), new TextLog(log, TimeProvider.System), TimeProvider.System);
        for (var n = 0; n < stickers.Count; n++)
        {
            var sticker = stickers[n];
            store.SetString(StoredValues.StickerKey(TalkToAndroid.stickerKey, n), sticker.Image);
            store.SetString(StoredValues.StickerKey(TalkToAndroid.stickerXPosKey, n), StoredValues.FormatFloat(sticker.X));
            store.SetString(StoredValues.StickerKey(TalkToAndroid.stickerYPosKey, n), StoredValues.FormatFloat(sticker.Y));
            store.SetString(StoredValues.StickerKey(TalkToAndroid.stickerScaleKey, n), StoredValues.FormatFloat(sticker.Scale));
            store.SetString(StoredValues.StickerKey(TalkToAndroid.stickerRotateKey, n), StoredValues.FormatFloat(sticker.Rotation));
        }
        // The count holds the last sticker's number, as the studio keeps it.
        store.SetInt(TalkToAndroid.stickerCountKey, stickers.Count - 1);
        store.SetString(TalkToAndroid.isStickerActive, StoredValues.True);
        store.Save();
    }

    /// <summary>A plain id goes in as the launch extra, which takes ids; a name goes through the bridge's translation.</summary>
    private static string[] EffectIdExtra(BatchJob job) => IsEffectId(job.Effect) ? ["--effect", job.Effect!] : [];

    private static bool IsEffectId(string? effect) =>
        effect is not null && int.TryParse(effect, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>The composition as a host sends it, one JSON command a line, so any path goes through unchanged.</summary>
    public static IEnumerable<string> EditingCommands(BatchJob job)
    {
        (string Operation, string? Argument)[] commands =
        [
            (nameof(TalkToAndroid.SetSong), job.Song),
            (nameof(TalkToAndroid.SetImage), job.Image),
            (nameof(TalkToAndroid.SetWatermark), job.Watermark),
            (nameof(TalkToAndroid.SetWatermarkPlace), job.WatermarkPlace),
            (nameof(TalkToAndroid.ShowFrame), job.Frame),
            (nameof(TalkToAndroid.ShowOverlay), job.Overlay),
            (nameof(TalkToAndroid.SelectEffect), IsEffectId(job.Effect) ? null : job.Effect),
            (nameof(TalkToAndroid.SelectTheme), job.Theme),
        ];
        return commands.Where(c => c.Argument is not null).Select(c => Command(SceneBuilder.BridgeObjectName, c.Operation, c.Argument!))
            .Concat(WordsCommands(job));
    }

    /// <summary>The title first, in the display face above the rest, then the texts in the order given, then the lyrics.</summary>
    private static IEnumerable<string> WordsCommands(BatchJob job)
    {
        const string words = SceneBuilder.WordsObjectName;
        var texts = (job.Title is null ? [] : new[] { job.Title }).Concat(job.Texts ?? []);
        foreach (var text in texts) yield return Command(words, nameof(WordsLayer.AddText), text);
        if (job.Title is not null) yield return Command(words, nameof(WordsLayer.SetText), TitleStyle);
        if (job.Lyrics is not null) yield return Command(words, nameof(WordsLayer.SetLyrics), job.Lyrics);
    }

    private const string TitleStyle = """{"index":0,"font":"display","size":120,"colour":"#ffd23f","y":4.8}""";

    private static string Command(string target, string operation, string argument) => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["object"] = target,
        ["operation"] = operation,
        ["arg"] = argument,
    });

    /// <summary>
    /// The editing start must take every command: an error it logs (an effect name without a number, a picture
    /// that does not load) would otherwise become a video without it.
    /// </summary>
    private static ExportOutcome? Failure(string what, ChildResult run)
    {
        if (run.Stopped) return new ExportOutcome(ExportStatus.Stopped, $"stopped during {what}");
        if (run.TimedOut) return ExportOutcome.Failed($"{what} did not finish in time");
        if (HostCalls(run).FirstOrDefault(c => c.Call == "ErrorFromVelora") is { Arg: { } reported }) return ExportOutcome.Failed($"{what}: {reported}");
        if (run.FirstError is { } logged) return ExportOutcome.Failed($"{what}: {logged}");
        return run.ExitCode == 0 ? null : ExportOutcome.Failed($"{what} ended with exit code {run.ExitCode}");
    }

    /// <summary>The calls the program made on the host, one JSON object a line on its stdout.</summary>
    private static List<(string Call, string Arg)> HostCalls(ChildResult run)
    {
        var calls = new List<(string, string)>();
        foreach (var line in run.Stdout)
        {
            try
            {
                using var call = JsonDocument.Parse(line);
                if (call.RootElement.ValueKind == JsonValueKind.Object
                    && call.RootElement.TryGetProperty("call", out var method) && call.RootElement.TryGetProperty("arg", out var argument))
                    calls.Add((method.GetString() ?? "", argument.GetString() ?? ""));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // Not a call; the program writes nothing else there, but a stray line must not fail the job.
            }
        }
        return calls;
    }
}
