using System.Numerics;
using Velora.Authoring;
using Velora.Platform.Effects;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Tests.Support;

namespace Velora.Tests.Authoring;

/// <summary>The finished effects run at the fastest beat speed, kicked as fast as they follow, and stay within the particle, draw and overdraw budgets.</summary>
public sealed class EffectBudgetTests
{
    private const int MaxLiveParticles = 1500;
    private const int MaxBatches = 12;
    /// <summary>How many times over the effect may cover the frame: each covered pixel is blended again, and smoke's large puffs add up fastest.</summary>
    private const double MaxOverdraw = 3;
    private const float LoudestBeatSpeed = 30;

    [Theory]
    [MemberData(nameof(EffectDataTests.FinishedEffects), MemberType = typeof(EffectDataTests))]
    public void Ten_seconds_at_the_loudest_beat_speed_and_the_fastest_kicks_stay_within_the_particle_batch_and_overdraw_budgets(int id)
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

        // And every kick punch answering kicks as fast as it can follow them: its bursts add to the particles.
        var punches = effect.Object.GetComponentsInChildren<KickPunch>().ToList();

        var most = 0;
        var until = world.Scene.Time.Now + 10;
        var nextKick = world.Scene.Time.Now;
        while (world.Scene.Time.Now < until)
        {
            if (world.Scene.Time.Now >= nextKick)
            {
                foreach (var punch in punches) punch.Kick();
                nextKick += KickPunch.FastestRepeat;
            }
            world.RunFrames(1);
            most = Math.Max(most, systems.Sum(s => s.ParticleCount));
        }

        Assert.InRange(most, systems.Count > 0 ? 1 : 0, MaxLiveParticles);
        Assert.InRange(Overdraw(renderer, effect.Object), 0, MaxOverdraw);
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

    /// <summary>The area the effect's draws of the last frame cover, clipped to the frame, in frames (7.2 by 12.8 units).</summary>
    private static double Overdraw(NullRenderer renderer, SceneObject effect)
    {
        double area = 0;
        foreach (var draw in renderer.SpriteDraws)
        {
            if (draw.Drawable is not Component component || !IsUnder(component.Object, effect)) continue;
            var q = Quad.ForSprite(draw.Sprite, draw.World);
            float w = Vector2.Distance(q.P0, q.P1), h = Vector2.Distance(q.P1, q.P2);
            var centre = (q.P0 + q.P2) / 2;
            // The part inside the frame, as an axis-aligned box of the same size (turned sprites are rare and small).
            var inside = Math.Max(0, Math.Min(centre.X + w / 2, 3.6f) - Math.Max(centre.X - w / 2, -3.6f))
                * Math.Max(0, Math.Min(centre.Y + h / 2, 6.4f) - Math.Max(centre.Y - h / 2, -6.4f));
            area += inside;
        }
        return area / (7.2 * 12.8);
    }

    private static bool IsUnder(SceneObject node, SceneObject root)
    {
        for (var o = node; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }
}
