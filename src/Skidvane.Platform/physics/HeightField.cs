using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// A regular grid of ground heights: <see cref="Columns"/> samples along +X and <see cref="Rows"/> along +Z,
/// <see cref="CellSize"/> apart, starting at the local origin. Heights between samples are bilinear.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    /// <param name="heights">Row-major samples: index = row × columns + column.</param>
    public HeightField(int columns, int rows, float cellSize, float[] heights)
    {
        if (columns < 2 || rows < 2) throw new ArgumentOutOfRangeException(nameof(columns), "A height field needs at least 2 × 2 samples.");
        if (!float.IsFinite(cellSize) || cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be positive.");
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.Length != columns * rows) throw new ArgumentException($"Expected {columns * rows} heights, got {heights.Length}.", nameof(heights));
        foreach (float h in heights)
            if (!float.IsFinite(h)) throw new ArgumentException("Heights must be finite numbers.", nameof(heights));
        Columns = columns;
        Rows = rows;
        CellSize = cellSize;
        _heights = (float[])heights.Clone();
    }

    /// <summary>A level ground of the given extent.</summary>
    public static HeightField Flat(float width, float length, float cellSize, float height = 0f)
    {
        int columns = Math.Max(2, (int)MathF.Ceiling(width / cellSize) + 1);
        int rows = Math.Max(2, (int)MathF.Ceiling(length / cellSize) + 1);
        var heights = new float[columns * rows];
        Array.Fill(heights, height);
        return new HeightField(columns, rows, cellSize, heights);
    }

    /// <summary>A grid filled from a function of the local (x, z) position.</summary>
    public static HeightField FromFunction(int columns, int rows, float cellSize, Func<float, float, float> height)
    {
        var heights = new float[columns * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                heights[r * columns + c] = height(c * cellSize, r * cellSize);
        return new HeightField(columns, rows, cellSize, heights);
    }

    public int Columns { get; }
    public int Rows { get; }
    public float CellSize { get; }
    public float Width => (Columns - 1) * CellSize;
    public float Length => (Rows - 1) * CellSize;

    public float this[int column, int row] => _heights[row * Columns + column];

    /// <summary>Bilinear height at a local (x, z); positions outside the grid take the nearest edge.</summary>
    public float Sample(float x, float z)
    {
        float u = Mathf.Clamp(x / CellSize, 0f, Columns - 1);
        float v = Mathf.Clamp(z / CellSize, 0f, Rows - 1);
        int c = Math.Min((int)u, Columns - 2);
        int r = Math.Min((int)v, Rows - 2);
        float fu = u - c, fv = v - r;
        float h00 = this[c, r], h10 = this[c + 1, r], h01 = this[c, r + 1], h11 = this[c + 1, r + 1];
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(h00, h10, fu), Mathf.LerpUnclamped(h01, h11, fu), fv);
    }

    /// <summary>Vertices (local) and triangle indices, two triangles per cell, faces up.</summary>
    internal (Vector3[] Vertices, int[] Indices) Triangulate()
    {
        var vertices = new Vector3[Columns * Rows];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                vertices[r * Columns + c] = new Vector3(c * CellSize, this[c, r], r * CellSize);
        var indices = new int[(Columns - 1) * (Rows - 1) * 6];
        int i = 0;
        for (int r = 0; r < Rows - 1; r++)
            for (int c = 0; c < Columns - 1; c++)
            {
                int a = r * Columns + c, b = a + 1, d = a + Columns, e = d + 1;
                indices[i++] = a; indices[i++] = d; indices[i++] = b;
                indices[i++] = b; indices[i++] = d; indices[i++] = e;
            }
        return (vertices, indices);
    }
}
