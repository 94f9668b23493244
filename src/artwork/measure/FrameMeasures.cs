namespace Velora.Artwork.Measure;

/// <summary>How much light a frame holds, and how a frame differs from the photo alone; frames are RGBA rows.</summary>
public static class FrameMeasures
{
    /// <summary>A pixel whose brightest channel is at least this (of 255) counts as lit over a black picture.</summary>
    public const int Lit = 32;
    /// <summary>A pixel counts as changed when one of its channels moved this much (of 255) from the photo's.</summary>
    public const int Visible = 16;
    /// <summary>A changed pixel whose light fell at least this much (of 255)...</summary>
    private const int Darker = 6;
    /// <summary>...and whose colour (its channels' spread) grew by less than this share of that fall turned greyer: a
    /// grey or black shade darkens with no colour, while a shadow of a saturated hue, however faint, brings colour
    /// in proportion.</summary>
    private const double ColourPerDarkening = 0.3;

    /// <summary>The mean brightness (brightest channel, 0 to 1) and the share of lit pixels.</summary>
    public static (double Brightness, double Fullness) Light(ReadOnlySpan<byte> rgba)
    {
        long sum = 0, lit = 0;
        var pixels = rgba.Length / 4;
        for (var p = 0; p < pixels; p++)
        {
            var max = Math.Max(rgba[p * 4], Math.Max(rgba[p * 4 + 1], rgba[p * 4 + 2]));
            sum += max;
            if (max >= Lit) lit++;
        }
        return (sum / 255.0 / pixels, lit / (double)pixels);
    }

    /// <summary>
    /// Of the whole frame, the share of pixels changed from <paramref name="photo"/>; of those, the share that
    /// turned darker and greyer (a grey halo, grime on a bright photo); and of the middle third of the frame both
    /// ways (where a face is), the share changed.
    /// </summary>
    public static Change Compare(ReadOnlySpan<byte> photo, ReadOnlySpan<byte> frame, int width, int height)
    {
        long changed = 0, grey = 0, face = 0, faceArea = 0;
        for (var y = 0; y < height; y++)
        {
            var inFaceRow = y >= height / 3 && y < height * 2 / 3;
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                var inFace = inFaceRow && x >= width / 3 && x < width * 2 / 3;
                if (inFace) faceArea++;
                int r0 = photo[i], g0 = photo[i + 1], b0 = photo[i + 2], r = frame[i], g = frame[i + 1], b = frame[i + 2];
                if (Math.Abs(r - r0) < Visible && Math.Abs(g - g0) < Visible && Math.Abs(b - b0) < Visible) continue;
                changed++;
                if (inFace) face++;
                var fall = Luma(r0, g0, b0) - Luma(r, g, b);
                if (fall >= Darker && Chroma(r, g, b) - Chroma(r0, g0, b0) < ColourPerDarkening * fall) grey++;
            }
        }
        var pixels = (double)width * height;
        return new Change(changed / pixels, changed == 0 ? 0 : grey / (double)changed, faceArea == 0 ? 0 : face / (double)faceArea);
    }

    /// <summary>
    /// Of the pixels changed from <paramref name="photo"/>, how many there are, and how many lie outside the rows
    /// <paramref name="pictureTop"/> to <paramref name="pictureBottom"/> (excluded) that a letterboxed picture covers:
    /// in the bars above and below it.
    /// </summary>
    public static (long Changed, long InBars) ChangeInBars(ReadOnlySpan<byte> photo, ReadOnlySpan<byte> frame, int width, int height, int pictureTop, int pictureBottom)
    {
        long changed = 0, inBars = 0;
        for (var y = 0; y < height; y++)
        {
            var bar = y < pictureTop || y >= pictureBottom;
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                if (Math.Abs(frame[i] - photo[i]) < Visible && Math.Abs(frame[i + 1] - photo[i + 1]) < Visible && Math.Abs(frame[i + 2] - photo[i + 2]) < Visible) continue;
                changed++;
                if (bar) inBars++;
            }
        }
        return (changed, inBars);
    }

    private static int Luma(int r, int g, int b) => (r * 299 + g * 587 + b * 114) / 1000;

    private static int Chroma(int r, int g, int b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
}

/// <summary>What an effect changed over a photo: shares of the frame, of that change, and of the face region.</summary>
public readonly record struct Change(double Changed, double Grey, double Face);
