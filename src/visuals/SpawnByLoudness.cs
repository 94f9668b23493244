namespace Velora;

/// <summary>Spawns a copy of its template when the analyzer's loudness exceeds the threshold, at most once per <see cref="AudioSpawner.timeBetweenSpawns"/>.</summary>
public sealed class SpawnByLoudness : AudioSpawner
{
    public override void FrameTick()
    {
        if (audioIn is null || AnalyzerInput.SampleRate(audioIn) is null) return;
        if (!TimerAllows()) return;
        var level = audioIn.fLoud;
        if (!AnalyzerInput.Exceeds(level, threshold)) return;
        SpawnWith(level);
    }
}
