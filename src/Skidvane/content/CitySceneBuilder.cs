using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Scene 1, "City": ground, a grid of roads, blocks of buildings and a camera.</summary>
public sealed class CitySceneBuilder : ISceneBuilder
{
    public string Name => SkidvaneGame.CityScene;

    public IEnumerable<float> Build()
    {
        var exit = new GameObject("CityExit");
        exit.AddComponent<CityExit>();
        yield return 1f;
    }
}
