namespace Velora.Platform.UI;

/// <summary>No pointer at all (no window): nothing is ever pressed or hovered.</summary>
public sealed class NoPointerInput : IPointerInput
{
    public void ReadSamples(List<PointerSample> into) { }
}
