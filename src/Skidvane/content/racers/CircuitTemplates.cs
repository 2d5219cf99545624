/*
 * Turns a circuit plan into a tree of game objects under one root. Create only wraps Build in a
 * delegate, so the work happens when the template runs it. Build makes the waypoints first because
 * each driver is handed their container, then collects the drivers in the race component, adds
 * brake zones, arrows and the start line, and attaches the race to the finished root. Poses come
 * from the plan, and pass radius, lateral spread and rubber-banding from the config.
 */
using System.Numerics;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The mission templates of the circuit races: for each planned circuit, an object holding the
/// <see cref="RaceMain"/>, the race waypoints, the three opponents on their grid slots, the brake zones, the
/// scrolling route arrows and the painted start line. A circuit mission point instantiates it when it prepares
/// the race and destroys it at the end.
/// </summary>
public static class CircuitTemplates
{
    public const string WaypointsName = "Waypoints";

    /// <summary>
    /// The delegate captures plan and config and reads them when it runs, so a change made to
    /// either in between shows in the built circuit.
    /// </summary>
    public static Template Create(CircuitPlan plan, CircuitConfig config) =>
        new("Circuit " + plan.Name, () => Build(plan, config));

    private static GameObject Build(CircuitPlan plan, CircuitConfig config)
    {
        var root = new GameObject("Circuit " + plan.Name);
        var waypoints = new GameObject(WaypointsName, root.Transform);
        WaypointsContainer container = waypoints.AddComponent<WaypointsContainer>();
        for (int i = 0; i < plan.Waypoints.Count; i++)
        {
            var point = new GameObject($"Race Waypoint {i}", waypoints.Transform);
            point.Transform.SetPositionAndRotation(plan.Waypoints[i].Position, Rotation.Euler(0f, plan.Waypoints[i].Yaw, 0f));
        }

        var opponents = new GameObject("Opponents", root.Transform);
        var race = new RaceMain { WaypointContainer = waypoints, TotalLap = plan.NbLapCircuit };
        // Stops at the shorter list: three opponents on two grid slots give two drivers, and the
        // third is left out silently.
        for (int i = 0; i < plan.Data.Opponents.Length && i < plan.Grid.Count; i++)
        {
            OpponentData data = plan.Data.Opponents[i];
            AICarController driver = RacerCarBuilder.Build(data, opponents.Transform);
            driver.Transform.SetPositionAndRotation(plan.Grid[i].Position, Rotation.Euler(0f, plan.Grid[i].Yaw, 0f));
            driver._AIType = AIType.FollowWaypoints;
            driver.waypointsContainer = container;
            driver.nbLap = plan.NbLapCircuit;
            driver.originalMaxSpeed = data.MaxSpeed;
            driver.nextWaypointPassRadius = config.PassRadius;
            driver.OffsetCheckpointPos = config.LateralSpread;
            driver.WaitIfPlayerTooFar = config.RubberBand;
            driver.WaitIfPlayerTooFarCoef = config.AheadCoef;
            race.AllIA.Add(driver);
        }

        var zones = new GameObject("Brake Zones", root.Transform);
        foreach (BrakeZonePlan zone in plan.BrakeZones)
        {
            var volume = new GameObject("Brake Zone", zones.Transform);
            volume.Transform.SetPositionAndRotation(zone.Pose.Position, Rotation.Euler(0f, zone.Pose.Yaw, 0f));
            // Raising the centre by half the height stands the box on its pose: a height of 4
            // spans 0 to 4, not -2 to 2. As a trigger it detects cars without blocking them.
            volume.AddComponent(new BoxCollider { Size = zone.Size, Center = new Vector3(0f, zone.Size.Y / 2f, 0f), IsTrigger = true });
            volume.AddComponent(new BrakeZone { TargetSpeed = zone.TargetSpeed });
        }

        var arrows = new GameObject("Route Arrows", root.Transform);
        foreach (ArrowPlan arrow in plan.Arrows) BuildArrow(arrows.Transform, arrow);
        BuildStartLine(root.Transform, plan);
        // Attached last, so AllIA is already filled and the whole tree exists when the component
        // joins the root.
        root.AddComponent(race);
        return root;
    }

    /// <summary>A dark board on two posts with orange chevrons sliding towards the turn.</summary>
    private static void BuildArrow(Transform parent, ArrowPlan plan)
    {
        const float width = 5f, height = 1.3f, lift = 1.6f;
        var sign = new GameObject("Route Arrow", parent);
        sign.Transform.SetPositionAndRotation(plan.Pose.Position, Rotation.Euler(0f, plan.Pose.Yaw, 0f));
        var post = Material.Lit(Rgba.FromHex("#3A3D42"));
        // Boxes are centred on their position, hence lift / 2 to stand each post on the ground.
        // The posts sit at x = ±2.3, just inside the board's ±2.5 edges.
        foreach (float side in new[] { -width / 2f + 0.2f, width / 2f - 0.2f })
            Props.Solid("Post", sign.Transform, Mesh.Box(0.12f, lift, 0.12f), post, new Vector3(side, lift / 2f, 0f));
        GameObject board = Props.Solid("Board", sign.Transform, Mesh.Box(width, height, 0.1f), Material.Lit(Rgba.FromHex("#15171B")), new Vector3(0f, lift + height / 2f, 0f));
        MeshRenderer boardRenderer = board.GetComponent<MeshRenderer>()!;
        board.AddComponent<RaceArrowShaderFX>();

        // Seen by the oncoming driver the board's local −X lies on their right (the board faces them).
        float flow = plan.TurnsRight ? -1f : 1f;
        var chevronMaterial = Material.Glow(Rgba.FromHex("#FF8A1F"));
        var chevrons = new Transform[5];
        for (int i = 0; i < chevrons.Length; i++)
        {
            var chevron = new GameObject("Chevron", board.Transform);
            // The board's face is at z = 0.05 and a stroke is 0.03 thick, so 0.07 leaves a gap of
            // 0.005 and avoids flicker. X can stay 0 because RouteArrowChevrons rewrites it each
            // frame and keeps Y and Z.
            chevron.Transform.LocalPosition = new Vector3(0f, 0f, 0.07f);
            foreach (float tilt in new[] { 1f, -1f })
            {
                // Two strokes tilted 35 degrees opposite ways meet near y = 0. Offset and tilt
                // both change sign with flow, so the tip points along +X for 1 and -X for -1.
                GameObject stroke = Props.Solid("Stroke", chevron.Transform, Mesh.Box(0.14f, 0.62f, 0.03f), chevronMaterial,
                    new Vector3(-flow * 0.12f, tilt * 0.2f, 0f));
                stroke.Transform.LocalRotation = Rotation.Euler(0f, 0f, flow * tilt * 35f);
            }
            chevrons[i] = chevron.Transform;
        }
        // Chevron centres wrap within ±2.2, which spaces the five 0.88 apart.
        board.AddComponent(new RouteArrowChevrons { Board = boardRenderer, Chevrons = chevrons, Width = width - 0.6f, Flow = flow });
    }

    /// <summary>A chequered strip across the race's half of the road at the start line.</summary>
    private static void BuildStartLine(Transform parent, CircuitPlan plan)
    {
        var line = new GameObject("Start Line", parent);
        line.Transform.SetPositionAndRotation(plan.StartLine.Position + new Vector3(0f, 0.02f, 0f), Rotation.Euler(0f, plan.StartLine.Yaw, 0f));
        var white = Material.Lit(Rgba.FromHex("#F2F2F2"));
        var black = Material.Lit(Rgba.FromHex("#1A1A1A"));
        const float cell = 0.85f;
        // The cast drops any partial square: a road 8 wide gives 4 / 0.85 = 4.7, so 4 squares.
        // Below a width of 1.7 no line is drawn.
        int across = (int)(plan.RoadWidth / 2f / cell);
        // Subtracting half the strip's width centres it on the pose: four squares lie at x =
        // ±0.425 and ±1.275, in two rows at z = ±0.425.
        for (int i = 0; i < across; i++)
            for (int j = 0; j < 2; j++)
                Props.Solid("Square", line.Transform, Mesh.Box(cell, 0.02f, cell), (i + j) % 2 == 0 ? white : black,
                    new Vector3((i + 0.5f) * cell - across * cell / 2f, 0f, (j - 0.5f) * cell));
    }
}
