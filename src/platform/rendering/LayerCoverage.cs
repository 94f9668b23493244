using System.Numerics;

namespace Velora.Platform.Rendering;

/// <summary>
/// The cells of a soft layer that its quads may have drawn into since <see cref="Reset"/>, so that only those are
/// laid over the target: a software GL shades every pixel of a full-screen pass, and soft sprites seldom fill the
/// screen. A quad marks every cell its bounding box reaches, widened by the two pixels the bilinear scale-up of the
/// layer reaches beyond a drawn pixel. Cells are squares of the layer's pixels in rows from its bottom, as its
/// pixels are stored.
/// </summary>
internal sealed class LayerCoverage(int cellSize)
{
    /// <summary>How far past a drawn pixel the scale-up reads it, in layer pixels.</summary>
    private const float Reach = 2;

    private readonly List<RectI> runs = [];
    private bool[] cells = [];
    private int width, height, columns, rows;
    private OrthoView view;

    public int CellSize { get; } = cellSize > 0 ? cellSize : throw new ArgumentOutOfRangeException(nameof(cellSize));

    public bool IsEmpty { get; private set; } = true;

    /// <summary>Starts a frame of a layer of <paramref name="layerWidth"/> × <paramref name="layerHeight"/> pixels showing <paramref name="world"/>: nothing is covered.</summary>
    public void Reset(int layerWidth, int layerHeight, in OrthoView world)
    {
        (width, height, view) = (layerWidth, layerHeight, world);
        columns = (layerWidth + CellSize - 1) / CellSize;
        rows = (layerHeight + CellSize - 1) / CellSize;
        if (cells.Length < columns * rows) cells = new bool[columns * rows];
        else Array.Clear(cells, 0, columns * rows);
        IsEmpty = true;
    }

    /// <summary>Marks the cells a quad in world units may have drawn into.</summary>
    public void Add(in Quad quad)
    {
        var (p0, p1, p2, p3) = (Pixel(quad.P0), Pixel(quad.P1), Pixel(quad.P2), Pixel(quad.P3));
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)) - new Vector2(Reach);
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)) + new Vector2(Reach);
        // Comparisons with NaN are false, so a quad with no place at all marks nothing.
        if (!(max.X >= 0 && max.Y >= 0 && min.X < width && min.Y < height)) return;
        int c0 = Cell(min.X, columns), c1 = Cell(max.X, columns), r0 = Cell(min.Y, rows), r1 = Cell(max.Y, rows);
        for (var r = r0; r <= r1; r++)
            Array.Fill(cells, true, r * columns + c0, c1 - c0 + 1);
        IsEmpty = false;
    }

    /// <summary>The covered cells as runs along each row, in layer pixels from the bottom left; valid until the next call.</summary>
    public IReadOnlyList<RectI> Runs()
    {
        runs.Clear();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                if (!cells[r * columns + c]) continue;
                var first = c;
                while (c + 1 < columns && cells[r * columns + c + 1]) c++;
                int x = first * CellSize, y = r * CellSize;
                runs.Add(new RectI(x, y, Math.Min((c + 1) * CellSize, width) - x, Math.Min(y + CellSize, height) - y));
            }
        return runs;
    }

    private Vector2 Pixel(Vector2 world) => view.ToUnit(world) * new Vector2(width, height);

    private int Cell(float pixel, int count) => Math.Clamp((int)MathF.Floor(pixel / CellSize), 0, count - 1);
}
