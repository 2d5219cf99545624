using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// A solid box that hides what stands behind it (a building's walls): the renderer draws such boxes near the
/// camera into its <see cref="OcclusionBuffer"/> and skips what they cover. The box must be really solid, and it
/// is only used while its object is turned by whole quarter turns, so that its world box is exact.
/// </summary>
public sealed class Occluder : Component
{
    private int _cachedVersion = -1;
    private Vector3 _center, _size = Vector3.One;
    private Bounds _world;

    /// <summary>The box's centre in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; _cachedVersion = -1; }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; _cachedVersion = -1; }
    }

    /// <summary>The box in world space; empty while the object is turned other than by quarter turns.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (_cachedVersion == Transform.Version) return _world;
            _cachedVersion = Transform.Version;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            _world = IsAxisAligned(m) ? new Bounds(_center - _size * 0.5f, _center + _size * 0.5f).Transformed(m) : Bounds.Empty;
            return _world;
        }
    }

    protected internal override void OnEnable() => GameObject.Engine.Services.Get<RenderWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.Engine.Services.Get<RenderWorld>().Remove(this);

    /// <summary>Each axis of the object maps onto a world axis, so the transformed box is the box itself.</summary>
    private static bool IsAxisAligned(Matrix4x4 m)
    {
        static bool OneNonZero(float a, float b, float c) =>
            (MathF.Abs(a) > 1e-4f ? 1 : 0) + (MathF.Abs(b) > 1e-4f ? 1 : 0) + (MathF.Abs(c) > 1e-4f ? 1 : 0) == 1;
        return OneNonZero(m.M11, m.M12, m.M13) && OneNonZero(m.M21, m.M22, m.M23) && OneNonZero(m.M31, m.M32, m.M33);
    }
}
