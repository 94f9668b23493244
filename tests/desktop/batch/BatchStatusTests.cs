/*
 * Checks how BatchStatus.ToResubmit joins the indices of failed and stopped lines into ranges.
 */
using Velora.Desktop.Batch;

namespace Velora.Tests.Desktop.Batch;

public class BatchStatusTests
{
    [Theory]
    [InlineData("ddd", "")]
    [InlineData("fdf", "1,3")]
    [InlineData("dffsfwrf", "2-5,8")]
    [InlineData("sfff", "1-4")]
    public void Failed_and_stopped_lines_are_given_as_array_ranges(string states, string indices)
    {
        // Index i + 1 and the second number 2 * i + 1 part from the second entry on, so "fdf" must
        // give 1,3 and not 1,5.
        var lines = states.Select((c, i) => new LineStatus(i + 1, 2 * i + 1, "id", c switch
        {
            'd' => LineState.Done,
            'f' => LineState.Failed,
            's' => LineState.Stopped,
            'r' => LineState.Running,
            _ => LineState.Waiting,
        }, null)).ToList();

        Assert.Equal(indices, BatchStatus.ToResubmit(lines));
    }
}
