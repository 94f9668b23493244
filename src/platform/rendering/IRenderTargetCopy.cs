namespace Velora.Platform.Rendering;

/// <summary>A renderer whose render targets hold pictures that can be copied on the device.</summary>
public interface IRenderTargetCopy
{
    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, scaled to fill it; on the GPU where there is one.</summary>
    void CopyRenderTarget(RenderTarget source, RenderTarget destination);

    /// <summary>
    /// Gives <paramref name="destination"/> the picture <paramref name="source"/> holds, the cheapest way the device
    /// has. What <paramref name="source"/> holds afterwards is undefined: use this only for a target that is drawn
    /// afresh before it is next shown or read (a camera's target, which the camera clears each frame).
    /// </summary>
    void MoveRenderTarget(RenderTarget source, RenderTarget destination);
}
