using Velora.Platform.Audio;

namespace Velora.Tests.Platform.Audio;

/// <summary>Reading a clip's stored values from an offset, as the analyzer does around the play position.</summary>
public sealed class AudioClipDataTests
{
    [Theory]
    [InlineData(1, 2, 3, new float[] { 3, 4, 5 })]
    [InlineData(1, 4, 4, new float[] { 5, 6, 1, 2 })]          // past the end it goes on from the start, as a loop plays
    [InlineData(1, 7, 2, new float[] { 2, 3 })]                // an offset past the end wraps too
    [InlineData(1, -1, 2, new float[] { 6, 1 })]               // and one below 0
    [InlineData(2, 1, 4, new float[] { 3, 4, 5, 6 })]          // stereo: interleaved values, the offset in frames
    [InlineData(2, 2, 3, new float[] { 5, 6, 1 })]             // a part frame at the end takes its first values
    public void Values_are_read_from_a_frame_offset_wrapping_as_a_looping_clip(int channels, int offset, int count, float[] expected)
    {
        var clip = new AudioClip("counting", [1, 2, 3, 4, 5, 6], channels, 48000);
        var buffer = new float[count];

        Assert.Equal(count, clip.GetData(buffer, offset));
        Assert.Equal(expected, buffer);
    }

    // A decoder hands over a buffer sized from an estimate: what lies past the decoded length is never heard.
    [Fact]
    public void A_clip_on_part_of_a_buffer_ends_and_wraps_where_its_samples_end()
    {
        var clip = new AudioClip("decoded", [1, 2, 3, 4, 0, 0, 0, 0], 4, 2, 48000);
        var buffer = new float[6];

        Assert.Equal(2, clip.Samples);
        Assert.Equal(6, clip.GetData(buffer, 1));
        Assert.Equal([3f, 4f, 1f, 2f, 3f, 4f], buffer);
    }

    [Fact]
    public void An_empty_clip_writes_nothing()
    {
        var buffer = new float[] { 7, 7 };
        Assert.Equal(0, new AudioClip("empty", [], 1, 48000).GetData(buffer, 0));
        Assert.Equal([7f, 7f], buffer);
    }
}
