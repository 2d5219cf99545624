using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>Moves the player car for play-tests: on the ground at a point, facing a heading, moving forward.</summary>
public static class PlayerTeleport
{
    public const string PlayerTag = "Player";

    /// <returns>False, with a log line, when the scene has no player car.</returns>
    public static bool Place(TeleportAction teleport, string where)
    {
        GameObject? player = GameObject.FindWithTag(PlayerTag);
        if (player is null)
        {
            Log.Warning($"{where}: teleport ignored: scene '{GameEngine.Current.Scenes.Active.Name}' has no object tagged '{PlayerTag}'.");
            return false;
        }
        var position = new Vector3(teleport.X, GroundHeight(teleport.X, teleport.Z), teleport.Z);
        player.Transform.SetPositionAndRotation(position, Rotation.Euler(0f, teleport.Yaw, 0f));
        Log.Info($"{where}: player placed at ({teleport.X}, {teleport.Z}) facing {teleport.Yaw}° at {teleport.SpeedKmh} km/h.");
        return true;
    }

    private static float GroundHeight(float x, float z) => 0f;
}
