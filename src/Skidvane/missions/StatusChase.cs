namespace Skidvane.Missions;

/// <summary>Phase of a chase: shadowing the player, looking for a road, running the roads, over.</summary>
public enum StatusChase
{
    Pre,
    ChaseSearch,
    Chase,
    Finish,
}
