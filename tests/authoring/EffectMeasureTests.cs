using Velora.Artwork.Measure;
using Velora.Authoring;
using Velora.Tests.Platform.Rendering;
using Xunit.Abstractions;

namespace Velora.Tests.Authoring;

/// <summary>
/// Every effect of the authoring data, drawn by the renderer over a black picture and a bright photo while a kick
/// plays every half second: it answers the kick, it reads on the bright photo without greying it, and it keeps the
/// face region clear; and over a 3:4 picture it stays on the picture, not in the bars around it, and keeps its
/// density there. An effect file added to the data is measured here as it is.
/// </summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class EffectMeasureTests(RaylibWindowFixture window, ITestOutputHelper output)
{
    /// <summary>An effect punches when it is this much brighter or fuller just after a kick than just before the next.</summary>
    private const double Punch = 0.10;

    /// <summary>The share of the effects that punch; the rest are calm ones that still answer the kick.</summary>
    private const double PunchingShare = 0.8;

    private const string Kick = "answers the kick", Bright = "changes 1 % of a bright photo", Grey = "greys at most a quarter of its change",
        Face = "keeps the face region clear", Bars = "keeps out of the bars around a 3:4 photo", Kept = "keeps its density on a 3:4 photo";

    /// <summary>What each effect must meet; calm effects may punch softly but still answer the kick.</summary>
    private static readonly (string Name, Func<EffectMeasure, bool> Holds)[] Measures =
    [
        (Kick, m => m.KickPunch >= 0.03),
        (Bright, m => m.BrightChanged >= 0.01),
        (Grey, m => m.GreyShare <= 0.25),
        (Face, m => m.FaceShare < 0.08),
        // Everything an effect draws, its spawners' copies too, is cut at the picture's edge; the half per cent
        // leaves room for the edge row, which the cut and this measure may round apart.
        (Bars, m => m.BarsShare <= 0.005),
        // Laid out on the picture, an effect's elements are resized by 0.75 on a 3:4 photo and cover the picture
        // about as the whole frame at 0.75 of the density; half is an effect whose elements were cut at its edge,
        // and fuller than the whole frame is one whose elements were not resized with it.
        (Kept, m => m.LetterboxFullness is >= 0.5 and <= 1),
    ];

    /// <summary>The measures that these effects fall short of; kept exact, so an effect mended is taken off here.</summary>
    private static readonly Dictionary<string, string[]> ShortOf = new();

    [WindowFact]
    public void Over_a_black_picture_a_bright_photo_and_a_3x4_picture_with_a_kick_song_every_effect_answers_the_kick_reads_keeps_the_face_clear_and_stays_on_the_picture()
    {
        var measures = window.Run(renderer => EffectMeasurer.MeasureAll(renderer, AuthoringData.DefaultDirectory));
        output.WriteLine(MeasureTable.Format(measures));

        Assert.Equal(AuthoringData.Load(AuthoringData.DefaultDirectory).Effects.Effects.Length, measures.Count);
        var faults = new List<string>();
        foreach (var m in measures)
        {
            var missed = Measures.Where(x => !x.Holds(m)).Select(x => x.Name).ToArray();
            var expected = ShortOf.GetValueOrDefault(m.Name, []);
            foreach (var name in missed.Except(expected)) faults.Add($"{m.Name} no longer {name}");
            foreach (var name in expected.Except(missed)) faults.Add($"{m.Name} now {name}: take it off the list");
        }
        var punching = measures.Count(m => m.KickPunch >= Punch);
        if (punching < PunchingShare * measures.Count) faults.Add($"only {punching} of {measures.Count} effects punch on the kick");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
