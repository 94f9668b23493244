/*
 * Plays a generated, looping song to each listed effect and checks that the effect reacts without
 * an error being logged, then that selecting effect 0 deactivates the driven children. Each case
 * pairs an effect's name with the behaviour type that must sit on one of its direct children. Pose
 * turns transforms and light intensities into one string, so a snapshot from before the selection
 * can be compared with one taken two seconds into the song.
 */
using Velora.Platform.Audio;
using Velora.Platform.Effects;
using Velora.Platform.Logging;
using Velora.Platform.Runtime;
using Velora.Tests.Support;

namespace Velora.Tests.Authoring;

/// <summary>The shipped effects built on the analyzer behaviours and the waveform rows, under a loud generated song.</summary>
[Collection(StudioCollection.Name)]
public sealed class AudioEffectTests
{
    public static TheoryData<string, Type> AudioEffects => new()
    {
        { "General_2", typeof(ManipulateByAudio) },
        { "Love_2", typeof(DimLightByAudio) },
        { "Birthday_3", typeof(SpawnByFrequencyRange) },
        { "Birthday_4", typeof(ObjectScaleWaveform) },
        { "Festival_4", typeof(SpawnByLoudness) },
        { "Neon_1", typeof(SpectrumBarVisualizer) },
        { "Neon_4", typeof(ObjectPositionWaveform) },
    };

    /// <summary>Their effect ids, for the budget tests.</summary>
    public static readonly int[] Ids = [2, 7, 13, 14, 19, 21, 24];

    public static TheoryData<int> AudioEffectIds => [.. Ids];

    [Theory]
    [MemberData(nameof(AudioEffects))]
    public void An_audio_effect_answers_a_loud_song_and_stops_with_its_effect(string name, Type behaviour)
    {
        using var studio = new Studio();
        var c = studio.Controller;
        var id = c.allEffects.FindIndex(e => e.Object.Name == name);
        // Keeps Ids in step with the names: Love_2 must sit at 5 + 2 = 7. An unknown name gives
        // -1, which fails here before it is used as an index.
        Assert.Contains(id, Ids);
        var effect = c.allEffects[id].Object;
        var driven = effect.Children.Where(child => child.Components.Any(behaviour.IsInstanceOfType)).ToList();
        Assert.NotEmpty(driven);
        var before = Pose(effect);

        c.SelectEffect(id);
        c.audioSource.Clip = Thumps(4);
        c.audioSource.Loop = true;
        c.audioSource.Play();
        studio.World.RunSeconds(2);

        Assert.DoesNotContain(studio.World.Log.Entries, e => e.Level == LogLevel.Error);
        // Spawners are judged by their live copies, and one driven child with a copy is enough.
        if (behaviour.IsSubclassOf(typeof(AudioSpawner)))
            Assert.Contains(driven, d => d.GetComponent<AudioSpawner>()!.LiveCopies > 0);
        else
            Assert.NotEqual(before, Pose(effect));

        c.SelectEffect(0);
        Assert.All(driven, d => Assert.False(d.ActiveInHierarchy));
    }

    /// <summary>Where everything under the effect is and how bright its lights are.</summary>
    private static string Pose(SceneObject effect) => string.Join(";", effect.SelfAndDescendants().Select(o =>
        $"{o.Transform.Position}{o.Transform.LocalScale}{o.Transform.LocalRotation}{o.GetComponent<Light2D>()?.intensity}"));

    /// <summary>A near full-scale 60 Hz thump every half second over a quiet 1 kHz tone: loud, with bass hits and a middle.</summary>
    private static AudioClip Thumps(int seconds)
    {
        const int rate = 48000;
        var data = new float[seconds * rate * 2];
        for (var n = 0; n < seconds * rate; n++)
        {
            var t = n / (float)rate;
            // The peaks add up to at most 0.85 + 0.15 = 1, so the samples stay within full scale.
            // Each thump decays to about 2% (e to the -4) before the next.
            var v = 0.85f * MathF.Exp(-(t % 0.5f) * 8) * MathF.Sin(2 * MathF.PI * 60 * t) + 0.15f * MathF.Sin(2 * MathF.PI * 1000 * t);
            data[2 * n] = data[2 * n + 1] = v;
        }
        return new AudioClip("thumps", data, 2, rate);
    }
}
