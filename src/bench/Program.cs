/*
 * Turns the command line into one call of a bench runner and returns its exit code. Main declares
 * the options, registers them on a root command and sets one action, which reads the parsed values
 * and hands them on together with the console's writers. The action picks BatchBenchRun for
 * --batch and BenchRun for everything else; which measurements then run is decided there from the
 * flags. Help requests and parse errors are answered by the command-line library without the
 * action running.
 */
using System.CommandLine;

namespace Velora.Bench;

/// <summary>Reads the bench's options and runs it; the table goes to stdout, progress and problems to stderr.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // The defaults of --results and --program are built from the folder of the bench's own
        // binaries, not the current directory, so the bench can be started from anywhere.
        var results = new Option<string>("--results")
        {
            Description = "Where to write the numbers as JSON",
            HelpName = "FILE",
            DefaultValueFactory = _ => Path.Combine(AppContext.BaseDirectory, "results.json"),
        };
        var program = new Option<string>("--program")
        {
            Description = "The studio program the export runs (the one built beside the bench)",
            HelpName = "FILE",
            DefaultValueFactory = _ => Path.Combine(AppContext.BaseDirectory, "Velora.Desktop"),
        };
        var keep = new Option<bool>("--keep-files") { Description = "Keep the work folder (the exported video, the encodes, the captured frames)" };
        // Nullable, so that an option left out (null) stays distinct from any number given.
        var cores = new Option<int?>("--cores")
        {
            Description = "Run the recordings on this many of the machine's cores (the first ones), as on a smaller machine",
            HelpName = "N",
        };
        // Runs while parsing, so a bad count stops the bench before anything is measured. On an
        // 8-core machine 1 and 8 pass, 0 and 9 are refused; null, when the option is absent,
        // passes.
        cores.Validators.Add(result =>
        {
            if (result.GetValue(cores) is { } n && (n < 1 || n > Environment.ProcessorCount))
                result.AddError($"--cores takes 1 to {Environment.ProcessorCount}.");
        });
        var batch = new Option<bool>("--batch")
        {
            Description = "Measure only the batch's throughput on eight one-minute songs, on 8 cores and on the whole machine, "
                          + "beside the same exports one after another (about ten minutes)",
        };
        var songMemoryOnly = new Option<bool>("--song-memory-only") { Description = "Measure only the peak memory of runs with 20- and 60-minute songs" };
        var pictureMemoryOnly = new Option<bool>("--picture-memory-only") { Description = "Measure only the memory of 200 changes between two large photos" };
        var exportsOnly = new Option<bool>("--exports-only")
        {
            Description = "Measure only the offline exports at the medium and the high quality (after weighing the effects, unless --effect names one)",
        };
        // Null when left out, which leaves the number of processes to the program.
        var drawers = new Option<int?>("--drawers")
        {
            Description = "Have this many processes draw each offline export's frames (1: one alone) instead of the program's own choice",
            HelpName = "N",
        };
        var effect = new Option<string?>("--effect") { Description = "Export this effect (Smoke_0) instead of the heaviest", HelpName = "NAME" };
        var wordsOnly = new Option<bool>("--words-only") { Description = "Measure only the words layer's CPU time a frame" };
        var weightsOnly = new Option<bool>("--weights-only") { Description = "Measure only the draw cost of every effect (a few minutes)" };
        var encoderOnly = new Option<bool>("--encoder-only")
        {
            Description = "Weigh only the encoder's presets and thread counts on studio frames of the heaviest effect (or --effect), "
                          + "CPU seconds and PSNR for each, at both sizes, on --cores",
        };
        // Several names may follow one --weigh, as in "--weigh Love_2 Smoke_0"; without
        // AllowMultipleArgumentsPerToken the second name would not belong to the option and each
        // would need its own --weigh.
        var weigh = new Option<string[]>("--weigh")
        {
            Description = "With --weights-only, weigh only these effects (Love_2 Smoke_0)",
            HelpName = "NAME",
            AllowMultipleArgumentsPerToken = true,
        };
        var passesOnly = new Option<bool>("--passes-only") { Description = "Measure only what each full-screen pass of a frame costs (the clear, the picture under each theme, a copy, the read-back)" };
        // This folder and the one of --compare-frames reach the bench only inside PassFrames,
        // which is built only under --passes-only; without that flag both are ignored.
        var framesTo = new Option<string?>("--frames-to") { Description = "With --passes-only: keep each picture pass's last frame in this folder", HelpName = "DIR" };
        var framesFrom = new Option<string?>("--compare-frames") { Description = "With --passes-only: the PSNR of each picture pass against the frames another run kept here", HelpName = "DIR" };
        var syncOnly = new Option<bool>("--sync-only") { Description = "Measure only how far a real-time recording's picture is from its sound" };
        // An option has to be listed here as well as declared: one left out would be refused on
        // the command line as unknown.
        var root = new RootCommand("Measures the beat step, the window's frame time, the offline export, the real-time recording and its sync, the render and encode ceilings, the words layer and the memory of long songs and of picture changes.")
        {
            results, program, keep, cores, batch, songMemoryOnly, pictureMemoryOnly, exportsOnly, effect, wordsOnly, syncOnly, weightsOnly, encoderOnly, weigh,
            drawers, passesOnly, framesTo, framesFrom,
        };
        // With --batch only the results path, the program and --keep-files are passed on; the
        // other options are parsed but have no effect. The BenchRun options go by position with
        // many bools in a row, so two swapped ones still compile: check the order against
        // BenchRun.Options when adding one. Two values change form on the way: --weigh without
        // names becomes null rather than an empty array, and PassFrames is null unless
        // --passes-only was given, so its presence carries that flag. The "!" marks hold because
        // both paths have defaults.
        root.SetAction(parse => parse.GetValue(batch)
            ? BatchBenchRun.Run(parse.GetValue(results)!, parse.GetValue(program)!, parse.GetValue(keep), Console.Out, Console.Error)
            : BenchRun.Run(new BenchRun.Options(parse.GetValue(results)!, parse.GetValue(program)!, parse.GetValue(keep), parse.GetValue(cores),
                parse.GetValue(songMemoryOnly), parse.GetValue(exportsOnly), parse.GetValue(effect), parse.GetValue(pictureMemoryOnly), parse.GetValue(wordsOnly),
                parse.GetValue(syncOnly), parse.GetValue(weightsOnly), parse.GetValue(encoderOnly),
                parse.GetValue(weigh) is { Length: > 0 } names ? names : null, parse.GetValue(drawers),
                parse.GetValue(passesOnly) ? new BenchRun.PassFrames(parse.GetValue(framesTo), parse.GetValue(framesFrom)) : null), Console.Out, Console.Error, TimeProvider.System));
        // The runner's return value becomes the exit code of the process, so scripts can tell a
        // failed bench.
        return root.Parse(args).Invoke();
    }
}
