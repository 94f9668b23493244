using Velora.Artwork;
using Velora.Authoring;
using Velora.Platform.Rendering;
using Velora.Tests.Platform.Rendering;
using Xunit.Abstractions;

namespace Velora.Tests.Authoring;

/// <summary>What the shipped effects draw, measured on the renderer's own pixels.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class EffectLookTests(RaylibWindowFixture window, ITestOutputHelper output)
{
    /// <summary>How much brighter (in its brightest channel, of 255) an effect must make a pixel than another to light it where that one does not.</summary>
    private const int Brighter = 32;

    [WindowFact]
    public void Over_a_black_picture_with_the_song_playing_each_effect_lights_pixels_that_no_other_effect_lights_there()
    {
        var black = Path.Combine(Path.GetTempPath(), $"velora-black-{Guid.NewGuid():N}.png");
        PngFile.Write(black, 90, 160, new byte[90 * 160 * 4].Select((_, i) => i % 4 == 3 ? (byte)255 : (byte)0).ToArray());
        var (names, looks) = window.Run(renderer =>
        {
            // With the demo song playing: some effects only move, spawn or light up with what they hear.
            var song = Path.Combine(RepositoryFiles.Root, "assets", "demo", "demo-song.mp3");
            using var stage = new EffectStage(renderer, AuthoringData.DefaultDirectory, black, song, lowQuality: true);
            var brightness = new List<byte[]>();
            var effectNames = new List<string>();
            for (var id = 0; id < stage.EffectCount; id++)
            {
                // Each photographed at the same moment of its own run, after as long as the host's selection waits and more.
                stage.Show(id);
                stage.Run(1.4);
                var rgba = stage.Capture();
                brightness.Add([.. Enumerable.Range(0, rgba.Length / 4).Select(p => Math.Max(rgba[p * 4], Math.Max(rgba[p * 4 + 1], rgba[p * 4 + 2])))]);
                effectNames.Add(stage.NameOf(id));
            }
            return (effectNames, brightness);
        });
        File.Delete(black);

        Assert.Equal(30, looks.Count);
        var frame = looks[0].Length;
        var faults = new List<string>();
        for (var i = 0; i < looks.Count; i++)
        {
            var nearest = Enumerable.Range(0, looks.Count).Where(j => j != i)
                .Select(j => (Name: names[j], Apart: Enumerable.Range(0, frame).Count(p => looks[i][p] - looks[j][p] >= Brighter)))
                .MinBy(x => x.Apart);
            output.WriteLine($"{names[i]}: nearest {nearest.Name}, {nearest.Apart} px lit apart");
            // At least a thousandth of the frame, some 400 pixels: more than a few stray sparks.
            if (nearest.Apart < frame / 1000) faults.Add($"{names[i]} lights only {nearest.Apart} pixels that {nearest.Name} does not");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
