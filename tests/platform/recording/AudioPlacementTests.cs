using Velora.Platform.Recording;

namespace Velora.Tests.Platform.Recording;

public class AudioPlacementTests
{
    // At 1000 Hz one sample is one millisecond. Blocks are "start-ms:length"; block n holds the value n (1, 2, …),
    // silence is 0, and the expected text is the track.
    [Theory]
    [InlineData(0, "0:4 4:4", "11112222")]
    [InlineData(0, "0:4 6:2", "11110022")]       // gap: silence
    [InlineData(0, "0:4 2:4", "111122")]         // overlap: the first two samples of block 2 go
    [InlineData(0, "0:4 1:2", "1111")]           // block 2 lies wholly inside block 1
    [InlineData(0, "3:2", "00011")]              // sound that starts late
    [InlineData(1, "0:4 5:2", "111122")]         // a millisecond of jitter either way is absorbed
    [InlineData(1, "0:4 3:2", "111122")]
    [InlineData(1, "0:4 6:2", "11110022")]       // past the tolerance, the time stamp wins
    [InlineData(1, "1:2 3:2", "01122")]          // the first block sits on its stamp; the tolerance is for later ones
    public void Places_blocks_by_their_time_stamps(long tolerance, string blocks, string expected)
    {
        var placement = new AudioPlacement(1000, tolerance);
        var track = new List<int>();
        var value = 1;
        foreach (var block in blocks.Split(' '))
        {
            var parts = block.Split(':');
            var step = placement.Plan(long.Parse(parts[0]) * 1_000_000, int.Parse(parts[1]));
            track.AddRange(Enumerable.Repeat(0, (int)step.Silence));
            track.AddRange(Enumerable.Repeat(value++, step.Keep));
            placement.Commit(step, step.Silence, step.Keep);
        }

        Assert.Equal(expected, string.Concat(track));
        Assert.Equal(track.Count, placement.Placed);
        Assert.Equal(expected.Count(c => c == '0'), placement.GapFilled);
    }

    [Fact]
    public void Counts_what_was_trimmed_and_what_could_not_be_placed()
    {
        var placement = new AudioPlacement(1000);
        placement.Commit(placement.Plan(0, 4), 0, 4);
        var overlap = placement.Plan(2_000_000, 4);
        placement.Commit(overlap, 0, 1);   // the queue took one of the two kept samples

        Assert.Equal(2, placement.Trimmed);
        Assert.Equal(1, placement.Dropped);
        Assert.Equal(5, placement.Placed);
        // The lost sample's place is filled with silence when the next block comes on time.
        Assert.Equal(new AudioStep(1, 0, 2), placement.Plan(6_000_000, 2));
    }
}
