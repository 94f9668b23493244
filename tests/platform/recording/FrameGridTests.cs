using Velora.Platform.Recording;

namespace Velora.Tests.Platform.Recording;

public class FrameGridTests
{
    // Frames are named a, b, c… in commit order; the expected text is the frame the encoder gets in each slot.
    [Theory]
    [InlineData("0 33.3 66.7 100", 0, "abcd")]                 // steady
    [InlineData("0 30 40 70", 0, "acd")]                       // b and c share slot 1: the later one stays
    [InlineData("0 100", 0, "aaab")]                           // slots 1 and 2 are empty: a repeats
    [InlineData("0 36 64 103 131", 0, "abcde")]                // jitter within half a frame
    [InlineData("0 48 52", 0, "abc")]                          // 1.44 rounds down, 1.56 up
    [InlineData("0 50", 0, "aab")]                             // 1.5 rounds up, to slot 2
    [InlineData("100", 0, "aaaa")]                             // slots before the first frame take it
    [InlineData("0 66.7 33.3 100", 0, "aabd")]                 // c is for a slot already sent: dropped
    [InlineData("0 33.3", 5, "abbbb")]                         // the end is stretched to cover the sound
    [InlineData("0 33.3 66.7", 1, "abc")]                      // an end before the last frame keeps it
    public void Puts_one_frame_in_every_slot(string timestampsMs, long endSlot, string expected)
    {
        var grid = new FrameGrid(30);
        var sent = new System.Text.StringBuilder();
        char? held = null;
        var name = 'a';
        foreach (var ms in timestampsMs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var step = grid.Place(grid.SlotOf((long)(double.Parse(ms, System.Globalization.CultureInfo.InvariantCulture) * 1e6)));
            if (step.Action == GridAction.Hold && held is { } h) sent.Append(h, (int)step.SendCopies);
            if (step.Action != GridAction.Late) held = name;
            name++;
        }
        var copies = grid.Finish(endSlot);
        if (held is { } last) sent.Append(last, (int)copies);

        Assert.Equal(expected, sent.ToString());
        Assert.Equal(sent.Length, grid.SlotsSent);
        Assert.Equal(grid.SlotsSent, grid.SlotsFilled + grid.SlotsRepeated);
        Assert.Equal(grid.FramesCommitted, grid.SlotsFilled + grid.FramesReplaced + grid.FramesLate);
    }

    [Fact]
    public void A_dropped_frame_leaves_its_slot_to_the_frame_before()
    {
        var grid = new FrameGrid(30);
        grid.Place(0);
        grid.Drop();   // slot 1 found no buffer
        var step = grid.Place(2);

        Assert.Equal(new GridStep(GridAction.Hold, 2), step);
        Assert.Equal(1, grid.FramesDropped);
        Assert.Equal(3, grid.FramesCommitted);
    }
}
