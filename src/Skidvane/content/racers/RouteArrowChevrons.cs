using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The pattern of a route arrow board: a row of chevrons that slide across the board with the board material's
/// texture offset (scrolled by the route arrow effect) and wrap round, so they flow into the turn.
/// </summary>
public sealed class RouteArrowChevrons : Component
{
    public MeshRenderer? Board;
    public string TextureName = "_MainTex";
    public Transform[] Chevrons = Array.Empty<Transform>();
    public float Width = 5f;

    /// <summary>+1 flows towards the board's local +X (a right turn seen by the oncoming driver), −1 the other way.</summary>
    public float Flow = 1f;

    protected override void LateUpdate()
    {
        if (Board is null || Chevrons.Length == 0) return;
        float offset = Board.Material.GetTextureOffset(TextureName).X;
        for (int i = 0; i < Chevrons.Length; i++)
        {
            float u = (float)i / Chevrons.Length - offset * 0.25f;
            u -= MathF.Floor(u);
            Vector3 p = Chevrons[i].LocalPosition;
            Chevrons[i].LocalPosition = new Vector3(Flow * (u - 0.5f) * Width, p.Y, p.Z);
        }
    }
}
