namespace Velora.Platform.Audio;

/// <summary>Copies clip frames into an output block of another channel count, scaled by a gain.</summary>
internal static class ChannelLayout
{
    /// <summary>
    /// A mono clip goes to every output channel; a mono output gets the average of the clip's channels;
    /// otherwise output channel n takes clip channel n (the last one when the clip has fewer).
    /// </summary>
    public static void Convert(ReadOnlySpan<float> source, int sourceChannels, Span<float> destination, int destinationChannels, int frames, float gain)
    {
        if (sourceChannels == destinationChannels)
        {
            var n = frames * sourceChannels;
            for (var i = 0; i < n; i++) destination[i] = source[i] * gain;
        }
        else if (destinationChannels == 1)
        {
            var scale = gain / sourceChannels;
            for (var f = 0; f < frames; f++)
            {
                float sum = 0;
                var frame = source.Slice(f * sourceChannels, sourceChannels);
                foreach (var v in frame) sum += v;
                destination[f] = sum * scale;
            }
        }
        else
        {
            for (var f = 0; f < frames; f++)
                for (var c = 0; c < destinationChannels; c++)
                    destination[f * destinationChannels + c] = source[f * sourceChannels + Math.Min(c, sourceChannels - 1)] * gain;
        }
    }
}
