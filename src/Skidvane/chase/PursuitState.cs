using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;

namespace Skidvane.Chase;

/// <summary>The state dump's view of a chase: its phase, the chase car's own phase, the time left and how far ahead the car is.</summary>
public sealed record ChaseSnapshot(string Status, string? CarPhase, float LeftTime, float? Distance);

/// <summary>The state dump's view of the police: whether a pursuit runs, its meter, whether it can be escaped, how far the police car is.</summary>
public sealed record PoliceSnapshot(bool Shown, float TargetHealth, bool CanEscape, float? Distance);

public static class PursuitState
{
    /// <summary>Null outside the city, where there is no chase.</summary>
    public static ChaseSnapshot? ReadChase()
    {
        if (ChaseMain.instance is not { } chase) return null;
        AICarController? car = chase.CurrentCar;
        return new ChaseSnapshot(chase.Status.ToString(), car?.ChaseStatus.ToString(), chase.LeftTime, car is null ? null : ToPlayer(car.Transform.Position));
    }

    /// <summary>Null outside the city, where there is no police.</summary>
    public static PoliceSnapshot? ReadPolice()
    {
        if (PoliceCarControl.instance is not { } police) return null;
        return new PoliceSnapshot(police.Shown, police.TargetHealth, police.CanEscape, police.Shown ? ToPlayer(police.Transform.Position) : null);
    }

    private static float? ToPlayer(Vector3 position) => CarAssistant.instance is { } player ? Vector3.Distance(position, player.Transform.Position) : null;
}
