using Velora.Platform.Audio;
using Velora.Platform.Dsp;
using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// Turns the audio around the play position into a loudness, a dominant frequency and spectrum magnitudes for
/// effect objects to react to. It reads the clip's samples rather than the mix, and takes its own spectrum.
/// The behaviours find it by its object's name, "AudioAnalyzer".
/// </summary>
public sealed partial class AudioAnalyzer : Component, IFrameTick
{
    public const string ObjectName = "AudioAnalyzer";

    public float fFreq;
    public float fLoud;
    public float fFreqLoud;
    public float[] fftData = [];
    public int cCount = 16;
    public int bCount = 8;
    public AudioSource audioSource = null!;
    public AudioClip? micClip;
    public int FFTBins = 1024;
    public int samplerate = 11025;
    public int averagingPeriod = 128;
    public float sensitivity = 100;
    public int inputDeviceNumber;
    public bool usesMicrophone;

    private readonly Fft fft = new();
    private float[] volumeBuffer = [];
    private float[] frequencyBuffer = [];
    private float[] real = [];
    private float[] imaginary = [];
    private bool refusedLength;

    public float loudness
    {
        get => fLoud;
        set => Scene.Log.Info("Parameter loudness is read-only!");
    }

    public float fundamentalFrequency
    {
        get => fFreq;
        set => Scene.Log.Info("Parameter fundamentalFrequency is read-only!");
    }

    /// <summary>Always 0: nothing measures it, and readers take 0 as "no estimate".</summary>
    public float fundamentalFrequencyLoudness
    {
        get => fFreqLoud;
        set => Scene.Log.Info("Parameter fundamentalFrequencyLoudness is read-only!");
    }

    public float[] frequencyData
    {
        get => fftData;
        set => Scene.Log.Info("Parameter frequencyData is read-only!");
    }

    /// <summary>The clip being analysed: the capture while the microphone is in use, else the source's clip.</summary>
    public AudioClip? AnalysedClip => capturing ? micClip : audioSource.Clip;

    protected override void Awake()
    {
        audioSource = Object.GetComponent<AudioSource>() ?? throw new InvalidOperationException($"The analyzer on '{Object.Name}' needs an audio source on its object.");
        if (usesMicrophone) StartMicrophone();
        else micClip = audioSource.Clip;
        cCount = FFTBins / 2;
        bCount = FFTBins / 4;
        fftData = new float[Math.Max(0, cCount)];
        if (AnalysedClip is { } clip) samplerate = clip.SampleRate;
    }

    public void FrameTick()
    {
        CheckCapture();
        if (!capturing && audioSource.Clip != micClip)
        {
            // The song is loaded after creation and may change: follow it, and its rate.
            micClip = audioSource.Clip;
            if (micClip is not null) samplerate = micClip.SampleRate;
        }
        if (AnalysedClip is null) return;
        fLoud = GetAveragedVolume() * sensitivity;
        try
        {
            fFreq = GetFundamentalFrequency();
        }
        catch (ArgumentException e) when (!Fft.IsPowerOfTwo(FFTBins))
        {
            if (!refusedLength) Scene.Log.Error($"The analyzer on '{Object.Name}' measures loudness only: {e.Message}");
            refusedLength = true;
        }
    }

    /// <summary>The mean absolute value of the <see cref="averagingPeriod"/> values before the play position.</summary>
    public float GetAveragedVolume()
    {
        if (volumeBuffer.Length != averagingPeriod) volumeBuffer = new float[Math.Max(0, averagingPeriod)];
        ReadBeforePosition(volumeBuffer);
        var sum = 0f;
        foreach (var v in volumeBuffer) sum += MathF.Abs(v);
        return sum / averagingPeriod;
    }

    /// <summary>The dominant frequency, in Hz, of the <see cref="FFTBins"/> values before the play position.</summary>
    public float GetFundamentalFrequency()
    {
        if (frequencyBuffer.Length != FFTBins) frequencyBuffer = new float[Math.Max(0, FFTBins)];
        ReadBeforePosition(frequencyBuffer);
        return ProcessData(frequencyBuffer);
    }

    /// <summary>
    /// Transforms the first <see cref="FFTBins"/> values (no window, unscaled), keeps |real part| / 20000 of the
    /// first <see cref="cCount"/> entries in <see cref="fftData"/> and returns the frequency of the largest; the
    /// lowest index wins a tie.
    /// </summary>
    public float ProcessData(float[] data)
    {
        if (real.Length != FFTBins)
        {
            real = new float[Math.Max(0, FFTBins)];
            imaginary = new float[real.Length];
        }
        data.AsSpan(0, FFTBins).CopyTo(real);
        Array.Clear(imaginary);
        fft.Forward(real, imaginary);
        var best = 0f;
        var k = 0;
        for (var i = 0; i < cCount; i++)
        {
            var c = MathF.Abs(real[i]);
            fftData[i] = c / 20000f;
            if (c > best)
            {
                best = c;
                k = i;
            }
        }
        return k * samplerate / FFTBins;
    }

    /// <summary>The clip's values that end at the play position (or start at the clip's start when it is too early).</summary>
    private void ReadBeforePosition(float[] buffer)
    {
        var clip = AnalysedClip;
        if (clip is null) return;
        var position = capturing ? CapturePosition : audioSource.TimeSamples;
        var offset = Math.Max(0, position - buffer.Length);
        if (clip.GetData(buffer, offset) == 0) Array.Clear(buffer);
    }
}
