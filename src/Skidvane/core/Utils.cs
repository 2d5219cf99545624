using System.Collections;
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Progression maths and small helpers shared by every subsystem.</summary>
public static class Utils
{
    public const int MaxLevel = 11;

    /// <summary>Level 0 to 11 from experience; the inverse of <see cref="LevelGetXP"/>, exact at each threshold.</summary>
    public static int LevelFromXP(float xp)
    {
        float v = xp * 2000f + 100000000f;
        float r = MathF.Sqrt(v);
        int level = (int)MathF.Floor((r - 10000f) / 1000f);
        return Math.Clamp(level, 0, MaxLevel);
    }

    /// <summary>Experience at which a level starts: (500·L + 10000)·L.</summary>
    public static int LevelGetXP(int level) => (500 * level + 10000) * level;

    /// <summary>The rank number shown to the player, 1 to 12.</summary>
    public static int LevelToText(int level) => Math.Clamp(level + 1, 1, 12);

    /// <summary>Manhattan distance on the ground plane; height is ignored.</summary>
    public static float DistanceFast(Vector3 a, Vector3 b) => MathF.Abs(b.X - a.X) + MathF.Abs(b.Z - a.Z);

    public static float DistanceFastXY(Vector2 a, Vector2 b) => MathF.Abs(b.X - a.X) + MathF.Abs(b.Y - a.Y);

    public static Vector2 V3ToV2(Vector3 v) => new(v.X, v.Z);

    /// <summary>Brings an angle toward (-180, 180] with a single correction of 360.</summary>
    public static float Angle180(float angle) => angle > 180f ? angle - 360f : angle < -180f ? angle + 360f : angle;

    public static int nbRandom(int max) => Rng.Range(0, max);

    public static int nbRandomSens() => Rng.Range(0, 2) == 0 ? -1 : 1;

    /// <summary>Coin amounts: thousands grouped, at least two digits (7 → "07", 4400 → "4,400").</summary>
    public static string FormatCoins(int amount) => amount.ToString("0,0", System.Globalization.CultureInfo.CurrentCulture);
}
