using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

/// <summary>The picture's grade on the processor, against the grade's definition worked in floating point.</summary>
public sealed class PictureGradeTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    [InlineData(-1f)]
    [InlineData(-3f)]
    public void Grading_blue_first_pixels_is_within_a_step_of_the_definition_and_keeps_alpha(float amount)
    {
        // Enough pixels for the vector loop and an odd tail after it.
        var random = new Random(25);
        var pixels = new byte[(8 * 40 + 3) * 4];
        random.NextBytes(pixels);
        var graded = new byte[pixels.Length];

        PictureGrade.Apply(pixels, graded, amount);

        var worst = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var expected = Definition(pixels[i + 2] / 255f, pixels[i + 1] / 255f, pixels[i] / 255f, amount);
            for (var c = 0; c < 3; c++) worst = Math.Max(worst, Math.Abs(graded[i + 2 - c] - expected[c]));
            Assert.Equal(pixels[i + 3], graded[i + 3]);
        }
        Assert.True(worst <= 1, $"a channel was {worst} steps from the definition");
    }

    /// <summary>Red, green, blue in 0 to 255: grey by Rec.709, mixed towards it, or the flash beyond it.</summary>
    private static int[] Definition(float r, float g, float b, float amount)
    {
        amount = Math.Clamp(amount, -1f, 1f);
        var grey = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float Grade(float c) => amount >= 0
            ? c + (grey - c) * amount
            : (grey + (c - grey) * (1 + 0.6f * -amount)) * (1 + 0.35f * -amount);
        return [.. new[] { r, g, b }.Select(c => (int)MathF.Round(Math.Clamp(Grade(c), 0f, 1f) * 255))];
    }
}
