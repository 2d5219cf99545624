using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Where the package may put a car or a pedestrian: within a ring around the player, out of the camera's view
/// (outside its frustum, or hidden behind the occluders) and clear of what is already there. Removal follows the
/// same view test, so nothing pops in or out on screen.
/// </summary>
public sealed class SpawnPlacement
{
    /// <summary>Half size of the box tested against the view: a car with some margin.</summary>
    public Vector3 ViewMargin = new(3f, 2.5f, 3f);

    public float MinDistance = 70f;
    public float MaxDistance = 170f;

    /// <summary>Farther than this from the player, a car or pedestrian is taken away.</summary>
    public float RemoveDistance = 220f;

    public Camera? ViewCamera;

    /// <summary>
    /// Layers that hide what stands behind them (buildings, the ground). A point inside the camera's frustum but
    /// behind them is out of view, so a car or pedestrian may appear round a corner ahead. None by default.
    /// </summary>
    public int OccluderLayers;

    private Camera? ActiveCamera => ViewCamera is { IsDestroyed: false } camera ? camera : Camera.Main;

    /// <summary>Whether the camera could see something standing at the point.</summary>
    public bool InView(Vector3 point)
    {
        if (ActiveCamera is not { } camera) return false;
        if (Vector3.Distance(camera.Transform.Position, point) > camera.FarClipPlane + ViewMargin.Length()) return false;
        var box = new Bounds(point - ViewMargin with { Y = 0.5f }, point + ViewMargin);
        return camera.GetFrustum().Intersects(box) && (OccluderLayers == 0 || InLineOfSight(camera.Transform.Position, point));
    }

    /// <summary>Whether the eye sees the top of the box round the point, at its middle or any corner.</summary>
    private bool InLineOfSight(Vector3 eye, Vector3 point)
    {
        Vector3 m = ViewMargin;
        ReadOnlySpan<Vector3> tops =
        [
            point + new Vector3(0f, m.Y, 0f),
            point + new Vector3(m.X, m.Y, m.Z), point + new Vector3(-m.X, m.Y, m.Z),
            point + new Vector3(m.X, m.Y, -m.Z), point + new Vector3(-m.X, m.Y, -m.Z),
        ];
        foreach (Vector3 top in tops)
            if (!Physics.Linecast(eye, top, OccluderLayers, QueryTriggerInteraction.Ignore)) return true;
        return false;
    }

    /// <summary>
    /// A random point of the network in the ring round the player that <paramref name="isFree"/> accepts and the
    /// camera cannot see, or null after <paramref name="attempts"/> tries.
    /// </summary>
    public int? PickPoint(ISpawnNetwork network, Vector3 player, List<int> candidates, int attempts, Func<Vector3, bool> isFree)
    {
        network.Within(player, MinDistance, MaxDistance, candidates);
        for (int attempt = 0; attempt < attempts && candidates.Count > 0; attempt++)
        {
            int node = candidates[Rng.Range(0, candidates.Count)];
            Vector3 point = network.Position(node);
            // The caller's test first: the view test may cast lines through the city.
            if (isFree(point) && !InView(point)) return node;
        }
        return null;
    }

    /// <summary>None of <paramref name="occupants"/> stands nearer to the point than <paramref name="clearance"/>.</summary>
    public static bool IsClear<T>(Vector3 point, IReadOnlyList<T> occupants, float clearance) where T : Component
    {
        float c2 = clearance * clearance;
        for (int i = 0; i < occupants.Count; i++)
            if (Vector3.DistanceSquared(point, occupants[i].Transform.Position) < c2) return false;
        return true;
    }

    public bool TooFar(Vector3 point, Vector3 player) => Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(player.X, player.Z)) > RemoveDistance;
}
