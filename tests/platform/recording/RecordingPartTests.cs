/*
 * Records one labelled picture sequence and tone as a whole, as separate picture pieces and as
 * sound alone, then checks that the joined pieces decode to the same frames and samples. Record
 * drives a fresh RecorderHarness for each recording and keeps the finished file in the test's work
 * folder, where Join has ffmpeg copy the streams together. Finish has to come before the wait for
 * the outcome, and the file has to be moved before the harness is disposed.
 */
using System.Diagnostics;
using Velora.Platform.Recording;

namespace Velora.Tests.Platform.Recording;

/// <summary>A recording made in pieces by separate recorders, joined without re-encoding.</summary>
public sealed class RecordingPartTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("velora-pieces-").FullName;
    private static readonly RecordingParameters Small = new(64, 64, SampleRate: 48000, Channels: 2);
    private const int Frames = 300;

    [Fact]
    public void Pieces_cut_at_keyframes_join_into_the_frames_and_sound_of_the_whole_made_as_one_piece()
    {
        RecordingPart[] pieces = [RecordingPart.Frames(0, 90), RecordingPart.Frames(90, 180), RecordingPart.Frames(180, long.MaxValue)];
        var whole = Record(RecordingPart.Frames(0, long.MaxValue), 0, Frames);
        // The open end is cut to the 300 frames fed, so the counts are 90, 90 and 300 - 180 = 120.
        // ToList makes the recordings here, once, in joining order.
        var made = pieces.Select(piece => Record(piece, (int)piece.FirstFrame, (int)Math.Min(piece.EndFrame, Frames) - (int)piece.FirstFrame)).ToList();
        var sound = Record(RecordingPart.SoundOnly, 0, Frames);
        var single = Record(null, 0, Frames);

        Assert.All(made.Append(whole), path => Assert.Equal(["video"], RecordedFile.Streams(path).Select(s => s["codec_type"])));
        Assert.Equal(["90", "90", "120"], made.Select(path => RecordedFile.Streams(path).Single()["nb_read_packets"]));
        Assert.Equal(["audio"], RecordedFile.Streams(sound).Select(s => s["codec_type"]));
        var joined = Join(made, sound);
        var frames = RecordedFile.Frames(joined, 64, 64);
        Assert.Equal(Frames, frames.Count);
        Assert.Equal(RecordedFile.Frames(whole, 64, 64), frames);
        // The picture changes every frame, so equal frames are each piece's own, in their places.
        Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // Two identical runs must give equal samples first, or a difference in the joined sound
        // could come from the encoder and not from the join.
        var again = Record(null, 0, Frames);
        Assert.Equal(RecordedFile.Samples(single), RecordedFile.Samples(again));
        Assert.Equal(RecordedFile.Samples(single), RecordedFile.Samples(joined));
    }

    /// <summary>
    /// In turn: a start below zero, an empty range, and a range of 90 frames that starts between
    /// keyframes.
    /// </summary>
    [Theory]
    [InlineData(-90L, 90L)]
    [InlineData(90L, 90L)]
    [InlineData(45L, 135L)]   // not on a keyframe
    public void A_piece_that_could_not_be_joined_is_refused_before_anything_starts(long first, long end)
    {
        Assert.Throws<ArgumentException>(() => (Small with { Part = RecordingPart.Frames(first, end) }).Validate());
    }

    /// <summary>The frames from <paramref name="first"/> on, each labelled with its number, and their sound, into one recording.</summary>
    private string Record(RecordingPart? part, int first, int count)
    {
        using var run = new RecorderHarness(Small with { Part = part }, preset: FfmpegMp4Recorder.DefaultPreset);
        var p = run.Recorder.Parameters;
        var perFrame = p.SampleRate / p.FrameRate;
        var block = new float[perFrame * p.Channels];
        // Starts at 0 even for a later piece: the recorder is given the sound from the beginning,
        // and only pictures before the piece are left out.
        for (var f = 0; f < first + count; f++)
        {
            for (var i = 0; i < block.Length; i++) block[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * (f * perFrame + i / p.Channels) / p.SampleRate);
            // Widened to long before multiplying, as the nanosecond product soon outgrows an int.
            run.Recorder.CommitSamples(block, (long)f * perFrame * 1_000_000_000 / p.SampleRate);
            if (f < first || part is { Sound: true }) continue;
            var frame = run.Recorder.AcquireFrame();
            // 251 is prime, so neighbouring frames never share a label, and the remainder fits a
            // byte: frame 7 gives 259 % 251 = 8.
            run.Renderer.Label(frame, (byte)(f * 37 % 251));
            run.Recorder.CommitFrame(frame, f * 1_000_000_000L / p.FrameRate);
        }
        run.Recorder.Finish();
        var (complete, path) = run.Outcome();
        Assert.True(complete, path);
        // Named by the number of files already there, which stays unique as none is removed: after
        // six recordings, the list and the joined file, the next is 8.mp4.
        var kept = Path.Combine(work, $"{Directory.EnumerateFiles(work).Count()}.mp4");
        File.Move(path, kept);
        return kept;
    }

    private string Join(IReadOnlyList<string> pictures, string sound)
    {
        var list = Path.Combine(work, "pieces.txt");
        File.WriteAllLines(list, pictures.Select(path => $"file '{path}'"));
        var joined = Path.Combine(work, "joined.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var argument in new[] { "-v", "error", "-nostdin", "-f", "concat", "-safe", "0", "-i", list, "-i", sound,
                     "-map", "0:v:0", "-map", "1:a:0", "-c", "copy", joined })
            info.ArgumentList.Add(argument);
        using var ffmpeg = Process.Start(info)!;
        // Read to the end before waiting, or ffmpeg could block on a full error pipe and never
        // exit.
        var errors = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        Assert.True(ffmpeg.ExitCode == 0, errors);
        return joined;
    }

    public void Dispose() => Directory.Delete(work, recursive: true);
}
