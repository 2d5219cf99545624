using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Escape (the back key) in the city goes back to the garage.</summary>
public sealed class CityExit : Component
{
    protected override void Update()
    {
        if (Input.BackKeyDown) GameEngine.Current.Scenes.LoadScene(SkidvaneGame.GarageScene);
    }
}
