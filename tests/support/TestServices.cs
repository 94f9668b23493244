using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;

namespace Velora.Tests.Support;

/// <summary>Platform services for a test scene: the given ones, null backends for the rest.</summary>
public static class TestServices
{
    public static PlatformServices Create(ILog log, AudioSystem audio, IRenderer? renderer = null, IPreferenceStore? prefs = null,
        IFileRequests? requests = null, FakeHost? host = null)
    {
        renderer ??= new NullRenderer();
        return new PlatformServices(log, prefs ?? new MemoryPreferenceStore(), audio, renderer,
            requests ?? new FileRequests(renderer, new FfmpegAudioDecoder(audio.OutputSampleRate)), host ?? new FakeHost(), TimeProvider.System)
        {
            // Fonts open on the first text drawn; a scene that draws none opens none.
            Text = WordFonts.Rasterizer(log),
        };
    }
}
