/*
 * Runs test-summary.sh on a made-up TRX file and checks its one-line summary and its exit code.
 * WriteResults puts the file, with a chosen skip reason, into a temporary folder, and Runs pairs
 * that reason with a CI setting and the exit code dotnet test is said to have had.
 */
using Velora.Tests.Platform.Rendering;
using Velora.Tests.Support;

namespace Velora.Tests.Scripts;

/// <summary>./test's summary of a run's TRX results, and under CI the skips that mean a test checked nothing.</summary>
public sealed class TestSummaryTests : IDisposable
{
    private readonly string results = Directory.CreateTempSubdirectory("velora-trx-").FullName;

    /// <summary>A TRX file as the test logger writes it: two passed, one skipped with <paramref name="skipReason"/>.</summary>
    private void WriteResults(string skipReason) => File.WriteAllText(Path.Combine(results, "run.trx"), $"""
        <?xml version="1.0" encoding="utf-8"?>
        <TestRun xmlns="http://microsoft.com/schemas/VisualStudio/TeamTest/2010">
          <Results>
            <UnitTestResult testName="A.Passes" outcome="Passed" />
            <UnitTestResult testName="A.Also_passes" outcome="Passed" />
            <UnitTestResult testName="A.Needs_something" outcome="NotExecuted">
              <Output>
                <ErrorInfo>
                  <Message>{skipReason}</Message>
                </ErrorInfo>
              </Output>
            </UnitTestResult>
          </Results>
          <ResultSummary outcome="Completed">
            <Counters total="3" executed="2" passed="2" failed="0" error="0" timeout="0" aborted="0" />
          </ResultSummary>
        </TestRun>
        """);

    /// <summary>
    /// The file holds two passes and one skip in each case, so a failure in the line comes from the
    /// script's own rules. Under CI a skip for a missing display, xdotool or sound server counts as
    /// skipped and also as failed, while a missing mount or an unrelated reason stays a plain skip.
    /// In the last row the TRX shows no failure, but dotnet test's exit code 1 is still counted as
    /// one.
    /// </summary>
    public static TheoryData<string, string, int, string, int> Runs => new()
    {
        // CI, why the test was skipped, dotnet test's exit code: the summary line and the script's exit code.
        { "", TestEnvironment.Missing(Need.Display)!, 0, "2 passed, 0 failed, 1 skipped", 0 },
        { "true", TestEnvironment.MissingPrefix + "display: DISPLAY is not set.", 0, "2 passed, 1 failed, 1 skipped", 1 },
        { "true", TestEnvironment.MissingPrefix + "xdotool: it is not installed.", 0, "2 passed, 1 failed, 1 skipped", 1 },
        { "true", TestEnvironment.MissingPrefix + "sound server: pactl info gets no answer.", 0, "2 passed, 1 failed, 1 skipped", 1 },
        { "true", TestEnvironment.MissingPrefix + "mount: a tmpfs cannot be mounted here.", 0, "2 passed, 0 failed, 1 skipped", 0 },
        { "true", "/dev/shm and the temporary folder are one file system here.", 0, "2 passed, 0 failed, 1 skipped", 0 },
        { "", "/dev/shm and the temporary folder are one file system here.", 1, "2 passed, 1 failed, 1 skipped", 1 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_summary_counts_the_results_and_under_CI_fails_a_skip_for_a_missing_screen_pointer_or_sound(
        string ci, string skipReason, int dotnetTestExit, string line, int exit)
    {
        WriteResults(skipReason);
        // CI is set in each case, even to an empty text, so that a value inherited from the
        // machine running the tests cannot decide the outcome.
        var run = Script.Run(Path.Combine(RepositoryFiles.Root, "scripts", "test-summary.sh"), [results, dotnetTestExit.ToString()],
            new Dictionary<string, string?> { ["CI"] = ci });

        Assert.Equal(line, run.Stdout.Trim());
        // Compared through Assert.True so that a mismatch shows what the script wrote to standard
        // error.
        Assert.True(exit == run.ExitCode, run.Stderr);
        // The reason has to be repeated only where the skip itself caused the failure. With a
        // failing dotnet test the exit code has another cause.
        if (exit == 1 && dotnetTestExit == 0) Assert.Contains(skipReason, run.Stderr);
    }

    public void Dispose() => Directory.Delete(results, recursive: true);
}
