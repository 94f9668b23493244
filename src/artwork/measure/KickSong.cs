namespace Velora.Artwork.Measure;

/// <summary>
/// A song made to measure the beat by: a low kick on every half second over a quiet pad and a soft tick of
/// hi-hat between kicks, as a WAV file. Its kicks start exactly at whole multiples of <see cref="Period"/>.
/// </summary>
public static class KickSong
{
    public const double Period = 0.5;
    private const int Rate = 48000;

    /// <summary>Writes <paramref name="seconds"/> of the song, 16-bit stereo at 48 kHz, to <paramref name="path"/>.</summary>
    public static void Write(string path, double seconds)
    {
        var frames = (int)(seconds * Rate);
        using var file = new BinaryWriter(File.Create(path));
        var dataBytes = frames * 2 * 2;
        file.Write("RIFF"u8);
        file.Write(36 + dataBytes);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        file.Write((short)1);
        file.Write((short)2);
        file.Write(Rate);
        file.Write(Rate * 4);
        file.Write((short)4);
        file.Write((short)16);
        file.Write("data"u8);
        file.Write(dataBytes);
        var noise = new Random(21);
        for (var n = 0; n < frames; n++)
        {
            var t = n / (double)Rate;
            var sample = (short)(Math.Clamp(Sample(t, noise), -1, 1) * short.MaxValue);
            file.Write(sample);
            file.Write(sample);
        }
    }

    private static double Sample(double t, Random noise)
    {
        var sinceKick = t % Period;
        // The kick: a sine falling from 110 Hz to 50 Hz with a fast decay, the thump the low band hears.
        var kick = 0.9 * Math.Exp(-sinceKick * 9) * Math.Sin(2 * Math.PI * (50 * sinceKick + 2 * (1 - Math.Exp(-sinceKick * 30))));
        // A soft pad (a fifth, at 220 and 330 Hz) and a short hi-hat tick half way between kicks.
        var pad = 0.06 * (Math.Sin(2 * Math.PI * 220 * t) + Math.Sin(2 * Math.PI * 330 * t));
        var sinceHat = (t + Period / 2) % Period;
        var hat = 0.12 * Math.Exp(-sinceHat * 60) * (noise.NextDouble() * 2 - 1);
        return kick + pad + hat;
    }
}
