using System.Buffers.Binary;
using System.Diagnostics;
using Velora.Platform.Files;
using Velora.Platform.Logging;

namespace Velora.Platform.Audio;

/// <summary>
/// One running parec: a thread reads its raw mono floats and writes them into the clip, from the start again
/// when the clip is full and the capture loops. The position is read on the main thread.
/// </summary>
internal sealed class PulseCapture : IDisposable
{
    private readonly Process process;
    private readonly ErrorTail errors;
    private readonly AudioClip clip;
    private readonly bool loop;
    private readonly ILog log;
    private readonly Thread reader;
    private long written;   // frames since the start
    private volatile bool ending;
    private volatile bool ended;

    private PulseCapture(Process process, AudioClip clip, bool loop, ILog log)
    {
        this.process = process;
        this.clip = clip;
        this.loop = loop;
        this.log = log;
        errors = new ErrorTail(process, keptLines: 4);
        reader = new Thread(Read) { IsBackground = true, Name = "microphone capture" };
        reader.Start();
    }

    public static PulseCapture Start(string? device, AudioClip clip, bool loop, ILog log)
    {
        var arguments = new List<string> { "--raw", "--format=float32le", $"--rate={clip.SampleRate}", "--channels=1", "--latency-msec=20" };
        if (device is not null) arguments.Add($"--device={device}");
        var process = ExternalProgram.Start("parec", arguments, redirectInput: false, "microphone capture (parec, from pulseaudio-utils)");
        return new PulseCapture(process, clip, loop, log);
    }

    /// <summary>False once the capture has stopped: ended here, parec gone, or a capture that does not loop full.</summary>
    public bool IsRecording => !ended;

    /// <summary>The frame the capture writes next: wraps to 0 when a looping capture fills the clip.</summary>
    public int Position
    {
        get
        {
            var frames = Interlocked.Read(ref written);
            var length = clip.Samples;
            return loop ? (int)(frames % length) : (int)Math.Min(frames, length - 1);
        }
    }

    private void Read()
    {
        var stream = process.StandardOutput.BaseStream;
        var bytes = new byte[4096];
        var kept = 0;   // bytes of a float split between two reads
        var samples = clip.Writable;
        try
        {
            while (!ending)
            {
                var read = stream.Read(bytes, kept, bytes.Length - kept);
                if (read == 0) break;
                var total = kept + read;
                var frames = total / sizeof(float);
                var at = written;
                for (var i = 0; i < frames; i++, at++)
                {
                    if (!loop && at >= samples.Length) { ending = true; break; }
                    samples[(int)(at % samples.Length)] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * sizeof(float)));
                }
                Interlocked.Exchange(ref written, at);
                kept = total - frames * sizeof(float);
                bytes.AsSpan(frames * sizeof(float), kept).CopyTo(bytes);
            }
        }
        catch (IOException) { }   // the pipe closed as the capture ended
        var byItself = !ending;
        ended = true;
        if (byItself)
        {
            process.WaitForExit();
            log.Warn($"Microphone capture ended by itself (parec exited with {process.ExitCode}): {errors.Text}");
        }
    }

    public void Dispose()
    {
        ending = true;
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }   // already exited
        reader.Join(TimeSpan.FromSeconds(2));
        process.Dispose();
    }
}
