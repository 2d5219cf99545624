using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// The sky behind everything: the horizon colour at the horizon, blending to the top colour as the view rises.
/// Painted in screen space before the 3D pass, from the elevation of the view at the top and bottom edges.
/// </summary>
internal sealed class SkyPainter
{
    /// <summary>Elevation (degrees) at which the sky reaches its top colour.</summary>
    private const float ZenithBlendDegrees = 55f;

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
            Gradient(0f, height, top, SkyAt(bottomElevation), width);
            return;
        }
        if (topElevation <= 0f) return; // looking down: the horizon colour cleared already covers it
        // Split at the horizon: its screen row follows from how the elevation runs from top to bottom.
        float horizonRow = height * topElevation / (topElevation - bottomElevation);
        Gradient(0f, horizonRow, top, horizon, width);
    }

    private static void Gradient(float fromY, float toY, Rgba upper, Rgba lower, float width)
    {
        if (toY - fromY < 1f) return;
        RL.Raylib.DrawRectangleGradientV(0, (int)fromY, (int)MathF.Ceiling(width), (int)MathF.Ceiling(toY - fromY),
            GpuMeshes.ToRaylib(upper), GpuMeshes.ToRaylib(lower));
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
