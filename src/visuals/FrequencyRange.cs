namespace Velora;

/// <summary>The frequency bands a waveform display can show; <see cref="Decibal"/> shows the raw output samples instead.</summary>
public enum FrequencyRange
{
    SubBase = 0,
    Bass = 1,
    LowMidrange = 2,
    Midrange = 3,
    UpperMidrange = 4,
    High = 5,
    VeryHigh = 6,
    Decibal = 7,
}

public static class FrequencyRangeLimits
{
    /// <summary>The band's edges in Hz; a value outside the enumeration is the empty band 0 to 0.</summary>
    public static (float Low, float High) Hz(this FrequencyRange range) => range switch
    {
        FrequencyRange.SubBase => (20, 60),
        FrequencyRange.Bass => (60, 250),
        FrequencyRange.LowMidrange => (250, 500),
        FrequencyRange.Midrange => (500, 2000),
        FrequencyRange.UpperMidrange => (2000, 4000),
        FrequencyRange.High => (4000, 6000),
        FrequencyRange.VeryHigh => (6000, 20000),
        FrequencyRange.Decibal => (0, 20000),
        _ => (0, 0),
    };
}
