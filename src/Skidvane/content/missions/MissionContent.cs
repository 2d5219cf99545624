using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Puts the missions into a built city: the points under the mission points' container, the navigation arrow over
/// the player car and the icons on the maps. The player car and the HUD, when they exist, are wired to them.
/// </summary>
public static class MissionContent
{
    public static List<RacePoint> Install(CityLayout layout, MissionConfig? config = null)
    {
        config ??= MissionConfig.LoadDefault();
        List<MissionPlan> plans = MissionPlanner.Plan(layout, config);
        Transform container = (GameObject.Find(CityLayout.RacePointParentName) ?? new GameObject(CityLayout.RacePointParentName)).Transform;
        List<RacePoint> points = MissionBuilder.Build(plans, config, layout, container);

        if (GameControl.instance is { } game)
        {
            game.RacePointParent ??= container.GameObject;
            if (game.ArrowNavigator is null)
            {
                game.ArrowNavigator = MissionBuilder.BuildArrow(game.Transform);
                game.ArrowNavigatorText = game.ArrowNavigator.GetComponentInChildren<TextMesh>(true);
            }
        }
        if (GameUiController.instance is { } hud) MissionBuilder.AddMapIcons(points, hud);
        return points;
    }
}
