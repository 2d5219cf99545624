using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Builds what the game logic finds by name or tag: the loose props (tagged "RigidKine", solid until hit), the
/// garage entrances under one parent in a fixed order (each with its volume, marker, door and spawn), the fixed
/// spawn points, the empty parents for mission points and the traffic pool, and the traffic-density areas.
/// </summary>
internal sealed class FixtureBuilder
{
    private readonly CityPlan _layout;
    private readonly CityConfig _config;
    private readonly CityShapes _shapes;
    private readonly Material _plain;
    private readonly Transform _city;
    private readonly Transform _props;

    public FixtureBuilder(CityPlan layout, CityShapes shapes, Material plain, Transform city)
    {
        _layout = layout;
        _config = layout.Config;
        _shapes = shapes;
        _plain = plain;
        _city = city;
        _props = new GameObject(CityPlan.PropsParentName, city).Transform;
    }

    public void BuildProps(int from, int count)
    {
        for (int i = from; i < Math.Min(from + count, _layout.Props.Count); i++)
        {
            PropPlan plan = _layout.Props[i];
            int layer = plan.Kind == PropKind.LampPost ? GameLayers.Detail : GameLayers.SmallProps;
            var prop = new GameObject($"{plan.Kind} {i}", _props) { Tag = CityPlan.LoosePropTag, Layer = layer };
            prop.Transform.Position = plan.Position;
            prop.Transform.Rotation = Rotation.Euler(0f, plan.Yaw, 0f);
            prop.AddComponent(new MeshRenderer(_shapes.For(plan.Kind), _plain));
            var (centre, size) = CityShapes.ColliderOf(plan.Kind);
            BoxCollider box = prop.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = size;
        }
    }

    public void BuildGarages()
    {
        var parent = new GameObject(CityPlan.GarageParentName, _city);
        Material marker = Material.Glow(PaletteConfig.Color(_config.Palette.Marker));
        Mesh markerMesh = Mesh.Sphere(0.9f, 4, 2);
        foreach (GaragePlan plan in _layout.Garages)
        {
            // The entrance stands on the ground at the middle of its volume, turned the way its door faces.
            Bounds v = plan.Volume;
            var entrance = new GameObject($"GaragePoint {plan.Index}", parent.Transform);
            entrance.Transform.Position = new Vector3(v.Center.X, v.Min.Y, v.Center.Z);
            entrance.Transform.Rotation = Rotation.Euler(0f, plan.DoorYaw, 0f);
            bool turned = MathF.Abs(MathF.Sin(plan.DoorYaw * Mathf.Deg2Rad)) > 0.5f;
            BoxCollider volume = entrance.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = turned ? new Vector3(v.Size.Z, v.Size.Y, v.Size.X) : v.Size;
            volume.Center = new Vector3(0f, v.Size.Y * 0.5f, 0f);

            // The marker comes first: the entrance bobs and spins its first child.
            var markerRoot = new GameObject("Marker", entrance.Transform);
            markerRoot.Transform.LocalPosition = Vector3.Zero;
            var markerShape = new GameObject("Marker Shape", markerRoot.Transform);
            markerShape.Transform.LocalPosition = new Vector3(0f, 3.4f, 0f);
            markerShape.Transform.LocalScale = new Vector3(1f, 1.4f, 1f);
            markerShape.AddComponent(new MeshRenderer(markerMesh, marker));

            var door = new GameObject("Door", entrance.Transform);
            door.Transform.Position = plan.DoorCenter;
            door.Transform.Rotation = Rotation.Euler(0f, plan.DoorYaw, 0f);
            door.AddComponent(new MeshRenderer(_shapes.BuildDoor(plan.DoorSize), _plain));

            var spawn = new GameObject("Spawn", entrance.Transform);
            spawn.Transform.Position = plan.SpawnPosition;
            spawn.Transform.Rotation = Rotation.Euler(0f, plan.SpawnYaw, 0f);
        }
    }

    public void BuildSpawnPoints()
    {
        var parent = new GameObject(CityPlan.SpawnPointsParentName, _city);
        for (int i = 0; i < _layout.SpawnPoints.Count; i++)
        {
            SpawnPlan plan = _layout.SpawnPoints[i];
            var point = new GameObject($"SpawnPoint {i}", parent.Transform);
            point.Transform.Position = plan.Position;
            point.Transform.Rotation = Rotation.Euler(0f, plan.Yaw, 0f);
        }
    }

    /// <summary>Parents that other parts of the game fill: mission points and the pool of traffic cars.</summary>
    public void BuildEmptyParents()
    {
        _ = new GameObject(CityPlan.RacePointParentName, _city);
        _ = new GameObject(CityPlan.TrafficCarsContainerName, _city);
    }

    public void BuildTrafficAreas()
    {
        var parent = new GameObject(CityPlan.TrafficAreasParentName, _city);
        foreach (TrafficAreaConfig area in _layout.TrafficAreas)
        {
            var go = new GameObject($"TrafficArea {area.Name}", parent.Transform) { Layer = GameLayers.Waypoints };
            float x = area.Center[0], z = area.Center[1];
            go.Transform.Position = new Vector3(x, _layout.Ground.Height(x, z), z);
            BoxCollider box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(area.Size[0], 60f, area.Size[1]);
        }
    }
}
