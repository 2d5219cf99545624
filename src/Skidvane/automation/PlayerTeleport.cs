using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>Moves the player car for play-tests: on the ground at a point, facing a heading, moving forward.</summary>
public static class PlayerTeleport
{
    public const string PlayerTag = "Player";

    /// <summary>Ground is searched for from this height down.</summary>
    private const float SearchHeight = 1000f;

    /// <returns>False, with a log line, when the scene has no player car or the values are out of range.</returns>
    public static bool Place(TeleportAction teleport, string where)
    {
        if (!teleport.IsWithinLimits)
        {
            Log.Error($"{where}: teleport refused: {teleport} is outside the limits of a teleport (x and z within " +
                $"{TeleportAction.MaxDistance} m, yaw within {TeleportAction.MaxYaw}°, speed 0 to {TeleportAction.MaxSpeedKmh} km/h).");
            return false;
        }
        GameObject? player = GameObject.FindWithTag(PlayerTag);
        if (player is null)
        {
            Log.Warning($"{where}: teleport ignored: scene '{GameEngine.Current.Scenes.Active.Name}' has no object tagged '{PlayerTag}'.");
            return false;
        }

        var position = new Vector3(teleport.X, GroundHeight(teleport.X, teleport.Z, player.Transform), teleport.Z);
        Quaternion rotation = Rotation.Euler(0f, teleport.Yaw, 0f);
        player.Transform.SetPositionAndRotation(position, rotation);
        if (player.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (teleport.SpeedKmh / 3.6f);
            body.AngularVelocity = Vector3.Zero;
        }
        foreach (VirtualCamera camera in GameObject.FindObjectsOfType<VirtualCamera>())
            if (camera.Follow == player.Transform) camera.Snap();
        Log.Info($"{where}: player placed at ({teleport.X}, {position.Y:0.##}, {teleport.Z}) facing {teleport.Yaw}° at {teleport.SpeedKmh} km/h.");
        return true;
    }

    /// <summary>The highest solid surface under the point, other than the car itself; 0 where there is none.</summary>
    private static float GroundHeight(float x, float z, Transform player)
    {
        if (GameEngine.Current.Services.Find<PhysicsSystem>() is null) return 0f;
        RaycastHit[] hits = Physics.RaycastAll(new Vector3(x, SearchHeight, z), -Vector3.UnitY, SearchHeight * 2f, triggers: QueryTriggerInteraction.Ignore);
        foreach (RaycastHit hit in hits)
            if (!hit.Transform.IsChildOf(player)) return hit.Point.Y;
        return 0f;
    }
}
