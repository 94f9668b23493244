using System.Numerics;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

/// <summary>
/// The cells of a soft layer that are laid over the target: a 95 × 60 pixel layer in cells of 10, showing the world
/// from (0, 0) to (9.5, 6), so a world unit is ten layer pixels and a cell.
/// </summary>
public sealed class LayerCoverageTests
{
    private const int Width = 95, Height = 60;
    private static readonly OrthoView View = new(0, 9.5f, 0, 6);

    public static TheoryData<string, float, float, float, float, RectI[]> Quads => new()
    {
        // An axis-aligned quad from (x0, y0) to (x1, y1) in world units, and the runs it leaves.
        { "well inside one cell", 3.3f, 2.3f, 3.7f, 2.7f, [new RectI(30, 20, 10, 10)] },
        { "within the scale-up's reach of the cells beside it", 3.15f, 2.3f, 3.85f, 2.7f, [new RectI(20, 20, 30, 10)] },
        { "just beyond that reach", 3.25f, 2.25f, 3.75f, 2.75f, [new RectI(30, 20, 10, 10)] },
        { "over two rows", 1.3f, 1.3f, 2.7f, 2.7f, [new RectI(10, 10, 20, 10), new RectI(10, 20, 20, 10)] },
        { "partly off the layer, the last cell cut to its edge", 8.3f, -3, 12, 0.5f, [new RectI(80, 0, 15, 10)] },
        { "wholly off the layer", 10, 1, 11, 2, [] },
        { "below it", 1, -3, 2, -0.5f, [] },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_covers_the_cells_its_box_and_the_scale_up_reach(string what, float x0, float y0, float x1, float y1, RectI[] runs)
    {
        var coverage = Fresh();

        coverage.Add(Box(x0, y0, x1, y1));

        Assert.True(runs.SequenceEqual(coverage.Runs()), $"{what}: {string.Join(", ", coverage.Runs())}");
        Assert.Equal(runs.Length == 0, coverage.IsEmpty);
    }

    [Fact]
    public void A_turned_quad_covers_its_bounding_box()
    {
        var coverage = Fresh();
        // A diamond about (4.5, 3) reaching 0.7 units each way: its corners reach into the cells beside the middle ones.
        coverage.Add(new Quad(new Vector2(4.5f, 2.3f), new Vector2(5.2f, 3), new Vector2(4.5f, 3.7f), new Vector2(3.8f, 3),
            default, default, default, default));

        Assert.Equal([new RectI(30, 20, 30, 10), new RectI(30, 30, 30, 10)], coverage.Runs());
    }

    [Fact]
    public void Runs_join_neighbouring_cells_of_a_row_and_break_at_gaps()
    {
        var coverage = Fresh();
        coverage.Add(Box(0.3f, 0.3f, 0.7f, 0.7f));
        coverage.Add(Box(1.3f, 0.3f, 1.7f, 0.7f));
        coverage.Add(Box(5.3f, 0.3f, 5.7f, 0.7f));

        Assert.Equal([new RectI(0, 0, 20, 10), new RectI(50, 0, 10, 10)], coverage.Runs());
    }

    [Fact]
    public void A_new_frame_starts_uncovered_and_a_quad_with_no_place_covers_nothing()
    {
        var coverage = Fresh();
        coverage.Add(Box(1, 1, 5, 5));

        coverage.Reset(Width, Height, View);
        coverage.Add(Box(float.NaN, 1, 2, 2));

        Assert.True(coverage.IsEmpty);
        Assert.Empty(coverage.Runs());
    }

    private static LayerCoverage Fresh()
    {
        var coverage = new LayerCoverage(10);
        coverage.Reset(Width, Height, View);
        return coverage;
    }

    private static Quad Box(float x0, float y0, float x1, float y1) => Quad.Make(new Vector2(x0, y0), new Vector2(x1, y1), Matrix4x4.Identity, default);
}
