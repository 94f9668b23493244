namespace Velora;

/// <summary>Spawns a copy of its template when one frequency band's level exceeds the threshold, at most once per <see cref="AudioSpawner.timeBetweenSpawns"/>.</summary>
public sealed class SpawnByFrequencyRange : AudioSpawner
{
    public float bandMinFreq = 40;
    public float bandMaxFreq = 60;
    public float absoluteMaxFreq = 44100;

    public override void FrameTick()
    {
        if (audioIn is null || AnalyzerInput.SampleRate(audioIn) is not { } rate) return;
        var due = TimerAllows();
        absoluteMaxFreq = rate;
        if (!due) return;
        var level = AnalyzerInput.BandLevel(audioIn, bandMinFreq, bandMaxFreq, absoluteMaxFreq, audioIn.FFTBins);
        if (!AnalyzerInput.Exceeds(level, threshold)) return;
        SpawnWith(level);
    }
}
