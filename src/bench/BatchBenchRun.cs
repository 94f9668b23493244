/*
 * Runs the same catalogue of songs through the batch command in both modes, one export after
 * another and as the batch plans it, on each machine size tried. The catalogue is made once in a
 * temporary folder and shared by the runs, one at a time, because each run clears the last one's
 * output. The table goes to stdout, progress to stderr and the figures to a JSON file.
 */
using System.Text.Json;
using Velora.Desktop;

namespace Velora.Bench;

/// <summary>The batch measurement on its own ("./bench --batch"): it takes minutes, so the main bench leaves it out.</summary>
public static class BatchBenchRun
{
    private const int SmallMachineCores = 8;

    public static int Run(string resultsPath, string program, bool keepFiles, TextWriter stdout, TextWriter stderr)
    {
        if (!File.Exists(program))
        {
            stderr.WriteLine($"bench: the studio program {program} is not there; build the bench with ./bench.");
            return 1;
        }
        var assets = AssetPaths.Root;
        var work = Directory.CreateTempSubdirectory("velora-batch-bench-").FullName;
        try
        {
            var jobs = BatchBench.MakeCatalogue(Path.Combine(assets, "demo", "demo-song.mp3"), Path.Combine(assets, "demo", "demo-picture.jpg"), work);
            // With 16 cores this gives 8 and then all 16, so four runs; with 8 or fewer the
            // smaller size would add nothing, so two.
            int?[] machines = Environment.ProcessorCount > SmallMachineCores ? [SmallMachineCores, null] : [null];
            var runs = new List<BatchThroughput>();
            foreach (var cores in machines)
            foreach (var oneAtATime in new[] { true, false })
            {
                stderr.WriteLine($"bench: batch on {(cores is { } n ? $"{n} cores" : "the whole machine")}, {(oneAtATime ? "one after another" : "as the batch plans it")}...");
                runs.Add(BatchBench.Run(program, assets, jobs, cores, oneAtATime));
            }
            BatchBench.Write(stdout, runs);
            // Only the folder of the results path is used, so the main bench's file there keeps
            // its own name.
            var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(resultsPath))!, "batch-results.json");
            File.WriteAllText(path, JsonSerializer.Serialize(runs, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
            stderr.WriteLine("bench: results written to " + path);
            return runs.All(r => r.Problems.Count == 0) ? 0 : 1;
        }
        finally
        {
            if (keepFiles) stderr.WriteLine("bench: work files kept in " + work);
            else Directory.Delete(work, recursive: true);
        }
    }
}
