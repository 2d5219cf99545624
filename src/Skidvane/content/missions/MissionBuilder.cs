using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Builds the city's mission points from their plans under the mission points' container: for each a holder with
/// the point (its zone, its floating marker with the new-mission badge, a radar post for radars) and its container
/// of checkpoint gates; then the navigation arrow over the player car and the points' icons on both maps.
/// </summary>
public static class MissionBuilder
{
    public const string CheckpointsName = "Checkpoints";
    public const string MarkerName = "Marker";
    public const string ArrowName = "ArrowNavigator";

    /// <summary>
    /// The follow camera's height during a mission, at the mission's closer follow distance: high enough to look
    /// over the car at the middle of the road ahead.
    /// </summary>
    public const float MissionCameraHeight = 3.9f;

    private static readonly Rgba Gold = Rgba.FromHex("#FFC83D");
    private static readonly Rgba ArrowColor = Rgba.FromHex("#FFD21F");

    /// <summary>Builds every planned point under <paramref name="container"/> and returns the points in plan order.</summary>
    public static List<RacePoint> Build(IReadOnlyList<MissionPlan> plans, MissionConfig config, CityPlan layout, Transform container)
    {
        var points = new List<RacePoint>();
        foreach (MissionPlan plan in plans) points.Add(BuildPoint(plan, config, layout, container));
        return points;
    }

    private static RacePoint BuildPoint(MissionPlan plan, MissionConfig config, CityPlan layout, Transform container)
    {
        var holder = new GameObject($"Mission {plan.RaceId} {plan.Mode}", container);
        var pointObject = new GameObject("RacePoint", holder.Transform);
        pointObject.Transform.Position = plan.Point.Position;
        pointObject.Transform.Rotation = Rotation.Euler(0f, plan.Point.Yaw, 0f);
        var racePoint = new RacePoint
        {
            RacePointMode = plan.Mode,
            RaceId = plan.RaceId,
            Reward = plan.Config.Reward,
            TargetValue = plan.Config.TargetValue,
            RaceModeSprite = ModeIcons.For(plan.Mode),
            MissionTemplate = plan.MissionTemplate,
            CameraRestHeight = MissionCameraHeight,
        };
        if (plan.Laps is int laps) racePoint.NbLapCircuit = laps;
        var point = pointObject.AddComponent(racePoint);

        // The marker comes first: the point bobs and spins its first child, and the badge is the marker's first child.
        BuildMarker(pointObject.Transform, plan.Mode);

        BoxCollider zone = pointObject.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        if (plan.Mode == Mode.Radar)
        {
            float width = 2f * layout.Config.Roads.HalfWidth;
            zone.Size = new Vector3(width, config.ZoneSize[1], config.RadarDepth);
            point.MyRadar = BuildRadarPost(pointObject.Transform, plan.RadarPost!.Value);
        }
        else
        {
            zone.Size = new Vector3(config.ZoneSize[0], config.ZoneSize[1], config.ZoneSize[2]);
            BuildZoneRing(pointObject.Transform, plan.Mode, config.ZoneSize[0], config.ZoneSize[2]);
        }
        zone.Center = new Vector3(0f, zone.Size.Y * 0.5f, 0f);

        if (plan.Checkpoints.Count > 0)
        {
            var gates = new GameObject(CheckpointsName, holder.Transform);
            float width = 2f * layout.Config.Roads.HalfWidth;
            for (int i = 0; i < plan.Checkpoints.Count; i++)
                point.CheckPoints.Add(BuildGate(gates.Transform, i, plan.Checkpoints[i], width, config, plan.Mode, i == plan.Checkpoints.Count - 1));
            gates.SetActive(false);
        }
        return point;
    }

    private static void BuildMarker(Transform point, Mode mode)
    {
        var marker = new GameObject(MarkerName, point);
        Rgba color = ModeIcons.ColorOf(mode);

        var badge = new GameObject("NewMissionBadge", marker.Transform);
        badge.Transform.LocalPosition = new Vector3(0f, 6.4f, 0f);
        badge.AddComponent(new MeshRenderer(Mesh.Sphere(0.45f, 8, 6), Material.Glow(Gold)));
        var label = new GameObject("NewMissionLabel", badge.Transform).AddComponent(new TextMesh
        {
            Content = "NEW",
            CharacterSize = 0.7f,
            Color = Gold,
            Anchor = TextAlignment.LowerCenter,
        });
        label.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        badge.SetActive(false);

        // A diamond in the mode's colour inside a soft halo, floating at head height over the zone.
        var gem = new GameObject("Gem", marker.Transform);
        gem.Transform.LocalPosition = new Vector3(0f, 3.6f, 0f);
        gem.Transform.LocalScale = new Vector3(1.1f, 1.6f, 1.1f);
        gem.AddComponent(new MeshRenderer(Mesh.Sphere(0.9f, 4, 2), Material.Glow(color)));
        var halo = new GameObject("Halo", marker.Transform);
        halo.Transform.LocalPosition = new Vector3(0f, 3.6f, 0f);
        halo.AddComponent(new MeshRenderer(Mesh.Sphere(1.9f, 14, 8), Material.Glow(color.WithAlpha(0.22f))));
        var beam = new GameObject("Beam", marker.Transform);
        beam.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        beam.AddComponent(new MeshRenderer(Mesh.Cylinder(0.35f, 3f, 10), Material.Glow(color.WithAlpha(0.3f))));
    }

    /// <summary>A glowing frame on the asphalt around the zone, so the place to stop reads from the car.</summary>
    private static void BuildZoneRing(Transform point, Mode mode, float width, float length)
    {
        Material glow = Material.Glow(ModeIcons.ColorOf(mode).WithAlpha(0.75f));
        var ring = new GameObject("ZoneFrame", point);
        const float bar = 0.35f, lift = 0.06f;
        foreach (float side in new[] { -1f, 1f })
        {
            Piece(ring.Transform, "Side", Mesh.Box(bar, 0.03f, length), glow, new Vector3(side * width * 0.5f, lift, 0f));
            Piece(ring.Transform, "End", Mesh.Box(width, 0.03f, bar), glow, new Vector3(0f, lift, side * length * 0.5f));
        }
    }

    private static GameObject BuildGate(Transform parent, int index, Pose pose, float width, MissionConfig config, Mode mode, bool last)
    {
        var gate = new GameObject($"Checkpoint {index}", parent) { Tag = GameTags.CheckPoint };
        gate.Transform.Position = pose.Position;
        gate.Transform.Rotation = Rotation.Euler(0f, pose.Yaw, 0f);
        BoxCollider zone = gate.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(width, config.GateHeight, config.GateDepth);
        zone.Center = new Vector3(0f, config.GateHeight * 0.5f, 0f);
        zone.Enabled = false;

        Rgba tint = last && mode != Mode.Circuit ? Rgba.White : ModeIcons.ColorOf(mode);
        var look = gate.AddComponent(new CheckpointGate { Zone = zone });
        float h = config.GateHeight;
        Material post = Material.Glow(tint);
        foreach (float side in new[] { -1f, 1f })
            Piece(gate.Transform, "Post", Mesh.Box(0.6f, h, 0.6f), post, new Vector3(side * width * 0.5f, h * 0.5f, 0f));
        Piece(gate.Transform, "Beam", Mesh.Box(width, 0.6f, 0.6f), post, new Vector3(0f, h, 0f));
        look.Panels.Add(Piece(gate.Transform, "Curtain", Mesh.Box(width, h, 0.08f), Material.Glow(tint.WithAlpha(CheckpointGate.WaitingAlpha)),
            new Vector3(0f, h * 0.5f, 0f)));

        // The first gate of a circuit reads START, LAP or FINISH.
        var text = new GameObject("GateText", gate.Transform).AddComponent(new TextMesh
        {
            Content = last && mode != Mode.Circuit ? "FINISH" : "",
            CharacterSize = 1.4f,
            Anchor = TextAlignment.LowerCenter,
        });
        text.Transform.LocalPosition = new Vector3(0f, h + 0.6f, 0f);
        return gate;
    }

    private static RadarFlash BuildRadarPost(Transform point, Pose post)
    {
        var radar = new GameObject("Radar", point);
        radar.Transform.Position = post.Position;
        radar.Transform.Rotation = Rotation.Euler(0f, post.Yaw, 0f);
        Material grey = Material.Lit(Rgba.FromHex("#4A4F57"));
        Piece(radar.Transform, "Pole", Mesh.Cylinder(0.12f, 3.2f, 8), grey, new Vector3(0f, 1.6f, 0f));
        Piece(radar.Transform, "Housing", Mesh.Box(0.7f, 0.55f, 0.9f), Material.Lit(Rgba.FromHex("#E9EDF2")), new Vector3(0f, 3.4f, 0f));
        Piece(radar.Transform, "Lens", Mesh.Cylinder(0.18f, 0.1f, 10), Material.Glow(Rgba.FromHex("#1B1F26")), new Vector3(0f, 3.4f, -0.48f))
            .Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        MeshRenderer lamp = Piece(radar.Transform, "FlashLamp", Mesh.Sphere(1.4f, 12, 8), Material.Glow(Rgba.White.WithAlpha(0.9f)), new Vector3(0f, 3.4f, -0.9f));
        radar.AddComponent<AudioSource>();
        return radar.AddComponent(new RadarFlash { white = lamp });
    }

    /// <summary>
    /// The arrow that points the way: a bright chevron with a dark keel floating over the car, hidden until a mission
    /// shows it. The chevron is tipped nose-down toward the chase camera so that its face, not its edge, is seen.
    /// </summary>
    public static Transform BuildArrow(Transform? car)
    {
        var arrow = new GameObject(ArrowName);
        arrow.AddComponent(new NavigationArrowRig { Target = car });
        var shape = new GameObject("ArrowShape", arrow.Transform);
        shape.Transform.LocalRotation = Rotation.Euler(-38f, 0f, 0f);
        shape.Transform.LocalScale = new Vector3(1.05f);
        Material glow = Material.Glow(ArrowColor);
        Material edge = Material.Glow(Rgba.FromHex("#1A1D22"));
        Piece(shape.Transform, "Shaft", Mesh.Box(0.55f, 0.22f, 1.5f), glow, new Vector3(0f, 0f, -0.45f));
        Piece(shape.Transform, "ShaftEdge", Mesh.Box(0.67f, 0.14f, 1.6f), edge, new Vector3(0f, -0.16f, -0.45f));
        foreach (float side in new[] { -1f, 1f })
        {
            MeshRenderer head = Piece(shape.Transform, "Head", Mesh.Box(0.5f, 0.24f, 1.4f), glow, new Vector3(side * 0.42f, 0f, 0.45f));
            head.Transform.LocalRotation = Rotation.Euler(0f, -side * 40f, 0f);
            // The dark keel under the glowing top keeps the arrow readable against bright sky and white roads.
            MeshRenderer keel = Piece(shape.Transform, "HeadEdge", Mesh.Box(0.62f, 0.14f, 1.5f), edge, new Vector3(side * 0.42f, -0.16f, 0.45f));
            keel.Transform.LocalRotation = Rotation.Euler(0f, -side * 40f, 0f);
        }
        var label = new GameObject("ArrowNavigatorText", arrow.Transform).AddComponent(new TextMesh { CharacterSize = 0.5f, Anchor = TextAlignment.LowerCenter });
        label.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        arrow.SetActive(false);
        return arrow.Transform;
    }

    /// <summary>The points on the big map (with their new-mission badges) and on the minimap, at their city position.</summary>
    public static void AddMapIcons(IEnumerable<RacePoint> points, GameUiController hud)
    {
        foreach (RacePoint point in points)
        {
            Vector3 p = point.Transform.Position;
            if (hud.MigMapContent is { } big)
            {
                Image icon = MapIcon(big, $"MapIcon {point.RaceId}", point, 64f, new Vector2(p.X, p.Z));
                Image badge = UiFactory.Box(icon, "MapIconIsNew", Gold, 14f);
                badge.RaycastTarget = false;
                badge.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(18f, 14f), new Vector2(64f, 28f));
                Text text = UiFactory.Label(badge, "NewText", "NEW", 18f, FontFace.Bold, TextAlignment.MiddleCenter);
                text.Color = Rgba.FromHex("#101418");
                badge.GameObject.SetActive(false);
                point.MapIconIsNew = badge.GameObject;
            }
            if (hud.MiniMapPositionObject is { } mini) MapIcon(mini, $"MiniMapIcon {point.RaceId}", point, 40f, new Vector2(p.X, p.Z));
        }
    }

    private static Image MapIcon(Component parent, string name, RacePoint point, float size, Vector2 at)
    {
        Image icon = UiFactory.Box(parent, name, Rgba.White);
        icon.Picture = point.RaceModeSprite;
        icon.RaycastTarget = false;
        icon.RectTransform!.Place(UiFactory.Center, at, new Vector2(size, size));
        return icon;
    }

    private static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var piece = new GameObject(name, parent);
        piece.Transform.LocalPosition = localPosition;
        return piece.AddComponent(new MeshRenderer(mesh, material));
    }
}
