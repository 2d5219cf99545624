using System.Collections;
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Progression maths and small helpers shared by every subsystem.</summary>
public static class Utils
{
    public const int MaxLevel = 11;

    /// <summary>Share of a coin count-up done per second; every counter of the game uses it.</summary>
    public const float CountUpSpeed = 0.6f;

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

    /// <summary>
    /// The rectangle of a user-interface element in canvas units (origin lower-left, Y up), where pointer positions
    /// are given: x and y of its bottom-left corner, width and height to its top-right corner. For a turned element
    /// these two corners span less than its bounds, and a half turn gives a negative size.
    /// </summary>
    public static Rect GetScreenCoordinates(RectTransform uiElement)
    {
        Rect local = uiElement.Rect;
        Matrix3x2 toCanvas = uiElement.LocalToCanvas;
        Vector2 bottomLeft = Vector2.Transform(local.Min, toCanvas), topRight = Vector2.Transform(local.Max, toCanvas);
        return new Rect(bottomLeft.X, bottomLeft.Y, topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);
    }

    public static int nbRandom(int max) => Rng.Range(0, max);

    public static int nbRandomSens() => Rng.Range(0, 2) == 0 ? -1 : 1;

    /// <summary>Coin amounts: thousands grouped, at least two digits (7 → "07", 4400 → "4,400").</summary>
    public static string FormatCoins(int amount) => amount.ToString("0,0", System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>
    /// Counts a coin text from <paramref name="start"/> to <paramref name="goal"/> at <paramref name="speed"/> of the
    /// span per second (down when the goal is lower), ending exactly on the goal; with <paramref name="music"/> the
    /// HUD's count sound ticks from its start until it shows the goal.
    /// </summary>
    public static IEnumerator TextFromTo(int start, int goal, Text txtUI, float speed, float delay, bool music)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        float t = 0f;
        do
        {
            if (music) HoldCountSound();
            t += Time.DeltaTime * speed;
            txtUI.Content = FormatCoins((int)MathF.Floor(Mathf.Lerp(start, goal, t)));
            yield return null;
        }
        while (t < 1f);
        txtUI.Content = FormatCoins(goal);
    }

    /// <summary>Starts the source silent and raises its volume by <paramref name="FadeSpeed"/> per second up to <paramref name="maxVolume"/>.</summary>
    public static IEnumerator AudioFadeIn(AudioSource source, float FadeSpeed, float maxVolume)
    {
        source.Volume = 0f;
        source.Play();
        while (source.Volume < maxVolume)
        {
            float before = source.Volume;
            source.Volume = before + Time.DeltaTime * FadeSpeed;
            // A goal above what the source can hold (volumes stop at 1), or no fade speed, would never be reached.
            if (source.Volume <= before && Time.DeltaTime > 0f) break;
            yield return null;
        }
        source.Volume = maxVolume;
    }

    /// <summary>Hides the object for one frame so that its enable-time effects play again.</summary>
    public static IEnumerator DesactiveThenActive(GameObject go)
    {
        go.SetActive(false);
        yield return null;
        go.SetActive(true);
        yield return null;
    }

    private static void HoldCountSound() => UIManager.instance?.HoldCountSound();
}
