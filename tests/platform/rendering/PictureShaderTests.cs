using System.Numerics;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

/// <summary>
/// The picture's shader, drawn for real under X: colour, black and white, and the beat flash, both as the renderer
/// draws an untinted picture (a copy graded on the processor) and as the shader itself draws one under a tint.
/// </summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class PictureShaderTests(RaylibWindowFixture window)
{
    private const int TargetWidth = 90, TargetHeight = 160;

    // A muted orange, so the flash can brighten and saturate it without clamping. Its Rec.709 luma is 101.4.
    private static readonly byte[] Orange = [120, 100, 60];

    /// <summary>Amount → the expected colour, worked out by hand from the grade's definition.</summary>
    private static readonly (float Amount, byte[] Expected)[] Cases =
    [
        (0f, [120, 100, 60]),   // the picture's own colours
        (0.5f, [111, 101, 81]), // half way to grey
        (1f, [101, 101, 101]),  // black and white
        (-0.5f, [148, 117, 56]), // half a flash: 30 % more saturated, 17.5 % brighter
        (-1f, [177, 134, 47]),  // a full flash: 60 % more saturated, 35 % brighter
        (-3f, [177, 134, 47]),  // beyond −1 holds the full flash
    ];

    // Red a hair under one: the same byte in the vertex, but a tint the graded copies do not stand in for.
    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.999f)]
    public void The_picture_shader_grades_by_effect_amount_without_being_registered(float red)
    {
        var pixels = window.Run(renderer =>
        {
            var world = new RenderingScene(renderer);
            var target = renderer.CreateRenderTarget("view", TargetWidth, TargetHeight);
            world.AddCamera(target, orthographicSize: 0.8f);
            // 2 px at 20 px per unit: 0.1 units, 10 target pixels, side by side 0.14 units apart.
            var picture = Sprite.Create(world.Solid("picture", 2, 2, Orange[0], Orange[1], Orange[2]), new RectI(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 20);
            for (var i = 0; i < Cases.Length; i++)
            {
                var sprite = world.AddSprite($"amount {Cases[i].Amount}", picture, new Vector2(CaseX(i), 0));
                sprite.Color = new Color(red, 1, 1);
                sprite.Material = new Material(PictureShader.Name);
                sprite.Material.SetFloat(PictureShader.EffectAmount, Cases[i].Amount);
            }
            world.Scene.Start();
            renderer.Render(world.Scene);
            var read = new byte[TargetWidth * TargetHeight * 4];
            renderer.ReadPixels(target, read);
            target.Dispose();
            return read;
        });

        var failures = new List<string>();
        for (var i = 0; i < Cases.Length; i++)
        {
            var x = (int)MathF.Round(TargetWidth / 2f + CaseX(i) * 100);
            var actual = pixels.AsSpan((TargetHeight / 2 * TargetWidth + x) * 4, 4).ToArray();
            var (amount, expected) = Cases[i];
            if (actual[3] != 255 || expected.Where((e, c) => Math.Abs(e - actual[c]) > 2).Any())
                failures.Add($"amount {amount}: expected ({string.Join(", ", expected)}, 255), was ({string.Join(", ", actual)})");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.DoesNotContain(window.Log.Entries, e => e.Level != LogLevel.Info && e.Text.Contains(PictureShader.Name));
    }

    [WindowFact]
    public void A_picture_whose_grade_changes_from_frame_to_frame_shows_each_frames_grade()
    {
        // Held, changed, back and forth: more frames than the copies it turns through, each grade twice running.
        int[] order = [2, 2, 1, 4, 4, 0, 2, 3, 5, 1, 1];
        var seen = window.Run(renderer =>
        {
            var world = new RenderingScene(renderer);
            using var target = renderer.CreateRenderTarget("view", TargetWidth, TargetHeight);
            world.AddCamera(target, orthographicSize: 0.8f);
            var picture = Sprite.Create(world.Solid("picture", 2, 2, Orange[0], Orange[1], Orange[2]), new RectI(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 20);
            var sprite = world.AddSprite("picture", picture);
            sprite.Material = new Material(PictureShader.Name);
            world.Scene.Start();
            var read = new byte[TargetWidth * TargetHeight * 4];
            var centre = (TargetHeight / 2 * TargetWidth + TargetWidth / 2) * 4;
            var colours = new List<byte[]>();
            foreach (var i in order)
            {
                sprite.Material.SetFloat(PictureShader.EffectAmount, Cases[i].Amount);
                renderer.Render(world.Scene);
                renderer.ReadPixels(target, read);
                colours.Add(read[centre..(centre + 3)]);
            }
            return colours;
        });

        var wrong = order.Select((i, frame) => (Frame: frame, Cases[i].Amount, Expected: Cases[i].Expected, Seen: seen[frame]))
            .Where(f => f.Expected.Where((e, c) => Math.Abs(e - f.Seen[c]) > 2).Any())
            .Select(f => $"frame {f.Frame}, amount {f.Amount}: expected ({string.Join(", ", f.Expected)}), was ({string.Join(", ", f.Seen)})");
        Assert.Empty(wrong);
    }

    private static float CaseX(int i) => -0.35f + i * 0.14f;
}
