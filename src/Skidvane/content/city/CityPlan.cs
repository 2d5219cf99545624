using System.Collections.Immutable;
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// What the city consists of, planned before a single object exists: the road network with its waypoints and
/// junctions, the lots with their buildings, parks and garages, the props, trees and billboards, the spawn points,
/// the sea volumes and the names of the objects the game looks up. The builder turns exactly this into the scene,
/// and the same seed always plans the same city.
/// </summary>
public sealed class CityPlan
{
    public const string RootName = "City";
    public const string RoadsParentName = "Roads";
    public const string JunctionsParentName = "Junctions";
    public const string GarageParentName = "GarageParent";
    public const string SpawnPointsParentName = "PlayerSpawnPosList";
    public const string RacePointParentName = "RacePointParent";
    public const string TrafficCarsContainerName = "TrafficCarsContainer";
    public const string SeaParentName = "Sea";
    public const string TrafficAreasParentName = "TrafficAreas";
    public const string PropsParentName = "Props";
    public const string WaypointTag = "Waypoint";
    public const string ChaseWaypointTag = "WaypointAIChase";
    public const string SeaTag = "Sea";
    public const string LoosePropTag = "RigidKine";

    internal CityPlan(CityConfig config, int seed, IslandGround ground)
    {
        Config = config;
        Seed = seed;
        Ground = ground;
        (Terrain, TerrainOrigin) = ground.CreateHeightField();
    }

    public CityConfig Config { get; }
    public int Seed { get; }
    public IslandGround Ground { get; }

    /// <summary>The sampled ground that the physics and the open land use; its grid starts at <see cref="TerrainOrigin"/>.</summary>
    public HeightField Terrain { get; }
    public Vector3 TerrainOrigin { get; }

    public List<RoadPlan> Roads { get; } = new();
    public List<JunctionPlan> Junctions { get; } = new();

    /// <summary>Asphalt: one rectangle per road between its junctions and one square per junction; they tile without overlap.</summary>
    public List<GroundRect> Asphalt { get; } = new();

    /// <summary>Asphalt aprons from the street into the garages.</summary>
    public List<GroundRect> Driveways { get; } = new();

    public List<LotPlan> Lots { get; } = new();

    /// <summary>The pavement strip beyond the outer ring of streets, between the road and the open land.</summary>
    public List<GroundRect> OuterVerges { get; } = new();

    public List<BuildingPlan> Buildings { get; } = new();
    public List<GaragePlan> Garages { get; } = new();
    public List<SpawnPlan> SpawnPoints { get; } = new();
    public List<PropPlan> Props { get; } = new();
    public List<TreePlan> Trees { get; } = new();
    public List<BillboardPlan> Billboards { get; } = new();
    public List<PondPlan> Ponds { get; } = new();
    public List<Bounds> SeaVolumes { get; } = new();
    public ImmutableArray<TrafficAreaConfig> TrafficAreas => Config.TrafficAreas;

    /// <summary>The square that holds every street, lot and verge.</summary>
    public GroundRect CityBounds
    {
        get
        {
            float e = Config.CityHalfExtent;
            return new GroundRect(-e, -e, e, e);
        }
    }

    /// <summary>Height of the top of asphalt at a point.</summary>
    public float RoadSurface(float x, float z) => Ground.Height(x, z) + Config.Roads.SurfaceLift;

    /// <summary>Height of the top of pavements and lots at a point.</summary>
    public float PavementSurface(float x, float z) => Ground.Height(x, z) + Config.Roads.KerbHeight;

    /// <summary>Height of the sampled terrain at a point, as the terrain collider reports it.</summary>
    public float TerrainHeight(float x, float z) => TerrainOrigin.Y + Terrain.Sample(x - TerrainOrigin.X, z - TerrainOrigin.Z);

    public bool IsOnAsphalt(float x, float z) => Asphalt.Any(r => r.Contains(x, z)) || Driveways.Any(r => r.Contains(x, z));

    public RoadPlan Road(string name) => Roads.First(r => r.Name == name);
}

/// <summary>A straight two-way road between two junctions; its axis is the centre line, waypoints run from start to end.</summary>
public sealed class RoadPlan
{
    public required string Name { get; init; }
    public required int Index { get; init; }
    public required RoadAxis Axis { get; init; }
    public required bool ChaseOnly { get; init; }
    public required int StartJunction { get; init; }
    public required int EndJunction { get; init; }
    public required Vector2 Start { get; init; }
    public required Vector2 End { get; init; }
    public List<Vector3> Waypoints { get; } = new();

    public string Tag => ChaseOnly ? CityPlan.ChaseWaypointTag : CityPlan.WaypointTag;

    /// <summary>Direction of increasing waypoint index, on the ground.</summary>
    public Vector3 Forward => Axis == RoadAxis.EastWest ? Vec.Right : Vec.Forward;

    /// <summary>To the right of <see cref="Forward"/>, where the lanes of that direction lie.</summary>
    public Vector3 Right => Axis == RoadAxis.EastWest ? Vec.Back : Vec.Right;

    /// <summary>Compass yaw of <see cref="Forward"/> in degrees.</summary>
    public float Yaw => Axis == RoadAxis.EastWest ? 90f : 0f;

    public float Length => Vector2.Distance(Start, End);
}

/// <summary>A junction and the road ends (road index, whether it is that road's waypoint 0) that meet at it.</summary>
public sealed class JunctionPlan
{
    public required int Index { get; init; }
    public required string Name { get; init; }
    public required Vector2 Position { get; init; }
    public List<(int Road, bool First)> Ends { get; } = new();
}

public enum LotKind { Buildings, Park, Garage }

/// <summary>Ground between streets: a pavement ring around an interior of buildings, a park or a garage yard.</summary>
public sealed class LotPlan
{
    public required GroundRect Bounds { get; init; }
    public required GroundRect Interior { get; init; }
    public required LotKind Kind { get; init; }
    public required int BlockX { get; init; }
    public required int BlockZ { get; init; }

    /// <summary>Paved paths across a park; empty elsewhere.</summary>
    public List<GroundRect> Paths { get; } = new();
}

public sealed class BuildingPlan
{
    public required GroundRect Footprint { get; init; }
    /// <summary>Bottom of the box, below the lowest ground of its footprint.</summary>
    public required float BaseY { get; init; }
    public required float TopY { get; init; }
    public required Rgba Color { get; init; }
    public bool RooftopBox { get; init; }
    public bool IsGarage { get; init; }
}

/// <summary>A garage building and its entrance: the volume in front of the door, the door and where a car appears.</summary>
public sealed class GaragePlan
{
    public required int Index { get; init; }
    public required Side Facing { get; init; }
    public required GroundRect Footprint { get; init; }
    public required Vector3 DoorCenter { get; init; }
    public required Vector3 DoorSize { get; init; }
    public required float DoorYaw { get; init; }
    /// <summary>The entrance's trigger volume, world space.</summary>
    public required Bounds Volume { get; init; }
    public required Vector3 SpawnPosition { get; init; }
    public required float SpawnYaw { get; init; }
    public required string RoadName { get; init; }
}

public sealed class SpawnPlan
{
    public required Vector3 Position { get; init; }
    public required float Yaw { get; init; }
    public required string RoadName { get; init; }
}

public enum PropKind { LampPost, Bin, Cone, Bench }

public sealed class PropPlan
{
    public required PropKind Kind { get; init; }
    public required Vector3 Position { get; init; }
    public required float Yaw { get; init; }
}

public sealed class TreePlan
{
    public required Vector3 Position { get; init; }
    public required float TrunkHeight { get; init; }
    public required float CrownRadius { get; init; }
    public required Rgba Foliage { get; init; }
}

public sealed class BillboardPlan
{
    public required Vector3 Position { get; init; }
    public required float Yaw { get; init; }
    public required Rgba Face { get; init; }
    public required float PostHeight { get; init; }
}

public sealed class PondPlan
{
    public required GroundRect Area { get; init; }
    public required float WaterY { get; init; }
}
