using System.Globalization;
using System.Text;
using Velora.Platform.Audio;
using Velora.Platform.Runtime;

namespace Velora.Bench;

/// <summary>
/// The words layer's CPU time in milliseconds a frame: all frames, the frames where a lyric line changes (both of
/// its images drawn and uploaded), the frames between (the karaoke sweep and the pulses), and one text changed.
/// </summary>
public sealed record WordsResult(int Texts, Summary FrameMilliseconds, Summary LineChangeMilliseconds, Summary SteadyMilliseconds, Summary TextChangeMilliseconds);

/// <summary>
/// Times the words' own frame work on the studio with the song playing: four texts (two pulsing) and karaoke
/// lyrics whose line changes every second, with word stamps, half of them mixing right-to-left and left-to-right words. The layer's components are ticked here, between the
/// loop's frames, instead of by the loop, so each tick is timed alone.
/// </summary>
public static class WordsBench
{
    private const int TextChanges = 30;

    public static WordsResult Measure(BenchStudio studio, string work, TimeProvider clock, int frames)
    {
        var words = studio.Composed.Bridge.words ?? throw new InvalidOperationException("The scene has no words layer.");
        string[] texts = ["Happy birthday Anna! 🎉", "From all of us ❤️", "शुभ जन्मदिन · عيد ميلاد سعيد", "生日快乐"];
        foreach (var text in texts) words.AddText(text);
        words.SetText("""{"index":0,"font":"display","size":110,"pulse":true}""");
        words.SetText("""{"index":1,"font":"script","pulse":true}""");
        var lyrics = Path.Combine(work, "bench.lrc");
        File.WriteAllText(lyrics, Lrc(600));
        words.SetLyrics(lyrics);
        words.SetLyricsStyle("""{"karaoke":true}""");

        var box = words.lyricsBox;
        var pulses = studio.Scene.Find("WordItems")!.Children.Select(c => c.Children[0].GetComponent<VolumeFollower>()!).Where(p => p.Enabled).ToList();
        IFrameTick[] ticks = [box, .. pulses];
        box.Enabled = false;
        foreach (var pulse in pulses) pulse.Enabled = false;

        var all = new List<double>(frames);
        var changes = new List<double>();
        var steady = new List<double>();
        for (var frame = 0; frame < frames; frame++)
        {
            studio.RunFrame();
            var before = box.CurrentLine;
            var timer = new WallTimer(clock);
            foreach (var tick in ticks) tick.FrameTick();
            var ms = timer.Milliseconds;
            all.Add(ms);
            (ReferenceEquals(before, box.CurrentLine) ? steady : changes).Add(ms);
        }

        var changed = new List<double>(TextChanges);
        for (var i = 0; i < TextChanges; i++)
        {
            var timer = new WallTimer(clock);
            words.SetText($$"""{"index":2,"text":"{{texts[2]}} {{i}}"}""");
            changed.Add(timer.Milliseconds);
        }
        if (changes.Count == 0) throw new InvalidOperationException("No lyric line changed; the song is not playing.");
        return new WordsResult(texts.Length, Summary.Of(all), Summary.Of(changes), Summary.Of(steady), Summary.Of(changed));
    }

    /// <summary>A line a second, each word stamped a quarter second after the one before.</summary>
    private static string Lrc(int seconds)
    {
        var lrc = new StringBuilder();
        // Two of them mix directions, so their sweep lies in pieces.
        string[] lines = ["Happy birthday to you", "Happy birthday يا أحمد 25!", "Dance with me tonight", "שלום Anna, יום הולדת 30 שמח!"];
        for (var s = 0; s < seconds; s++)
        {
            var line = lines[s % lines.Length].Split(' ');
            lrc.Append(Stamp('[', ']', s));
            for (var w = 0; w < line.Length; w++) lrc.Append(Stamp('<', '>', s + w * 0.25)).Append(line[w]).Append(' ');
            lrc.Append('\n');
        }
        return lrc.ToString();
    }

    private static string Stamp(char open, char close, double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{open}{(int)seconds / 60:00}:{seconds % 60:00.00}{close}");
}
