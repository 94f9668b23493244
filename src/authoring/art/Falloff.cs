namespace Velora.Authoring.Art;

/// <summary>The soft profiles the effect textures are built from.</summary>
internal static class Falloff
{
    public static float Gaussian(float distance, float sigma) => MathF.Exp(-distance * distance / (2 * sigma * sigma));

    /// <summary>0 at or below <paramref name="edge0"/>, 1 at or above <paramref name="edge1"/>, smooth between.</summary>
    public static float SmoothStep(float edge0, float edge1, float value)
    {
        var t = Math.Clamp((value - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// 1 inside, falling to 0 over the last <paramref name="margin"/> pixels before the image's border, so gaussian
    /// tails end in true transparency and a clamped sprite never shows a hard edge.
    /// </summary>
    public static float Window(float x, float y, int width, int height, float margin)
    {
        var toSide = width / 2f - MathF.Abs(x);
        var toTopOrBottom = height / 2f - MathF.Abs(y);
        return SmoothStep(0.5f, margin, MathF.Min(toSide, toTopOrBottom));
    }

    /// <summary>Combines two lights the way light adds up without passing 1.</summary>
    public static float Screen(float a, float b) => 1 - (1 - a) * (1 - b);

    /// <summary>Distance from (x, y) to the segment from (ax, ay) to (bx, by).</summary>
    public static float ToSegment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = x - (ax + t * dx), ey = y - (ay + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
