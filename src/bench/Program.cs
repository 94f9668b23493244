using System.CommandLine;

namespace Velora.Bench;

/// <summary>Reads the bench's options and runs it; the table goes to stdout, progress and problems to stderr.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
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
        var root = new RootCommand("Measures the beat step, the window's frame time, the offline export and the render and encode ceilings.")
        {
            results, program, keep,
        };
        root.SetAction(parse => BenchRun.Run(new BenchRun.Options(parse.GetValue(results)!, parse.GetValue(program)!, parse.GetValue(keep)),
            Console.Out, Console.Error, TimeProvider.System));
        return root.Parse(args).Invoke();
    }
}
