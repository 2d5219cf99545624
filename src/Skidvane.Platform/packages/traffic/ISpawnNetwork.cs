using System.Numerics;

namespace Skidvane.Platform;

/// <summary>The points the package may place something on: lane points for cars, walkway points for pedestrians.</summary>
public interface ISpawnNetwork
{
    Vector3 Position(int node);

    /// <summary>Points whose horizontal distance from <paramref name="centre"/> lies in [min, max], into <paramref name="found"/>.</summary>
    void Within(Vector3 centre, float min, float max, List<int> found);
}
