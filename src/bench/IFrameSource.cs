namespace Velora.Bench;

/// <summary>Pictures for an encoder run: each call gives the next frame as RGBA8, rows bottom first, as the GPU reads them back.</summary>
public interface IFrameSource
{
    int Width { get; }
    int Height { get; }

    void Next(Span<byte> rgba);
}
