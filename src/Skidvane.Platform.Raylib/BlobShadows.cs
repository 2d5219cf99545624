using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Soft dark patches on the ground under objects that ask for them: one textured quad each, the size of the
/// object's footprint, turned with it, fading as the object rises above the ground. Costs next to nothing. The
/// ground comes from <see cref="RenderWorld.GroundProbe"/> when the game sets one (a physics ray cast). They are
/// detail of the ground, so they stop at the terrain's base-map distance.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private const float Lift = 0.03f;          // above the ground, against z-fighting
    private const float FadeHeight = 6f;       // metres above the ground at which the shadow is gone
    private const float Darkness = 0.5f;
    private const float Spread = 1.25f;        // the soft edge reaches a little past the footprint

    private readonly RL.Texture2D _texture;

    public BlobShadows()
    {
        RL.Image image = RL.Raylib.GenImageGradientRadial(64, 64, 0.35f, new RL.Color(0, 0, 0, 255), new RL.Color(0, 0, 0, 0));
        _texture = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        RL.Raylib.SetTextureFilter(_texture, RL.TextureFilter.Bilinear);
    }

    /// <summary>Paints the shadows of the casters within the terrain's base-map distance of the camera.</summary>
    public void Paint(List<MeshRenderer> casters, Func<Vector3, float?>? groundProbe, Vector3 cameraPosition)
    {
        if (casters.Count == 0) return;
        float reach = RenderSettings.TerrainBasemapDistance;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.SetTexture(_texture.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        foreach (MeshRenderer caster in casters)
            if (Vector3.DistanceSquared(caster.WorldBounds.Center, cameraPosition) <= reach * reach) Quad(caster, groundProbe);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }

    public void Dispose() => RL.Raylib.UnloadTexture(_texture);

    private static void Quad(MeshRenderer caster, Func<Vector3, float?>? groundProbe)
    {
        Transform t = caster.Transform;
        Mesh mesh = caster.Mesh!;
        Bounds world = mesh.Bounds.Transformed(t.LocalToWorldMatrix);
        Vector3 centre = world.Center;
        float lowest = world.Min.Y;
        float ground = groundProbe?.Invoke(centre) ?? LowestOfAssembly(caster, lowest);
        float height = MathF.Max(0f, lowest - ground);
        float alpha = Darkness * (1f - Mathf.Clamp01(height / FadeHeight));
        if (alpha <= 0.01f) return;

        Vector3 scale = Vector3.Abs(t.LossyScale);
        Vector3 half = mesh.Bounds.Extents * scale * Spread;
        Vector3 right = Vec.Normalized(Vec.Flat(t.Right));
        Vector3 forward = Vec.Normalized(Vec.Flat(t.Forward));
        if (right == Vector3.Zero || forward == Vector3.Zero) { right = Vec.Right; forward = Vec.Forward; }
        Vector3 middle = new(centre.X, ground + Lift, centre.Z);
        Vector3 dx = right * half.X, dz = forward * half.Z;

        RL.Rlgl.Color4ub(0, 0, 0, (byte)(alpha * 255f));
        Corner(middle - dx - dz, 0f, 0f);
        Corner(middle - dx + dz, 0f, 1f);
        Corner(middle + dx + dz, 1f, 1f);
        Corner(middle + dx - dz, 1f, 0f);
    }

    /// <summary>
    /// Without a ground probe, the ground is taken to be under the lowest part of the object the caster belongs to
    /// (a car body's shadow lies where its wheels touch down).
    /// </summary>
    private static float LowestOfAssembly(MeshRenderer caster, float lowest)
    {
        GameObject assembly = caster.Transform.Parent?.GameObject ?? caster.GameObject;
        foreach (MeshRenderer part in assembly.GetComponentsInChildren<MeshRenderer>())
        {
            Bounds b = part.WorldBounds;
            if (!b.IsEmpty) lowest = MathF.Min(lowest, b.Min.Y);
        }
        return lowest;
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        Vector3 p = RaylibFrame.ToRaylib(world);
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
