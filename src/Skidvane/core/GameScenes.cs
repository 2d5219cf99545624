using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>The game's two scenes: 0 the menu and garage, 1 the city.</summary>
public static class GameScenes
{
    public const string GarageName = "Garage";
    public const string CityName = "City";
    public const int Garage = 0;
    public const int City = 1;

    /// <summary>Whether the garage scene is the active one; the player car shows there without driving logic.</summary>
    public static bool IsGarageActive => GameEngine.Current.Scenes.Active.Name == GarageName;

    /// <summary>Switches a city-only behaviour off in the garage, where its object only shows itself; true when it did.</summary>
    public static bool SwitchOffInGarage(Component behaviour)
    {
        if (!IsGarageActive) return false;
        behaviour.Enabled = false;
        return true;
    }
}
