using System.Numerics;
using Velora.Authoring;
using Velora.Platform.Effects;
using Velora.Platform.Effects.Animation;
using Velora.Tests.Support;

namespace Velora.Tests.Authoring;

/// <summary>How the shipped effects move: nothing that loops jumps when it starts over.</summary>
public sealed class EffectMotionTests
{
    [Fact]
    public void Every_looping_animation_eases_back_to_its_start_or_hands_over_to_another_instead_of_snapping()
    {
        using var world = new TestWorld();
        var composed = SceneBuilder.Build(world.Scene, AuthoringData.Load(AuthoringData.DefaultDirectory));

        var jumps = new List<string>();
        foreach (var effect in composed.Controller.allEffects)
        {
            var loops = effect.Object.GetComponentsInChildren<Animator>().Where(a => a.clip is { Loop: LoopMode.Loop }).ToList();
            foreach (var animator in loops)
            {
                var clip = animator.clip!;
                // A conveyor (grid rows running on) ends each item where another starts, as that one starts.
                var successors = loops.Where(other => other != animator && Near(Start(other), End(animator))).ToList();
                var vanishes = clip.Alpha is { Length: > 0 } alpha && alpha[^1].Value[0] == 0;
                foreach (var (track, keys) in Tracks(clip))
                {
                    if (keys[0].Value.SequenceEqual(keys[^1].Value) || vanishes) continue;
                    if (track == "rotation" && WholeTurnsApart(keys[0].Value, keys[^1].Value)) continue;
                    if (successors.Any(s => track == "position" || Tracks(s.clip!).Any(t => t.Name == track && t.Keys[0].Value.SequenceEqual(keys[^1].Value)))) continue;
                    jumps.Add($"{effect.Object.Name}/{animator.Object.Name} {track}");
                }
            }
        }

        Assert.True(jumps.Count == 0, string.Join(", ", jumps));
    }

    private static IEnumerable<(string Name, Keyframe[] Keys)> Tracks(AnimationClip clip) =>
        new[] { ("position", clip.Position), ("scale", clip.Scale), ("rotation", clip.Rotation), ("color", clip.Color), ("alpha", clip.Alpha) }
            .Where(t => t.Item2 is { Length: > 0 })
            .Select(t => (t.Item1, t.Item2!));

    private static Vector2 Start(Animator a) => Offset(a, 0);

    private static Vector2 End(Animator a) => Offset(a, ^1);

    /// <summary>Where the clip puts its object at a key, from the object's authored place (the scene is not started, so that is its place now).</summary>
    private static Vector2 Offset(Animator a, Index key)
    {
        var place = new Vector2(a.Transform.LocalPosition.X, a.Transform.LocalPosition.Y);
        return a.clip!.Position is { Length: > 0 } p ? place + new Vector2(p[key].Value[0], p[key].Value[1]) : place;
    }

    /// <summary>A turn that ends whole circles from where it began looks the same when it starts over.</summary>
    private static bool WholeTurnsApart(float[] a, float[] b) =>
        a.Length == b.Length && a.Zip(b).All(p => MathF.Abs(MathF.IEEERemainder(p.First - p.Second, 360)) < 1e-3f);

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
}
