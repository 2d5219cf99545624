/*
 * Holds ground heights in one row-major array and finds the height at a point or where a ray meets
 * the ground. Flat and FromFunction fill an array and pass it to the constructor, whose checks
 * guarantee at least one cell and finite heights. Raycast clips the ray to the grid, walks the
 * cells it passes and tests the two triangles of each through HitCell and HitTriangle. Triangulate
 * cuts cells along the same diagonal, while Sample blends all four corners and so can differ from
 * a ray hit inside a cell.
 */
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
        // The copy keeps later writes to the caller's array from getting past the finite check
        // above.
        _heights = (float[])heights.Clone();
    }

    /// <summary>A level ground of the given extent.</summary>
    public static HeightField Flat(float width, float length, float cellSize, float height = 0f)
    {
        // One more sample than cells, rounded up so that the grid covers at least the asked
        // extent: width 10 with cell size 3 gives 5 samples and a Width of 12. A zero extent still
        // gets the two samples the constructor demands.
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
        // Stopping at the last sample but one keeps c + 1 inside the grid on the far edge: with 5
        // columns and u = 4, c is 3 and fu is 1, which gives column 4 exactly.
        int c = Math.Min((int)u, Columns - 2);
        int r = Math.Min((int)v, Rows - 2);
        float fu = u - c, fv = v - r;
        float h00 = this[c, r], h10 = this[c + 1, r], h01 = this[c, r + 1], h11 = this[c + 1, r + 1];
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(h00, h10, fu), Mathf.LerpUnclamped(h01, h11, fu), fv);
    }

    /// <summary>
    /// Casts a ray (local frame, unit direction) over the grid, cell by cell along its path, against the same two
    /// triangles per cell that collisions use. Edges and corners count as hits, so a ray through a sample point
    /// never slips between triangles.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        float enter = 0f, exit = maxDistance;
        if (!Clip(origin.X, direction.X, Width, ref enter, ref exit) || !Clip(origin.Z, direction.Z, Length, ref enter, ref exit)) return false;

        Vector3 start = origin + direction * enter;
        // A ray entering on the far edge computes the last sample's number, which starts no cell,
        // so it is clamped back.
        int column = Math.Clamp((int)MathF.Floor(start.X / CellSize), 0, Columns - 2);
        int row = Math.Clamp((int)MathF.Floor(start.Z / CellSize), 0, Rows - 2);
        int stepColumn = direction.X > 0f ? 1 : -1, stepRow = direction.Z > 0f ? 1 : -1;
        // Distances to the next cell border are counted from origin, not from start. With cell
        // size 2, origin.X 1 and direction.X 0.5, column 0 ends at distance 2 and deltaX adds 4
        // for each further column. An axis without movement gets infinity.
        float nextX = direction.X == 0f ? float.PositiveInfinity : ((column + (stepColumn > 0 ? 1 : 0)) * CellSize - origin.X) / direction.X;
        float nextZ = direction.Z == 0f ? float.PositiveInfinity : ((row + (stepRow > 0 ? 1 : 0)) * CellSize - origin.Z) / direction.Z;
        float deltaX = direction.X == 0f ? float.PositiveInfinity : CellSize / MathF.Abs(direction.X);
        float deltaZ = direction.Z == 0f ? float.PositiveInfinity : CellSize / MathF.Abs(direction.Z);

        while (true)
        {
            if (HitCell(column, row, origin, direction, maxDistance, out distance, out normal)) return true;
            float along;
            if (nextX < nextZ) { column += stepColumn; along = nextX; nextX += deltaX; }
            else { row += stepRow; along = nextZ; nextZ += deltaZ; }
            // A border beyond exit means the next cell is past maxDistance or off the grid. A
            // vertical ray has no finite border, so with unlimited distance the row check ends the
            // loop.
            if (along > exit || column < 0 || row < 0 || column > Columns - 2 || row > Rows - 2) return false;
        }
    }

    private static bool Clip(float origin, float direction, float size, ref float enter, ref float exit)
    {
        if (direction == 0f) return origin >= 0f && origin <= size;
        // The X and Z calls narrow the same interval, and an empty one is a miss. Origin -2,
        // direction 0.5 and size 10 give 4 to 24; a negative direction yields the ends reversed,
        // hence the swap.
        float a = (0f - origin) / direction, b = (size - origin) / direction;
        if (a > b) (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        exit = MathF.Min(exit, b);
        return enter <= exit;
    }

    private bool HitCell(int c, int r, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        Vector3 a = Vertex(c, r), b = Vertex(c + 1, r), d = Vertex(c, r + 1), e = Vertex(c + 1, r + 1);
        // Vertex order and diagonal must match Triangulate; this winding makes both normals point
        // up, even for a ray from below.
        bool first = HitTriangle(a, d, b, origin, direction, maxDistance, out float t1, out Vector3 n1);
        bool second = HitTriangle(b, d, e, origin, direction, maxDistance, out float t2, out Vector3 n2);
        // A ray can cross both triangles of a folded cell, so the nearer hit wins.
        if (first && (!second || t1 <= t2)) { distance = t1; normal = n1; return true; }
        if (second) { distance = t2; normal = n2; return true; }
        distance = 0f;
        normal = Vector3.UnitY;
        return false;
    }

    private Vector3 Vertex(int c, int r) => new(c * CellSize, this[c, r], r * CellSize);

    private static bool HitTriangle(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        const float Tolerance = 1e-5f;
        Vector3 e1 = v1 - v0, e2 = v2 - v0;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        distance = 0f;
        Vector3 p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inverse = 1f / det;
        Vector3 s = origin - v0;
        float u = Vector3.Dot(s, p) * inverse;
        // Here u and v are the weights of v1 and v2 at the crossing point; the tolerance widens
        // each triangle slightly so that neighbours overlap along shared edges.
        if (u < -Tolerance || u > 1f + Tolerance) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inverse;
        if (v < -Tolerance || u + v > 1f + Tolerance) return false;
        // This is a true length only for a unit direction. It stays set when the range test fails,
        // so it counts only after a true result.
        distance = Vector3.Dot(e2, q) * inverse;
        return distance >= 0f && distance <= maxDistance;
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
                // With 3 columns the first cell has a = 0, b = 1, d = 3 and e = 4, giving
                // triangles 0, 3, 1 and 1, 3, 4.
                int a = r * Columns + c, b = a + 1, d = a + Columns, e = d + 1;
                indices[i++] = a; indices[i++] = d; indices[i++] = b;
                indices[i++] = b; indices[i++] = d; indices[i++] = e;
            }
        return (vertices, indices);
    }
}
