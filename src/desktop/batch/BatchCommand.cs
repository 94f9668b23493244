/*
 * Turns the arguments of the batch command into one of four outcomes: a report on earlier runs, a
 * count of piece tasks, the making of a single piece, or a run of the batch. Control falls through
 * in that order, and each stage returns an exit code before the next begins, so a usage error or a
 * report ends before any export starts. The jobs file is read once and the resulting object is
 * handed to whichever class does the work. Signal handling is set up only for the two outcomes
 * that export, which share one cancellation token.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Velora.Desktop.Batch;

/// <summary>
/// "velora batch JOBS.jsonl [--jobs N] [--only I] [--cores N] [--split N] [--outputs-anywhere]": exports every job
/// of a jobs file, or job I alone; with "--only I", "--piece K" makes one piece of its split and "--join" joins them.
/// Exit code 0 only when every job's video is whole at its output; 1 otherwise; 2 for a usage error.
/// </summary>
public static class BatchCommand
{
    public const string Name = "batch";

    /// <summary>
    /// Text that scripts may capture goes to stdout, parse errors to stderr, and progress or
    /// notices to the console. The call blocks until the chosen work has returned its exit code.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, BatchConsole console, StudioCommand program, TimeProvider clock)
    {
        var jobsFile = new Argument<string>("JOBS") { Description = "The jobs, one JSON object a line: song, output, and optionally image, effect, theme, frame, overlay, watermark, quality, split, sticker, id" };
        var jobs = new Option<int?>("--jobs")
        {
            Description = "How many exports run at once (chosen from the cores when not given)",
            HelpName = "N",
            CustomParser = PositiveWholeNumber("--jobs"),
        };
        var only = new Option<int?>("--only")
        {
            Description = "Run only the job of the I-th line that is not blank (a scheduler's array index)",
            HelpName = "I",
            CustomParser = PositiveWholeNumber("--only"),
        };
        var cores = new Option<int?>("--cores")
        {
            Description = "The cores to fill (the machine's, or the scheduler's allocation, when not given)",
            HelpName = "N",
            CustomParser = PositiveWholeNumber("--cores"),
        };
        var split = new Option<int?>("--split")
        {
            Description = "Render each song in N pieces at once and join them into one video, identical to the same song split once (a line's \"split\" takes precedence)",
            HelpName = "N",
            CustomParser = PositiveWholeNumber("--split", JobsFile.MostPieces),
        };
        // The ceiling is one above that of --split because the sound is a piece of its own after
        // the picture pieces. The parser knows only this general limit, not how many pieces the
        // chosen line really has.
        var piece = new Option<int?>("--piece")
        {
            Description = "With --only: make piece K of the line's split alone (the last is the sound), for a scheduler's task; --join joins them",
            HelpName = "K",
            CustomParser = PositiveWholeNumber("--piece", JobsFile.MostPieces + 1),
        };
        var join = new Option<bool>("--join")
        {
            Description = "With --only: join the pieces that --piece tasks made into the line's output",
        };
        var pieces = new Option<bool>("--pieces")
        {
            Description = "With --only: print how many --piece tasks the line's split needs; run nothing",
        };
        var anywhere = new Option<bool>("--outputs-anywhere")
        {
            Description = "Let outputs lie outside the jobs file's folder (they may never be an input, the jobs file or another line's output)",
        };
        var status = new Option<bool>("--status")
        {
            Description = "Print where every line stands, from all runs and array tasks: done, failed with the reason, running, waiting; run nothing",
        };
        var failed = new Option<bool>("--failed")
        {
            Description = "Print the array indices of the failed and stopped lines, to resubmit (\"2,5-7\"); exit code 1 when there are none",
        };
        var command = new Command(Name, "Exports a catalogue of videos, several at once, resuming where an earlier run stopped.")
        {
            jobsFile, jobs, only, cores, split, piece, join, pieces, anywhere, status, failed, new HelpOption(),
        };
        // Without a replacer, an argument that starts with "@" is taken literally instead of being
        // expanded as a response file, so a jobs file may have such a name.
        var result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) stderr.WriteLine(error.Message);
            return LaunchOptions.UsageErrorExitCode;
        }
        // The command sets no action of its own, so an ordinary command line leaves this null and
        // goes on below; asking for help is what fills it.
        if (result.Action is not null) return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });

        // Not null here: JOBS is a required argument, and leaving it out is a parse error that has
        // already returned.
        var path = result.GetValue(jobsFile)!;
        JobsFile file;
        try
        {
            file = JobsFile.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"batch: the jobs file {path} cannot be read: {e.Message}");
            return LaunchOptions.UsageErrorExitCode;
        }
        // Reports come before the check on --only, as they cover every line. With both --status
        // and --failed given, the list to resubmit wins.
        if (result.GetValue(status) || result.GetValue(failed))
            return Report(file, stdout, console, resubmit: result.GetValue(failed));
        var (pieceNumber, joining, counting) = (result.GetValue(piece), result.GetValue(join), result.GetValue(pieces));
        // Past this check --only is known to have a value whenever a piece option was given, which
        // the .Value reads below rely on.
        if ((pieceNumber is not null || joining || counting) && result.GetValue(only) is null)
        {
            stderr.WriteLine("--piece, --join and --pieces need --only: they work on one line.");
            return LaunchOptions.UsageErrorExitCode;
        }
        // On .NET the fallback respects processor affinity and a container's CPU limit, so it can
        // be lower than the machine's core count.
        var cpus = result.GetValue(cores) ?? Environment.ProcessorCount;
        // Answered before the signal handlers exist, since counting renders nothing that would
        // need a clean stop.
        if (counting) return new SplitPieceTask(file, program, console).Count(result.GetValue(only)!.Value, result.GetValue(split), stdout);
        using var signals = new ShutdownSignals(clock);
        using var stop = new CancellationTokenSource();
        // Cancelling only asks: the work watches the token and returns by itself, so the exit code
        // still comes from the run and not from this handler.
        signals.Requested += _ =>
        {
            console.Say("stopping: the running exports end cleanly; run the same command again to resume");
            stop.Cancel();
        };
        if (pieceNumber is { } k) return new SplitPieceTask(file, program, console).Run(result.GetValue(only)!.Value, k, result.GetValue(split), cpus, stop.Token);
        // A join is a run of the one line with a flag set, so it takes this path rather than that
        // of --piece. A null --only means the whole file.
        return new BatchRun(file, program, console, clock).Run(result.GetValue(only), result.GetValue(jobs), cpus,
            result.GetValue(anywhere), stop.Token, result.GetValue(split), joining);
    }

    private static int Report(JobsFile file, TextWriter stdout, BatchConsole console, bool resubmit)
    {
        // The state is gathered from the batch folder beside the jobs file, so a report can be
        // asked for from another process than the one exporting.
        var lines = BatchStatus.Gather(file, new BatchFolder(file.Path), console.Say);
        console.Say(BatchStatus.Counts(lines));
        if (!resubmit)
        {
            // Exit code 0 says that the table was printed, even when it shows failed lines; only
            // --failed turns its finding into an exit code.
            stdout.Write(BatchStatus.Table(lines));
            return 0;
        }
        // An empty list would make "sbatch --array=" submit one task that is no array at all.
        if (BatchStatus.ToResubmit(lines) is not { Length: > 0 } indices)
        {
            console.Say("nothing failed or stopped: there is nothing to resubmit");
            return 1;
        }
        stdout.WriteLine(indices);
        return 0;
    }

    // Parsed by hand so that a bad value is a usage error rather than a failure to convert it later.
    private static Func<ArgumentResult, int?> PositiveWholeNumber(string option, int most = int.MaxValue) => argument =>
    {
        // A missing value becomes an empty text, which fails to parse below and so gets the same
        // error as a bad one.
        var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
        // NumberStyles.None admits digits alone: "+3", " 3" and "1,000" are refused, while "007"
        // gives 7. "0" parses but fails the lower bound, and "3000000000" overflows an int, so
        // TryParse returns false.
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= most) return n;
        // The added error lands in the parse result, where Run prints it and stops, so the null
        // returned here is not mistaken for an option left out.
        argument.AddError(most == int.MaxValue ? $"{option} takes a whole number above 0, not '{text}'." : $"{option} takes a whole number from 1 to {most}, not '{text}'.");
        return null;
    };
}
