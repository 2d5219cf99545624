using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// A small software depth picture of the big solid boxes in front of a camera (buildings), against which the
/// renderer tests the boxes of what it is about to draw: whatever lies wholly behind them is skipped. At street
/// level most of a city is hidden behind its first row of buildings, and a software rasteriser pays for every
/// vertex sent, seen or not.
/// <para>
/// The test never hides something that shows: occluders are shrunk by half a pixel of this picture before they
/// are drawn (so a pixel counts as covered only where the box covers it whole), faces are clipped at the near
/// plane rather than dropped, and a tested box that reaches the near plane always counts as seen.
/// </para>
/// </summary>
public sealed class OcclusionBuffer
{
    /// <summary>Columns of the depth picture; rows follow from the camera's aspect.</summary>
    public const int Columns = 256;

    private float[] _inverseDepth = []; // 1 / camera depth per pixel; 0 where nothing covers it
    private Matrix4x4 _worldToCamera;
    private Vector3 _eye;
    private float _tanHalfWidth, _tanHalfHeight, _near;
    private readonly Vector3[] _face = new Vector3[4];
    private readonly List<Vector3> _clipped = new(8);
    private readonly Vector2[] _screen = new Vector2[8];
    private readonly float[] _screenInverseDepth = new float[8];

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Boxes drawn since <see cref="Begin"/>.</summary>
    public int OccluderCount { get; private set; }

    /// <summary>Clears the picture for the camera's view.</summary>
    public void Begin(Camera camera)
    {
        Width = Columns;
        Height = Math.Max(1, (int)MathF.Round(Columns / MathF.Max(0.1f, camera.Aspect)));
        if (_inverseDepth.Length != Width * Height) _inverseDepth = new float[Width * Height];
        else Array.Clear(_inverseDepth);
        _worldToCamera = camera.WorldToCameraMatrix;
        _eye = camera.Transform.Position;
        _tanHalfHeight = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        _tanHalfWidth = _tanHalfHeight * camera.Aspect;
        _near = camera.NearClipPlane;
        OccluderCount = 0;
    }

    /// <summary>Draws the faces of a solid world-aligned box that look toward the camera.</summary>
    public void AddOccluder(Bounds box)
    {
        if (box.IsEmpty || box.Contains(_eye)) return;
        // Half a pixel at the box's far side, so that the box only covers pixels it fills; not at the bottom,
        // which stands on the ground that hides whatever is beneath it anyway.
        float farthest = 0f;
        for (int i = 0; i < 8; i++) farthest = MathF.Max(farthest, CameraPoint(Corner(box, i)).Z);
        float shrink = farthest * MathF.Max(_tanHalfHeight / Height, _tanHalfWidth / Width);
        var inner = new Bounds(box.Min + new Vector3(shrink, 0f, shrink), box.Max - new Vector3(shrink));
        if (inner.IsEmpty) return;
        OccluderCount++;
        Vector3 lo = inner.Min, hi = inner.Max;
        if (_eye.X < lo.X) Face(new(lo.X, lo.Y, lo.Z), new(lo.X, hi.Y, lo.Z), new(lo.X, hi.Y, hi.Z), new(lo.X, lo.Y, hi.Z));
        if (_eye.X > hi.X) Face(new(hi.X, lo.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, lo.Y, hi.Z));
        if (_eye.Z < lo.Z) Face(new(lo.X, lo.Y, lo.Z), new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, lo.Y, lo.Z));
        if (_eye.Z > hi.Z) Face(new(lo.X, lo.Y, hi.Z), new(lo.X, hi.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, lo.Y, hi.Z));
        if (_eye.Y > hi.Y) Face(new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z));
        if (_eye.Y < lo.Y) Face(new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, lo.Y, hi.Z), new(lo.X, lo.Y, hi.Z));
    }

    /// <summary>Whether every pixel the box could touch is covered by something nearer than the box's nearest point.</summary>
    public bool IsHidden(Bounds box)
    {
        if (OccluderCount == 0 || box.IsEmpty) return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, nearest = 0f;
        for (int i = 0; i < 8; i++)
        {
            Vector3 p = CameraPoint(Corner(box, i));
            if (p.Z <= _near) return false;
            Vector2 s = ToPixels(p);
            minX = MathF.Min(minX, s.X);
            maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxY = MathF.Max(maxY, s.Y);
            nearest = MathF.Max(nearest, 1f / p.Z);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height, (int)MathF.Ceiling(maxY));
        if (x0 >= x1 || y0 >= y1) return false; // off the picture: the frustum decides
        for (int y = y0; y < y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x < x1; x++)
                if (_inverseDepth[row + x] <= nearest) return false;
        }
        return true;
    }

    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        _face[0] = CameraPoint(a);
        _face[1] = CameraPoint(b);
        _face[2] = CameraPoint(c);
        _face[3] = CameraPoint(d);
        ClipToNear();
        int n = _clipped.Count;
        if (n < 3) return;
        for (int i = 0; i < n; i++)
        {
            _screen[i] = ToPixels(_clipped[i]);
            _screenInverseDepth[i] = 1f / _clipped[i].Z;
        }
        for (int i = 1; i + 1 < n; i++) Triangle(0, i, i + 1);
    }

    /// <summary>The face's corners in front of the near plane, with new corners where its edges cross it.</summary>
    private void ClipToNear()
    {
        _clipped.Clear();
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = _face[i], q = _face[(i + 1) % 4];
            bool pIn = p.Z >= _near, qIn = q.Z >= _near;
            if (pIn) _clipped.Add(p);
            if (pIn != qIn) _clipped.Add(Vector3.Lerp(p, q, (_near - p.Z) / (q.Z - p.Z)));
        }
    }

    /// <summary>Fills the pixels whose centres lie in the triangle, keeping the nearest depth (1/z is linear on screen).</summary>
    private void Triangle(int ia, int ib, int ic)
    {
        Vector2 a = _screen[ia], b = _screen[ib], c = _screen[ic];
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-6f) return;
        if (area < 0f)
        {
            (b, c) = (c, b);
            (ib, ic) = (ic, ib);
            area = -area;
        }
        float za = _screenInverseDepth[ia], zb = _screenInverseDepth[ib], zc = _screenInverseDepth[ic];
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inverseArea = 1f / area;
        // Edge functions stepped along each row: each is the doubled area of the point with one edge.
        var ea = new Edge(b, c, x0, y0);
        var eb = new Edge(c, a, x0, y0);
        var ec = new Edge(a, b, x0, y0);
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            float wa = ea.RowStart, wb = eb.RowStart, wc = ec.RowStart;
            for (int x = x0; x <= x1; x++)
            {
                if (wa >= 0f && wb >= 0f && wc >= 0f)
                {
                    float inverseDepth = (wa * za + wb * zb + wc * zc) * inverseArea;
                    if (inverseDepth > _inverseDepth[row + x]) _inverseDepth[row + x] = inverseDepth;
                }
                wa += ea.StepX;
                wb += eb.StepX;
                wc += ec.StepX;
            }
            ea.NextRow();
            eb.NextRow();
            ec.NextRow();
        }
    }

    /// <summary>cross(to − from, p − from) at pixel centres, starting at (x0, y0) and stepped by whole pixels.</summary>
    private struct Edge
    {
        public readonly float StepX;
        private readonly float _stepY;
        public float RowStart;

        public Edge(Vector2 from, Vector2 to, int x0, int y0)
        {
            StepX = -(to.Y - from.Y);
            _stepY = to.X - from.X;
            RowStart = Cross(to - from, new Vector2(x0 + 0.5f, y0 + 0.5f) - from);
        }

        public void NextRow() => RowStart += _stepY;
    }

    private Vector3 CameraPoint(Vector3 world) => Vector3.Transform(world, _worldToCamera);

    /// <summary>Camera space (z forward, in front of the near plane) to pixels of the picture, origin top-left.</summary>
    private Vector2 ToPixels(Vector3 p) =>
        new((p.X / (p.Z * _tanHalfWidth) + 1f) * 0.5f * Width, (1f - p.Y / (p.Z * _tanHalfHeight)) * 0.5f * Height);

    private static Vector3 Corner(Bounds box, int i) =>
        new((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
