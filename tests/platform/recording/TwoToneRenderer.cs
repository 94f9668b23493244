using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Tests.Platform.Recording;

/// <summary>
/// A renderer whose targets read back red on top and blue below, rows bottom first as the GPU gives them; green is
/// the target's label at the moment it is read (0 unless labelled), which shows which drawing a read picked up.
/// One that defers work keeps what <see cref="BeforeNextRender"/> is given until a frame starts, as a GL renderer does.
/// </summary>
internal sealed class TwoToneRenderer(bool defersWork = false) : IRenderer, IRenderTargetReadback
{
    private readonly NullRenderer inner = new();
    private readonly List<Action> deferred = [];

    public int MaxTextureSize => inner.MaxTextureSize;
    public bool CloseRequested => false;
    public List<RenderTarget> Targets { get; } = [];
    private readonly Dictionary<RenderTarget, byte> labels = [];

    /// <summary>Stands for drawing a picture into <paramref name="target"/>.</summary>
    public void Label(RenderTarget target, byte green) => labels[target] = green;
    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(name, width, height, rgba);

    public RenderTarget CreateRenderTarget(string name, int width, int height)
    {
        var target = inner.CreateRenderTarget(name, width, height);
        Targets.Add(target);
        return target;
    }

    /// <summary>Reads done so far.</summary>
    public int Reads { get; private set; }

    public void BeforeNextRender(Action work)
    {
        if (defersWork) deferred.Add(work);
        else work();
    }

    /// <summary>Where the next frame would start drawing: the deferred work runs.</summary>
    public void StartFrame()
    {
        var due = deferred.ToList();
        deferred.Clear();
        foreach (var work in due) work();
    }

    public void Render(Scene scene) => StartFrame();

    public void ReadPixels(RenderTarget target, Span<byte> rgba)
    {
        Reads++;
        var green = labels.GetValueOrDefault(target);
        var row = target.Width * 4;
        for (var y = 0; y < target.Height; y++)
        {
            var top = y >= target.Height / 2;   // the second half of the rows is the upper half of the picture
            var line = rgba.Slice(y * row, row);
            for (var x = 0; x < line.Length; x += 4)
            {
                line[x] = top ? (byte)255 : (byte)0;
                line[x + 1] = green;
                line[x + 2] = top ? (byte)0 : (byte)255;
                line[x + 3] = 255;
            }
        }
    }

    public void Dispose() { }
}
