using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The look of a checkpoint: a tall translucent gate across the street that glows brightly while its zone is the
/// one to pass and stays faint otherwise, so the next gate stands out and the rest of the route shows.
/// </summary>
public sealed class CheckpointGate : Component
{
    public const float CurrentAlpha = 0.42f;
    public const float WaitingAlpha = 0.1f;

    public Collider? Zone;
    public List<MeshRenderer> Panels = new();

    protected override void Update()
    {
        float alpha = Zone is { Enabled: true } ? CurrentAlpha : WaitingAlpha;
        foreach (MeshRenderer panel in Panels)
            if (MathF.Abs(panel.Material.Color.A - alpha) > 0.001f) panel.Material.Color = panel.Material.Color.WithAlpha(alpha);
    }
}
