using System.Globalization;

namespace Velora.Platform.Recording;

/// <summary>The ffmpeg command line of one recording: raw I420 frames on standard input, raw samples on a socket.</summary>
internal static class EncoderArguments
{
    /// <summary>
    /// x264's fastest preset with four of its tools turned back on: arithmetic coding, the deblocking filter,
    /// sub-pixel motion refinement and adaptive quantisation. Recordings used it up to 720×1280; the bench weighs it
    /// against the plain preset that replaced it (<see cref="FfmpegMp4Recorder.DefaultPreset"/>).
    /// </summary>
    public const string TunedUltrafast = "ultrafast-tuned";

    private const string TunedUltrafastParameters = "cabac=1:deblock=1:subme=1:aq-mode=1";

    /// <summary>
    /// x264's fastest preset with only the deblocking filter and adaptive quantisation back on. Recordings larger
    /// than 720×1280 used it; the bench weighs it against the plain preset that replaced it.
    /// </summary>
    public const string LightUltrafast = "ultrafast-light";

    private const string LightUltrafastParameters = "deblock=1:aq-mode=1";

    public static readonly IReadOnlyList<string> Presets =
        [TunedUltrafast, LightUltrafast, "ultrafast", "superfast", "veryfast", "faster", "fast", "medium", "slow", "slower", "veryslow"];

    /// <summary>
    /// x264 would start one and a half threads per core. The frames come from a software renderer that needs the
    /// other half of the machine: capped, an offline export ran about 6 % faster and ffmpeg took a third less memory.
    /// </summary>
    public static int EncoderThreads { get; } = ThreadsFor(Environment.ProcessorCount);

    /// <summary>The encoder's threads on a machine of <paramref name="cores"/> cores.</summary>
    public static int ThreadsFor(int cores) => Math.Clamp(cores / 2, 2, 8);

    public static IReadOnlyList<string> For(RecordingParameters p, string preset, string audioSocket, string outputPath)
    {
        if (!Presets.Contains(preset))
            throw new ArgumentException($"'{preset}' is not an encoder preset; use one of {string.Join(", ", Presets)}.", nameof(preset));
        var (pictures, sound) = p.Part is { } part ? (!part.Sound, part.Sound) : (true, true);
        return
        [
            "-hide_banner", "-nostats", "-loglevel", "error", "-nostdin",
            "-n",   // the name is new each time; never write over a file that is there
            .. pictures ? VideoInput(p) : [],
            .. sound ? SoundInput(p, audioSocket) : [],
            .. pictures ? Map("0:v:0") : [],
            .. sound ? Map(pictures ? "1:a:0" : "0:a:0") : [],
            .. pictures ? Video(p, preset, p.Part is null ? EncoderThreads : PartThreads) : [],
            .. sound ? Sound(p) : [],
            "-movflags", "+faststart",
            "-f", "mp4", "file:" + outputPath,
        ];
    }

    /// <summary>
    /// The pieces of one recording are encoded by processes on machines of any size, and x264's pictures depend on
    /// its thread count (its frame threads bound the motion search), so every piece uses this many.
    /// </summary>
    public const int PartThreads = 4;

    /// <summary>
    /// The quantiser of a recording made in pieces. A bitrate carries the rate control's state from one group to
    /// the next, so a piece would not encode its groups as the whole recording does; a constant quantiser carries
    /// none. On the studio's themes at the medium size it comes near the medium bitrate.
    /// </summary>
    public const int PartQuantiser = 20;

    private static IReadOnlyList<string> Map(string stream) => ["-map", stream];

    private static IReadOnlyList<string> Sound(RecordingParameters p) =>
        ["-c:a", "aac", "-b:a", Number(96_000 * p.Channels), "-ar", Number(p.SampleRate), "-ac", Number(p.Channels)];

    // Raw inputs with their format given need next to no probing. ffmpeg probes each input in turn before
    // it encodes anything, so every byte it wants there is a wait (see the recorder on sound that comes late).
    private static IReadOnlyList<string> VideoInput(RecordingParameters p) =>
    [
        "-probesize", "32", "-analyzeduration", "0",
        "-f", "rawvideo", "-pix_fmt", "yuv420p", "-video_size", $"{p.Width}x{p.Height}", "-framerate", Number(p.FrameRate),
        "-i", "pipe:0",
    ];

    // The audio runs ahead of the encoder's look-ahead; a deep queue keeps its reader from stalling ours.
    private static IReadOnlyList<string> SoundInput(RecordingParameters p, string audioSocket) =>
    [
        "-probesize", "32", "-analyzeduration", "0",
        "-f", "f32le", "-ar", Number(p.SampleRate), "-ac", Number(p.Channels), "-thread_queue_size", "1024",
        "-i", "unix:" + audioSocket,
    ];

    /// <summary>The video encoder's part of the command line: the same for a recording and for the bench's x264 alone.</summary>
    public static IReadOnlyList<string> Video(RecordingParameters p, string preset, int threads) =>
    [
        // The frames come converted with the HD matrix (see the frame feed), and the stream says so: players
        // read an untagged HD stream as BT.709.
        "-colorspace", "bt709", "-color_primaries", "bt709", "-color_trc", "bt709", "-color_range", "tv",
        "-c:v", "libx264", .. X264Preset(preset), "-pix_fmt", "yuv420p", "-threads", Number(threads),
        .. p.Part is null ? Bitrate(p) : JoinableGroups(p),
    ];

    private static IReadOnlyList<string> Bitrate(RecordingParameters p) =>
    [
        "-b:v", Number(p.VideoBitrate), "-maxrate", Number(p.VideoBitrate * 3L / 2), "-bufsize", Number(p.VideoBitrate * 2L),
        "-g", Number(p.KeyframeDistance),
    ];

    /// <summary>A keyframe exactly every keyframe distance, none between (no scene cuts), each group closed.</summary>
    private static IReadOnlyList<string> JoinableGroups(RecordingParameters p) =>
    [
        "-qp", Number(PartQuantiser),
        "-g", Number(p.KeyframeDistance), "-keyint_min", Number(p.KeyframeDistance), "-sc_threshold", "0", "-flags", "+cgop",
    ];

    private static IReadOnlyList<string> X264Preset(string preset) => preset switch
    {
        TunedUltrafast => ["-preset", "ultrafast", "-x264-params", TunedUltrafastParameters],
        LightUltrafast => ["-preset", "ultrafast", "-x264-params", LightUltrafastParameters],
        _ => ["-preset", preset],
    };

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
