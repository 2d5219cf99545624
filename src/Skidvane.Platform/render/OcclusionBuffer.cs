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

    /// <summary>
    /// Draws the faces of a solid world-aligned box that look toward the camera, unless the box is hidden already:
    /// given nearest first, the buildings behind the first row cost a test instead of a fill.
    /// </summary>
    public void AddOccluder(Bounds box)
    {
        if (box.IsEmpty || box.Contains(_eye) || IsHidden(box)) return;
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
        FillPolygon(n);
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

    /// <summary>
    /// Fills the pixels whose centres lie in the convex polygon, keeping the nearest depth. Each row is cut to the
    /// span inside every edge, so the cost follows the pixels covered; 1/z of a flat face is linear on screen.
    /// </summary>
    private void FillPolygon(int n)
    {
        float area = 0f;
        for (int i = 0; i < n; i++) area += Cross(_screen[i], _screen[(i + 1) % n]);
        if (MathF.Abs(area) < 1e-6f || !DepthPlane(n, out float depthX, out float depthY, out float depth0)) return;
        float sign = area > 0f ? 1f : -1f;

        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            minY = MathF.Min(minY, _screen[i].Y);
            maxY = MathF.Max(maxY, _screen[i].Y);
        }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (int y = y0; y <= y1; y++)
        {
            float centreY = y + 0.5f, left = float.MinValue, right = float.MaxValue;
            for (int i = 0; i < n && left <= right; i++)
            {
                // Inside edge i where a + b·x ≥ 0 along this row.
                Vector2 from = _screen[i], along = _screen[(i + 1) % n] - from;
                float a = sign * (along.X * (centreY - from.Y) + along.Y * from.X), b = -sign * along.Y;
                if (b > 0f) left = MathF.Max(left, -a / b);
                else if (b < 0f) right = MathF.Min(right, -a / b);
                else if (a < 0f) right = float.MinValue;
            }
            if (left > right) continue;
            int x0 = Math.Max(0, (int)MathF.Ceiling(left - 0.5f)), x1 = Math.Min(Width - 1, (int)MathF.Floor(right - 0.5f));
            int row = y * Width;
            float inverseDepth = depth0 + depthX * (x0 + 0.5f) + depthY * centreY;
            for (int x = x0; x <= x1; x++, inverseDepth += depthX)
                if (inverseDepth > _inverseDepth[row + x]) _inverseDepth[row + x] = inverseDepth;
        }
    }

    /// <summary>The plane 1/z = depth0 + depthX·x + depthY·y through the polygon's corners, from its widest triangle.</summary>
    private bool DepthPlane(int n, out float depthX, out float depthY, out float depth0)
    {
        depthX = depthY = depth0 = 0f;
        int best = -1;
        float bestArea = 1e-6f;
        for (int i = 1; i + 1 < n; i++)
        {
            float a = MathF.Abs(Cross(_screen[i] - _screen[0], _screen[i + 1] - _screen[0]));
            if (a > bestArea) (best, bestArea) = (i, a);
        }
        if (best < 0) return false;
        Vector2 p0 = _screen[0], p1 = _screen[best], p2 = _screen[best + 1];
        float w0 = _screenInverseDepth[0], w1 = _screenInverseDepth[best], w2 = _screenInverseDepth[best + 1];
        float det = Cross(p1 - p0, p2 - p0);
        depthX = ((w1 - w0) * (p2.Y - p0.Y) - (w2 - w0) * (p1.Y - p0.Y)) / det;
        depthY = ((w2 - w0) * (p1.X - p0.X) - (w1 - w0) * (p2.X - p0.X)) / det;
        depth0 = w0 - depthX * p0.X - depthY * p0.Y;
        return true;
    }

    private Vector3 CameraPoint(Vector3 world) => Vector3.Transform(world, _worldToCamera);

    /// <summary>Camera space (z forward, in front of the near plane) to pixels of the picture, origin top-left.</summary>
    private Vector2 ToPixels(Vector3 p) =>
        new((p.X / (p.Z * _tanHalfWidth) + 1f) * 0.5f * Width, (1f - p.Y / (p.Z * _tanHalfHeight)) * 0.5f * Height);

    private static Vector3 Corner(Bounds box, int i) =>
        new((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
