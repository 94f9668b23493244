namespace Velora.Desktop.Batch;

/// <summary>A job that is not run, before anything renders, because its output would destroy a file.</summary>
public sealed record RefusedLine(int Line, string Id, string Output, string Reason);

/// <summary>
/// Looks at every output before any rendering, by its real path (links followed), against the whole jobs file:
/// an output may not be any job's input, the jobs file or the batch's own folder, another line's output, a file
/// the batch did not make, or (without <c>--outputs-anywhere</c>) outside the jobs file's folder.
/// </summary>
public static class OutputGuard
{
    /// <param name="chosen">The jobs to run (all of them, or one array task's); the others count as neighbours.</param>
    /// <returns>The jobs to run, each with its output's real path and its id fixed, and the ones refused.</returns>
    public static (IReadOnlyList<BatchJob> Accepted, IReadOnlyList<RefusedLine> Refused) Check(
        JobsFile file, IReadOnlyList<BatchJob> chosen, BatchFolder folder, BatchManifest manifest, bool outputsAnywhere)
    {
        var jobsFolder = RealPath.Of(Path.GetDirectoryName(file.Path)!, "/");
        var jobsFile = RealPath.Of(file.Path, "/");
        var batchFolder = RealPath.Of(folder.Path, "/");
        var inputs = new Dictionary<string, (int Line, string Role)>(StringComparer.Ordinal);
        var outputs = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var job in file.Jobs)
        {
            foreach (var (role, path) in job.Inputs)
                if (Real(path) is { } real) inputs.TryAdd(real, (job.Line, role));
            if (Real(job.Output) is { } output) outputs.TryAdd(output, job.Line);
        }

        var accepted = new List<BatchJob>();
        var refused = new List<RefusedLine>();
        foreach (var given in chosen)
        {
            if (Real(given.Output) is not { } real)
            {
                refused.Add(new RefusedLine(given.Line, given.Id, given.Output, $"its output {given.Output} runs through a loop of links"));
                continue;
            }
            var job = given with { Output = real, GivenId = given.Id };
            if (Reason(job) is { } reason) refused.Add(new RefusedLine(job.Line, job.Id, job.Output, $"its output {job.Output} {reason}"));
            else accepted.Add(job);
        }
        return (accepted, refused);

        // A loop of links is no file anyone can read or write: an input there fails its own job later.
        static string? Real(string path)
        {
            try
            {
                return RealPath.Of(path, "/");
            }
            catch (IOException)
            {
                return null;
            }
        }

        string? Reason(BatchJob job)
        {
            var output = job.Output;
            if (output == jobsFile) return "is the jobs file";
            if (output == batchFolder || output.StartsWith(batchFolder + "/", StringComparison.Ordinal)) return $"is in the batch's own folder {batchFolder}";
            if (job.Inputs.FirstOrDefault(own => Real(own.Path) == output) is { Role: { } role }) return $"is its own {role}";
            if (inputs.TryGetValue(output, out var input)) return $"is the {input.Role} of line {input.Line}";
            if (outputs.GetValueOrDefault(output, job.Line) is var first && first != job.Line) return $"is also the output of line {first}";
            if (!outputsAnywhere && !output.StartsWith(jobsFolder.TrimEnd('/') + "/", StringComparison.Ordinal))
                return $"is outside the jobs file's folder {jobsFolder}; --outputs-anywhere allows that";
            return manifest.State(job, readVideo: false) switch
            {
                OutputState.NotMade => "is a file this batch did not make; move it away or choose another output",
                OutputState.Altered => "has changed since this batch made it; move it away to export it again",
                _ => null,
            };
        }
    }
}
