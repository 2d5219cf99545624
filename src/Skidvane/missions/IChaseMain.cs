using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>What a chase car asks of the chase mission that runs it.</summary>
public interface IChaseMain
{
    /// <summary>The road waypoint a searching chase car heads for; none lets it drive straight on.</summary>
    Transform? DefautlLastWaypointSeen { get; set; }

    /// <summary>The chase car was lost (fell into the sea): the player wins the chase at once.</summary>
    void InstantWin();
}
