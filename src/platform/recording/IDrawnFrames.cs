namespace Velora.Platform.Recording;

/// <summary>Frames other processes drew for a shared recording (<see cref="FrameShare"/>), already in the encoder's I420.</summary>
public interface IDrawnFrames
{
    /// <summary>
    /// Writer thread: fills <paramref name="frame"/> with the next frame <paramref name="drawer"/> sent, waiting for
    /// it. Throws <see cref="IOException"/> when that process ended, stopped answering or sent no whole frame.
    /// </summary>
    void Read(int drawer, byte[] frame);
}
