using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Puts the missions into a built city: the points under the mission points' container, the navigation arrow over
/// the player car and the icons on the maps. The player car and the HUD, when they exist, are wired to them.
/// </summary>
public static class MissionInstaller
{
    /// <summary>Builds the points under <paramref name="container"/> and wires the car's controller and the HUD to them.</summary>
    public static List<RacePoint> Install(CityPlan layout, Transform container, GameControl? game, GameUiController? hud, MissionConfig? config = null)
    {
        config ??= MissionConfig.LoadDefault();
        List<MissionPlan> plans = MissionPlanner.Plan(layout, config);
        CircuitConfig racing = CircuitConfig.LoadDefault();
        plans.AddRange(MissionPlanner.PlanCircuits(config, CircuitPlanner.PlanAll(layout, racing), racing));
        List<RacePoint> points = MissionBuilder.Build(plans, config, layout, container);

        if (game is not null)
        {
            game.RacePointParent ??= container.GameObject;
            if (game.ArrowNavigator is null)
            {
                game.ArrowNavigator = MissionBuilder.BuildArrow(game.Transform);
                game.ArrowNavigatorText = game.ArrowNavigator.GetComponentInChildren<TextMesh>(true);
            }
        }
        if (hud is not null) MissionBuilder.AddMapIcons(points, hud);
        return points;
    }
}
