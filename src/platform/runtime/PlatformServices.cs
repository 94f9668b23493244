using Velora.Platform.Audio;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Recording;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;
using Velora.Platform.Requests;
using Velora.Platform.UI;

namespace Velora.Platform.Runtime;

/// <summary>The platform services a scene's components reach through <see cref="Scene.Services"/>; chosen at start-up.</summary>
public sealed record PlatformServices(
    ILog Log,
    IPreferenceStore Prefs,
    AudioSystem Audio,
    IRenderer Renderer,
    IFileRequests Requests,
    IHostBridge Host,
    TimeProvider WallClock)
{
    /// <summary>Uniform random numbers for effects; seeded, so offline runs repeat.</summary>
    public RandomSource Random { get; init; } = new();

    /// <summary>The pointer the UI's events come from; none without a window.</summary>
    public IPointerInput Pointer { get; init; } = new NoPointerInput();

    /// <summary>Live capture devices; none unless the host offers them (an offline run never does).</summary>
    public IMicrophone Microphone { get; init; } = new NoMicrophone();

    /// <summary>How recordings are made; none can be made unless the host says how.</summary>
    public IRecordingBackend Recording { get; init; } = new UnavailableRecordingBackend();

    /// <summary>Draws the words on the video; without one every text is empty.</summary>
    public ITextRasterizer Text { get; init; } = new NullTextRasterizer();
}
