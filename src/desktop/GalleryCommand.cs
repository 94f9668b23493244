using SkiaSharp;
using Velora.Authoring;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;

namespace Velora.Desktop;

/// <summary>
/// "velora gallery PICTURE FOLDER [SONG]": photographs every effect over a person's picture with the scene's own
/// renderer, in an unmapped window on the virtual clock, and writes FOLDER/&lt;effect&gt;.png one by one (each whole
/// before it takes its name), then FOLDER/.done. The studio runs it in the background for its effect gallery.
/// </summary>
public static class GalleryCommand
{
    public const string Name = "gallery";
    public const string DoneFile = ".done";
    public const int Width = 180, Height = 320;

    /// <summary>The song plays this long before the first photograph: its level is measured, the effects warmed up.</summary>
    private const double WarmUp = 3;

    /// <summary>How long each effect runs before its photograph: past its first beats.</summary>
    private const double RunSeconds = 1.5;

    public static int Run(IReadOnlyList<string> args, ILog log)
    {
        if (args.Count is < 2 or > 3)
        {
            log.Error("Usage: velora gallery PICTURE FOLDER [SONG]");
            return LaunchOptions.UsageErrorExitCode;
        }
        var (picture, folder) = (Path.GetFullPath(args[0]), Path.GetFullPath(args[1]));
        var song = args.Count == 3 ? args[2] : Path.Combine(AssetPaths.Root, "demo", "demo-song.mp3");
        if (!File.Exists(picture))
        {
            log.Error($"There is no picture {picture}.");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(folder);
            using var display = WindowDisplay.Open(log);
            using var renderer = new RaylibRenderer(AssetPaths.Font, log, new RaylibWindowOptions { Hidden = true, VSync = false, Width = Width, Height = Height });
            using var stage = new EffectStage(renderer, AssetPaths.Authoring, picture, File.Exists(song) ? song : null, lowQuality: true);
            stage.Run(WarmUp);
            for (var id = 0; id < stage.EffectCount; id++)
            {
                stage.Show(id);
                stage.Run(RunSeconds);
                using var photo = stage.Photograph(Width, Height);
                using var png = photo.Encode(SKEncodedImageFormat.Png, 90);
                var path = Path.Combine(folder, stage.NameOf(id) + ".png");
                File.WriteAllBytes(path + ".part", png.ToArray());
                File.Move(path + ".part", path, overwrite: true);
            }
            File.WriteAllText(Path.Combine(folder, DoneFile), picture + "\n");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or TimeoutException)
        {
            log.Error($"The gallery for {picture} could not be made: {e.Message}");
            return 1;
        }
    }
}
