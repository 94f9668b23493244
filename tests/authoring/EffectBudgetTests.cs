using Velora.Authoring;
using Velora.Platform.Effects;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Tests.Support;

namespace Velora.Tests.Authoring;

/// <summary>The finished effects run at the fastest beat speed and stay within the particle and draw budgets.</summary>
public sealed class EffectBudgetTests
{
    private const int MaxLiveParticles = 1500;
    private const int MaxBatches = 12;
    private const float LoudestBeatSpeed = 30;

    [Theory]
    [MemberData(nameof(EffectDataTests.FinishedEffects), MemberType = typeof(EffectDataTests))]
    [MemberData(nameof(AudioEffectTests.AudioEffectIds), MemberType = typeof(AudioEffectTests))]
    public void Ten_seconds_at_the_loudest_beat_speed_stay_within_the_particle_and_batch_budgets(int id)
    {
        var renderer = new NullRenderer();
        using var world = new TestWorld(renderer: renderer);
        var composed = SceneBuilder.Build(world.Scene, AuthoringData.Load(AuthoringData.DefaultDirectory));
        world.Start();
        var effect = composed.Controller.allEffects[id];
        composed.Controller.SelectEffect(id);
        // Every system, listed for the beat or not; with no song playing the beat step leaves the speeds alone.
        var systems = effect.Object.GetComponentsInChildren<ParticleSystem>().ToList();
        foreach (var system in systems) system.PlaybackSpeed = LoudestBeatSpeed;

        var most = 0;
        var until = world.Scene.Time.Now + 10;
        while (world.Scene.Time.Now < until)
        {
            world.RunFrames(1);
            most = Math.Max(most, systems.Sum(s => s.ParticleCount));
        }

        Assert.InRange(most, 1, MaxLiveParticles);
        Assert.InRange(Batches(renderer, effect.Object), 1, MaxBatches);
    }

    /// <summary>Runs of the effect's draws in the last frame that share a texture and blend, as the sprite batch joins them.</summary>
    private static int Batches(NullRenderer renderer, SceneObject effect)
    {
        var batches = 0;
        (Texture, BlendMode)? last = null;
        foreach (var draw in renderer.SpriteDraws)
        {
            if (draw.Drawable is not Component component || !IsUnder(component.Object, effect))
            {
                last = null; // another object's draw between two of the effect's ends the batch
                continue;
            }
            var key = (draw.Sprite.Texture, draw.Material.Blend);
            if (key != last) batches++;
            last = key;
        }
        return batches;
    }

    private static bool IsUnder(SceneObject node, SceneObject root)
    {
        for (var o = node; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }
}
