using Velora.Authoring;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Panel;
using Velora.Platform.Rendering.Text;

namespace Velora.Desktop.Studio;

/// <summary>Puts the studio's panel into the raylib window, sizes the window for it, and sends the opening commands.</summary>
public sealed class StudioWindow : IDisposable
{
    private readonly RaylibRenderer renderer;
    private readonly StudioPanel panel;
    private readonly RaylibPanel toolkit;
    private readonly SkiaTextRasterizer panelText;

    private StudioWindow(RaylibRenderer renderer, StudioPanel panel, RaylibPanel toolkit, SkiaTextRasterizer panelText)
    {
        this.renderer = renderer;
        this.panel = panel;
        this.toolkit = toolkit;
        this.panelText = panelText;
    }

    /// <summary>The studio for a run a person works in, with the project the launch opened; null for other runs (exports, scripts, --no-panel).</summary>
    public static StudioWindow? Open(LaunchSettings settings, IRenderer renderer, ComposedScene composed, EffectsData effectData,
        HostCommandQueue queue, IPreferenceStore prefs, DesktopHostBridge host, ILog log, string? project, IReadOnlyList<string> projectProblems)
    {
        if (!settings.ShowsStudio || renderer is not RaylibRenderer window) return null;
        var messages = new StudioMessages();
        host.Called += messages.OnHostCall;
        if (log is ErrorShowingLog showing) showing.Errors += messages.OnLoggedError;
        var commands = new StudioCommands(queue);
        var state = new StudioState(prefs);
        var effects = EffectCatalogue.From(effectData);
        var art = new ArtLibrary(AssetPaths.Root);
        var panel = new StudioPanel(new StudioContext(composed.Controller, composed.Bridge.words!, commands, state, effects, art, messages, FileChooser.ForDesktop(),
            settings.DataDirectory, log, new GalleryThumbnails(settings.DataDirectory, ExportJob.ThisProgram, log)));
        // Hebrew, Arabic, Hindi and emoji in the panel (the texts, the lyrics' line) are set as on the video, with the
        // panel's own face first; the scene's rasterizer has already said whether ICU is missing.
        var panelText = new SkiaTextRasterizer(TextFonts.Debian(AssetPaths.Font) with { Sans = AssetPaths.Font }, (IBidiResolver?)IcuBidiResolver.TryOpen() ?? new PlainBidiResolver(), log);
        var toolkit = new RaylibPanel(AssetPaths.Font, AssetPaths.FallbackFont, panel, log, StudioPanel.Look, panelText);
        SizeForStudio(toolkit.Scale);
        window.Panel = toolkit;
        StudioStart.Send(StudioCommands.Opening(queue), state, settings.Extras, effects, art);
        if (project != null) panel.Opened(project, projectProblems);
        else foreach (var problem in projectProblems) messages.Add(problem);
        return new StudioWindow(window, panel, toolkit, panelText);
    }

    public void Dispose()
    {
        renderer.Panel = null;
        panel.Dispose();
        toolkit.Dispose();
        panelText.Dispose();
    }

    /// <summary>Most of the monitor's height for the preview, the panel beside it.</summary>
    private static void SizeForStudio(float scale)
    {
        var (_, monitorHeight) = RaylibPanel.MonitorSize();
        // A monitor height of zero or less falls back to 800, which gives a 450-wide 9:16 canvas.
        var height = monitorHeight > 0 ? (int)(monitorHeight * 0.85) : 800;
        // Multiplies before dividing, since 9 / 16 alone is 0 in integers.
        var canvasWidth = height * 9 / 16;
        var width = canvasWidth + (int)(StudioPanel.PanelWidth(int.MaxValue, scale) * 1.05f);
        RaylibPanel.SizeWindow(width, height);
    }
}
