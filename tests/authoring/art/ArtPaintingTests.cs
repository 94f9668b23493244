using Velora.Authoring.Art;

namespace Velora.Tests.Authoring.Art;

public sealed class ArtPaintingTests
{
    [Fact]
    public void Textures_painted_at_once_on_the_thread_pool_are_the_pixels_painted_one_by_one()
    {
        // Painters that shared state (a Skia surface, a cache) would differ here when run side by side.
        var painting = ArtPainting.Start();
        foreach (var name in Enum.GetValues<ArtName>())
        {
            var ahead = painting.Get(name);
            var alone = ArtCatalogue.Paint(name);
            Assert.Equal((alone.Width, alone.Height), (ahead.Width, ahead.Height));
            Assert.True(alone.Rgba.AsSpan().SequenceEqual(ahead.Rgba), $"{name} differs when painted ahead");
        }
    }
}
