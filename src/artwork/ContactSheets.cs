using SkiaSharp;
using Velora.Artwork.Measure;
using Velora.Authoring;
using Velora.Platform.Rendering;

namespace Velora.Artwork;

/// <summary>
/// Contact sheets of every effect over a dark photo and a bright one of our own making, and over a 3:4 cut of the
/// dark one, each effect at two moments of <see cref="KickSong"/>: just after a kick and between kicks, side by
/// side. One sheet per photo, effects-dark.png, effects-bright.png and effects-letterboxed.png, for the README.
/// Close-ups of a few named effects are drawn larger, each effect on one sheet of its own (&lt;Name&gt;.png) over
/// the three photos, for judging an effect while it is drawn.
/// </summary>
internal static class ContactSheets
{
    public const int Width = 120, Height = 213;
    private const int CloseWidth = 360, CloseHeight = 640;
    private const double SongSeconds = 4, SettleSeconds = 1.5;
    /// <summary>The moments photographed, as the time since the last kick.</summary>
    private const double OnKick = 0.07, BetweenKicks = 0.4;

    /// <param name="only">With names, close-ups of those effects alone; without, one sheet of all of them for each photo.</param>
    public static void Write(string assets, string folder, IReadOnlyCollection<string> only)
    {
        var fontPath = Path.Combine(assets, "fonts", "DejaVuSans.ttf");
        var log = new Platform.Logging.TextLog(Console.Error, TimeProvider.System);
        using var renderer = new RaylibRenderer(fontPath, log, new RaylibWindowOptions { Hidden = true, VSync = false, Width = 360, Height = 640 });
        var work = Directory.CreateTempSubdirectory("velora-sheets-");
        try
        {
            var song = Path.Combine(work.FullName, "kicks.wav");
            KickSong.Write(song, SongSeconds);
            var titles = AuthoringData.Load(AuthoringData.DefaultDirectory).Effects.Effects.ToDictionary(e => e.Name, e => e.Title);
            var (width, height) = only.Count == 0 ? (Width, Height) : (CloseWidth, CloseHeight);
            var byPhoto = new List<(string Photo, List<(string Name, SKBitmap OnKick, SKBitmap Between)> Shots)>();
            var photos = new (string, Action<SKCanvas>, int)[]
            {
                ("dark", NightPicture.Draw, NightPicture.Height),
                ("bright", BrightPicture.Draw, BrightPicture.Height),
                // The night photo cut to 3:4, with bars above and below it: the effects stay on the photo.
                ("letterboxed", NightPicture.Draw, NightPicture.Width * 4 / 3),
            };
            foreach (var (name, draw, photoHeight) in photos)
            {
                var photo = Path.Combine(work.FullName, name + ".jpg");
                Picture.SaveJpeg(photo, NightPicture.Width, photoHeight, draw);
                byPhoto.Add((name, Shoot(renderer, photo, song, only, width, height)));
            }
            if (only.Count == 0)
                foreach (var (photo, shots) in byPhoto)
                    Sheet.Draw([.. shots.Select(s => (s.Name, titles[s.Name], s.OnKick, s.Between))], width, height, fontPath,
                        Path.Combine(folder, $"effects-{photo}.png"));
            else
                for (var i = 0; i < byPhoto[0].Shots.Count; i++)
                {
                    var name = byPhoto[0].Shots[i].Name;
                    Sheet.Draw([.. byPhoto.Select(p => ($"{name} over the {p.Photo} photo", titles[name], p.Shots[i].OnKick, p.Shots[i].Between))],
                        width, height, fontPath, Path.Combine(folder, name + ".png"));
                }
            foreach (var s in byPhoto.SelectMany(p => p.Shots))
            {
                s.OnKick.Dispose();
                s.Between.Dispose();
            }
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static List<(string Name, SKBitmap OnKick, SKBitmap Between)> Shoot(IRenderer renderer, string photo, string song,
        IReadOnlyCollection<string> only, int width, int height)
    {
        using var stage = new EffectStage(renderer, AuthoringData.DefaultDirectory, photo, song);
        stage.Run(SongSeconds + 0.3);
        var shots = new List<(string, SKBitmap, SKBitmap)>();
        for (var id = 0; id < stage.EffectCount; id++)
        {
            if (only.Count > 0 && !only.Contains(stage.NameOf(id))) continue;
            stage.Show(id);
            stage.Run(SettleSeconds);
            var onKick = At(stage, OnKick, width, height);
            var between = At(stage, BetweenKicks, width, height);
            shots.Add((stage.NameOf(id), onKick, between));
        }
        foreach (var entry in stage.Log.Entries) Console.Error.WriteLine(entry.Text);
        return shots;
    }

    /// <summary>The first frame drawn once the song is <paramref name="sinceKick"/> seconds past a kick.</summary>
    private static SKBitmap At(EffectStage stage, double sinceKick, int width, int height)
    {
        var limit = stage.Now + 2 * KickSong.Period;
        while (stage.Now < limit)
        {
            var phase = stage.Controller.audioSource.Time % KickSong.Period;
            stage.RunFrame();
            if (phase >= sinceKick && phase < sinceKick + 0.04) break;
        }
        return Sheet.Scaled(stage.Capture(), stage.Width, stage.Height, width, height);
    }
}
