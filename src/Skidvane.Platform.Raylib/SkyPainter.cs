using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// The sky behind everything: the horizon colour at the horizon, blending to the top colour as the view rises.
/// It is a quad just inside the far plane spanning the sky's rows of the picture, drawn after the opaque world so
/// that only the pixels nothing covers are filled (a software rasteriser pays for every pixel written).
/// </summary>
internal sealed class SkyPainter
{
    /// <summary>Elevation (degrees) at which the sky reaches its top colour.</summary>
    private const float ZenithBlendDegrees = 55f;

    /// <summary>How far toward the far plane the quad stands, as a share of it.</summary>
    private const float FarShare = 0.98f;

    /// <summary>Paints the sky into the current 3D pass; the clear colour already holds the horizon colour.</summary>
    public void Paint(Camera camera, Vector2 windowSize)
    {
        float width = windowSize.X, height = windowSize.Y;
        float centreX = width * 0.5f;
        float topElevation = Elevation(camera, new Vector2(centreX, 0f), windowSize);
        float bottomElevation = Elevation(camera, new Vector2(centreX, height), windowSize);
        Rgba top = SkyAt(topElevation), horizon = RenderSettings.SkyHorizonColor;

        if (bottomElevation >= 0f)
        {
            // The whole picture is sky.
            Gradient(camera, windowSize, 0f, height, top, SkyAt(bottomElevation));
            return;
        }
        if (topElevation <= 0f) return; // looking down: the horizon colour cleared already covers it
        // Split at the horizon: its screen row follows from how the elevation runs from top to bottom.
        float horizonRow = height * topElevation / (topElevation - bottomElevation);
        Gradient(camera, windowSize, 0f, horizonRow, top, horizon);
    }

    /// <summary>Rows <paramref name="fromY"/> to <paramref name="toY"/> of the picture, shaded from top to bottom.</summary>
    private static void Gradient(Camera camera, Vector2 windowSize, float fromY, float toY, Rgba upper, Rgba lower)
    {
        if (toY - fromY < 1f) return;
        Vector3 topLeft = FarPoint(camera, new Vector2(0f, fromY), windowSize), topRight = FarPoint(camera, new Vector2(windowSize.X, fromY), windowSize);
        Vector3 bottomLeft = FarPoint(camera, new Vector2(0f, toY), windowSize), bottomRight = FarPoint(camera, new Vector2(windowSize.X, toY), windowSize);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        Corner(topLeft, upper);
        Corner(bottomLeft, lower);
        Corner(bottomRight, lower);
        Corner(topRight, upper);
        RL.Rlgl.End();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 world, Rgba color)
    {
        var (r, g, b, a) = color.ToBytes();
        RL.Rlgl.Color4ub(r, g, b, a);
        Vector3 p = RaylibFrame.ToRaylib(world);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Where the ray through a pixel meets the plane just inside the far plane; a flat quad there shades evenly.</summary>
    private static Vector3 FarPoint(Camera camera, Vector2 screenPoint, Vector2 windowSize)
    {
        (Vector3 origin, Vector3 direction) = camera.ScreenPointToRay(screenPoint, windowSize);
        float depth = camera.FarClipPlane * FarShare;
        return origin + direction * (depth / MathF.Max(1e-4f, Vector3.Dot(direction, camera.Transform.Forward)));
    }

    private static float Elevation(Camera camera, Vector2 screenPoint, Vector2 windowSize)
    {
        Vector3 direction = camera.ScreenPointToRay(screenPoint, windowSize).Direction;
        return MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * Mathf.Rad2Deg;
    }

    private static Rgba SkyAt(float elevationDegrees)
    {
        float t = MathF.Pow(Mathf.Clamp01(elevationDegrees / ZenithBlendDegrees), 0.7f);
        return Rgba.Lerp(RenderSettings.SkyHorizonColor, RenderSettings.SkyTopColor, t);
    }
}
