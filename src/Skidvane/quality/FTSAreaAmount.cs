using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Quality;

/// <summary>
/// A traffic-density area: while the player's car is inside its trigger volume the traffic keeps at most
/// <see cref="FTScurrentamount"/> cars about the player; leaving any area sets the cap back to the open-road value.
/// The last event wins, so overlapping areas need no bookkeeping.
/// </summary>
public sealed class FTSAreaAmount : Component
{
    /// <summary>The cap once the player left an area.</summary>
    public const int OutsideAmount = 15;

    public int FTScurrentamount;

    protected override void OnTriggerEnter(Collider other) => SetCap(other, FTScurrentamount);

    protected override void OnTriggerExit(Collider other) => SetCap(other, OutsideAmount);

    private void SetCap(Collider other, int cap)
    {
        if (other.GameObject.Layer != GameLayers.PlayerCar) return;
        // The cap lives on the HUD; a city built without one has no traffic cap to set.
        if (Partners.Optional<GameUiController>() is not { } hud) return;
        hud.FTSareaamount = cap;
        hud.SetFTSAmount();
    }
}
