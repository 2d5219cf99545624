using System.Numerics;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// The one place where the world's left-handed frame (+Z north) meets raylib's right-handed one: a mirror of
/// the Z axis. Points and directions negate Z; transforms are conjugated by the mirror, which keeps their
/// handedness; triangle lists swap two corners so that outward faces stay front faces.
/// </summary>
internal static class RaylibFrame
{
    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// A world transform (System.Numerics, row vectors) as a raylib matrix (column vectors, hence transposed),
    /// acting on raylib-frame points.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world)
    {
        // F·M·F with F = diag(1, 1, −1, 1): flip the sign of every entry in the Z row or the Z column, but not both.
        var m = new Matrix4x4(
            world.M11, world.M12, -world.M13, world.M14,
            world.M21, world.M22, -world.M23, world.M24,
            -world.M31, -world.M32, world.M33, -world.M34,
            world.M41, world.M42, -world.M43, world.M44);
        return Matrix4x4.Transpose(m);
    }

    /// <summary>Index order for raylib: the mirror reverses winding, so the second and third corners trade places.</summary>
    public static void CopyTriangles(int[] source, Span<ushort> target, int offset = 0)
    {
        for (int t = 0; t < source.Length; t += 3)
        {
            target[t] = (ushort)(source[t] + offset);
            target[t + 1] = (ushort)(source[t + 2] + offset);
            target[t + 2] = (ushort)(source[t + 1] + offset);
        }
    }
}
