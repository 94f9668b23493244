using Velora.Desktop.Batch;

namespace Velora.Tests.Desktop.Batch;

public class SplitExportTests
{
    [Theory]
    [InlineData(7.0, 3, new[] { "0-90", "90-180", "180-", "sound" })]
    [InlineData(10.0, 3, new[] { "0-90", "90-180", "180-", "sound" })]   // four groups, the last one short: the last piece takes two
    [InlineData(60.0, 4, new[] { "0-450", "450-900", "900-1350", "1350-", "sound" })]
    [InlineData(20.0, 4, new[] { "0-90", "90-270", "270-450", "450-", "sound" })]   // seven groups shared out
    [InlineData(2.0, 4, new[] { "0-", "sound" })]   // less than a group: one piece
    [InlineData(1200.0, 1, new[] { "0-", "sound" })]
    public void A_song_is_cut_into_whole_keyframe_groups_the_last_piece_running_to_its_end(double seconds, int split, string[] pieces)
    {
        Assert.Equal(pieces, SplitExport.Pieces(seconds, split).Select(SplitExport.Option));
    }
}
