using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Scene 0, "Garage": the car on its turning stand in a lit room, the title and the Play button.</summary>
public sealed class GarageSceneBuilder : ISceneBuilder
{
    public string Name => SkidvaneGame.GarageScene;

    public IEnumerable<float> Build()
    {
        var stand = new GameObject("CarStand");
        stand.AddComponent(new Turntable { DegreesPerSecond = 12f });
        yield return 0.5f;
        var menu = new GameObject("MainMenu");
        menu.AddComponent<GarageMenu>();
        yield return 1f;
    }
}
