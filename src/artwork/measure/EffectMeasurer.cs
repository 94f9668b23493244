using Velora.Authoring;
using System.Diagnostics;
using Velora.Platform.Rendering;

namespace Velora.Artwork.Measure;

/// <summary>
/// Measures every effect of the authoring data (<see cref="EffectMeasure"/>) on three stages of our own making:
/// a black picture, a bright daylight photo and a black 3:4 picture, all with <see cref="KickSong"/> playing.
/// </summary>
public static class EffectMeasurer
{
    private const double SongSeconds = 4;
    /// <summary>The song's level is measured over its first play-through; effects are shown after that.</summary>
    private const double CalibrationSeconds = SongSeconds + 0.3;
    /// <summary>Past the selection's wait, a prewarm's settling and the first kicks.</summary>
    private const double SettleSeconds = 1.2;
    private const int KicksMeasured = 4;
    private const double AfterKick = 0.15, BeforeNextFrom = KickSong.Period - 0.2;
    /// <summary>The picture that is not 9:16: 3:4, as a phone's camera takes them.</summary>
    private const int LetterboxedWidth = 270, LetterboxedHeight = 360;
    private const int TimedFrames = 20, ComparedFrames = 8, FramesBetweenComparisons = 4;

    /// <param name="renderer">One that reads its targets back: the raylib renderer, in a window or a hidden one.</param>
    /// <param name="only">Measures only the effects whose names start with this.</param>
    public static IReadOnlyList<EffectMeasure> MeasureAll(IRenderer renderer, string authoringDirectory, bool lowQuality = true, string? only = null)
    {
        var folder = Directory.CreateTempSubdirectory("velora-measure-");
        try
        {
            var song = Path.Combine(folder.FullName, "kicks.wav");
            KickSong.Write(song, SongSeconds);
            var black = Path.Combine(folder.FullName, "black.png");
            Picture.SavePng(black, 270, 480, canvas => canvas.Clear(SkiaSharp.SKColors.Black));
            var bright = Path.Combine(folder.FullName, "bright.jpg");
            Picture.SaveJpeg(bright, BrightPicture.Width, BrightPicture.Height, BrightPicture.Draw);

            var punches = new Dictionary<string, (double Punch, double Fullness)>();
            using (var stage = new EffectStage(renderer, authoringDirectory, black, song, lowQuality))
            {
                stage.Run(CalibrationSeconds);
                foreach (var id in Chosen(stage, only)) punches[stage.NameOf(id)] = KickPunch(stage, id);
            }
            var letterbox = new Dictionary<string, (double InBars, double Fullness)>();
            // Black, as dark as the bars: light shows alike on the photo and beside it, so only where it falls counts.
            var letterboxed = Path.Combine(folder.FullName, "black-3x4.png");
            Picture.SavePng(letterboxed, LetterboxedWidth, LetterboxedHeight, canvas => canvas.Clear(SkiaSharp.SKColors.Black));
            using (var stage = new EffectStage(renderer, authoringDirectory, letterboxed, song, lowQuality))
            {
                stage.Run(CalibrationSeconds);
                var photo = stage.Capture();
                foreach (var id in Chosen(stage, only)) letterbox[stage.NameOf(id)] = Letterboxed(stage, id, photo);
            }
            var measures = new List<EffectMeasure>();
            using (var stage = new EffectStage(renderer, authoringDirectory, bright, song, lowQuality))
            {
                stage.Run(CalibrationSeconds);
                var photo = stage.Capture();
                foreach (var id in Chosen(stage, only))
                {
                    var (change, cpu) = OverPhoto(stage, id, photo);
                    var name = stage.NameOf(id);
                    var (punch, fullness) = punches[name];
                    var (inBars, fullnessOnPicture) = letterbox[name];
                    measures.Add(new EffectMeasure(name, punch, change.Changed, change.Grey, change.Face, inBars,
                        fullness > 0 ? fullnessOnPicture / fullness : 1, cpu));
                }
            }
            return measures;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static IEnumerable<int> Chosen(EffectStage stage, string? only) =>
        Enumerable.Range(0, stage.EffectCount).Where(id => only == null || stage.NameOf(id).StartsWith(only, StringComparison.Ordinal));

    /// <summary>
    /// The light of the frames just after each kick over that of the frames just before the next, less 1; and the
    /// share of the frame lit, over all those frames.
    /// </summary>
    private static (double Punch, double Fullness) KickPunch(EffectStage stage, int id)
    {
        stage.Show(id);
        stage.Run(SettleSeconds);
        double afterLight = 0, afterFill = 0, beforeLight = 0, beforeFill = 0;
        int afterFrames = 0, beforeFrames = 0;
        var until = stage.Now + KicksMeasured * KickSong.Period;
        while (stage.Now < until)
        {
            // Where the song was when this frame's sound was heard: the phase since the last kick.
            var phase = stage.Controller.audioSource.Time % KickSong.Period;
            stage.RunFrame();
            if (phase >= AfterKick && phase < BeforeNextFrom) continue;
            var (light, fill) = FrameMeasures.Light(stage.Capture());
            if (phase < AfterKick)
            {
                afterLight += light;
                afterFill += fill;
                afterFrames++;
            }
            else
            {
                beforeLight += light;
                beforeFill += fill;
                beforeFrames++;
            }
        }
        if (afterFrames == 0 || beforeFrames == 0) return (0, 0);
        var punch = Math.Max(Gain(afterLight / afterFrames, beforeLight / beforeFrames), Gain(afterFill / afterFrames, beforeFill / beforeFrames));
        return (punch, (afterFill + beforeFill) / (afterFrames + beforeFrames));
    }

    /// <summary>How much more <paramref name="after"/> is than <paramref name="before"/>; from nothing to something counts as doubling.</summary>
    private static double Gain(double after, double before) =>
        before > 1e-6 ? after / before - 1 : after > 1e-6 ? 1 : 0;

    /// <summary>
    /// Over the black 3:4 picture, which the frame shows full width with bars above and below, over frames a few
    /// apart: the share of all the effect's change that lies in the bars, and the share of the picture's own
    /// rectangle lit.
    /// </summary>
    private static (double InBars, double Fullness) Letterboxed(EffectStage stage, int id, byte[] photo)
    {
        stage.Show(id);
        stage.Run(SettleSeconds);
        var pictureRows = (int)Math.Round(stage.Width * (double)LetterboxedHeight / LetterboxedWidth);
        var top = (stage.Height - pictureRows) / 2;
        long changed = 0, inBars = 0;
        double fullness = 0;
        for (var n = 0; n < ComparedFrames; n++)
        {
            for (var f = 0; f < FramesBetweenComparisons; f++) stage.RunFrame();
            var frame = stage.Capture();
            var (c, b) = FrameMeasures.ChangeInBars(photo, frame, stage.Width, stage.Height, top, top + pictureRows);
            changed += c;
            inBars += b;
            var rowBytes = stage.Width * 4;
            fullness += FrameMeasures.Light(frame.AsSpan(top * rowBytes, pictureRows * rowBytes)).Fullness;
        }
        return (changed == 0 ? 0 : inBars / (double)changed, fullness / ComparedFrames);
    }

    /// <summary>The change over the photo, averaged over frames a few apart, and the processor time of a frame.</summary>
    private static (Change Change, double CpuMs) OverPhoto(EffectStage stage, int id, byte[] photo)
    {
        stage.Show(id);
        stage.Run(SettleSeconds);
        var started = Process.GetCurrentProcess().TotalProcessorTime;
        for (var f = 0; f < TimedFrames; f++) stage.RunFrame();
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - started).TotalMilliseconds / TimedFrames;
        double changed = 0, grey = 0, face = 0;
        for (var n = 0; n < ComparedFrames; n++)
        {
            for (var f = 0; f < FramesBetweenComparisons; f++) stage.RunFrame();
            var c = FrameMeasures.Compare(photo, stage.Capture(), stage.Width, stage.Height);
            changed += c.Changed;
            // The grey share of all the frames' change together, so a frame that changed little weighs little.
            grey += c.Grey * c.Changed;
            face += c.Face;
        }
        return (new Change(changed / ComparedFrames, changed == 0 ? 0 : grey / changed, face / ComparedFrames), cpu);
    }
}
