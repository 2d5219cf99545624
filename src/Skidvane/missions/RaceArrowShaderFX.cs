using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>Scrolls the texture of a route arrow along its length, so the arrows seem to flow in the driving direction.</summary>
public sealed class RaceArrowShaderFX : Component
{
    public float ScrollSpeed = -1.4f;
    public string TextureName = "_MainTex";
    public MeshRenderer? Rend;
    public float Offset;

    protected override void Awake() => Rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        Offset = Time.GameTime * ScrollSpeed;
        Rend?.Material.SetTextureOffset(TextureName, new Vector2(Offset, 0f));
    }
}
