namespace Velora.Bench;

/// <summary>Frames read back from the studio, stored one after another as raw RGBA (rows bottom first): a lossless reference.</summary>
public sealed class RawFrameFile(string path, int width, int height) : IFrameSource, IDisposable
{
    private FileStream? reader;

    public string Path { get; } = path;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int FrameBytes => Width * Height * 4;
    public int Frames => (int)(new FileInfo(Path).Length / FrameBytes);

    /// <summary>Appends one frame.</summary>
    public void Append(ReadOnlySpan<byte> rgba)
    {
        using var writer = new FileStream(Path, FileMode.Append, FileAccess.Write);
        writer.Write(rgba);
    }

    /// <summary>The stored frames in order, starting over after the last.</summary>
    public void Next(Span<byte> rgba)
    {
        reader ??= File.OpenRead(Path);
        if (reader.Position + FrameBytes > reader.Length) reader.Position = 0;
        reader.ReadExactly(rgba[..FrameBytes]);
    }

    public void Dispose() => reader?.Dispose();
}
