/*
 * Drives BatchCommand.Run inside the test process and checks its exit code and text: 2 with the
 * reason opening stderr for a bad command line, 0 with the options on stdout for --help.
 */
using Velora.Desktop.Batch;

namespace Velora.Tests.Desktop.Batch;

public class BatchCommandTests
{
    /// <summary>
    /// Text, zero, a negative number and a number too big for an int (99999999999 is above
    /// 2147483647) share one message that quotes the value as typed.
    /// </summary>
    [Theory]
    [InlineData("--jobs x", "--jobs takes a whole number above 0, not 'x'.")]
    [InlineData("--jobs 0", "--jobs takes a whole number above 0, not '0'.")]
    [InlineData("--only -3", "--only takes a whole number above 0, not '-3'.")]
    [InlineData("--cores 99999999999", "--cores takes a whole number above 0, not '99999999999'.")]
    [InlineData("", "Required argument missing for command: 'batch'.")]
    [InlineData("/no/such/jobs.jsonl", "batch: the jobs file /no/such/jobs.jsonl cannot be read")]
    public void A_bad_command_line_is_a_usage_error_with_its_reason(string args, string reason)
    {
        var (code, _, stderr) = Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith(reason, stderr);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, stdout, _) = Run("--help");

        Assert.Equal(0, code);
        Assert.Contains("--jobs <N>", stdout);
        Assert.Contains("--only <I>", stdout);
        Assert.Contains("--outputs-anywhere", stdout);
        Assert.Contains("--status", stdout);
        Assert.Contains("--failed", stdout);
    }

    private static (int Code, string Stdout, string Stderr) Run(string args)
    {
        // Dropping empty entries turns "" into no arguments at all, which the missing-argument
        // case needs; an argument holding a space cannot be passed this way.
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        var code = BatchCommand.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), stdout, stderr,
            new BatchConsole(stderr, isTerminal: false), new StudioCommand("/bin/false", []), TimeProvider.System);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
