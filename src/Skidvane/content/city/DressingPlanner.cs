/*
 * Adds street furniture, cones, billboards, trees and spawn points to the shared CityPlan as plain
 * plan entries, without creating game objects. Plan is the one entry point; it reads lots, verges,
 * driveways, roads, garages and buildings, so these must be in the plan first. Lamps and bins
 * share the spacing code in PlaceAlong and go in through LotPlanner, while the other steps append
 * to the plan's lists themselves. The random steps draw from the one Random passed in, so adding,
 * dropping or reordering a draw changes what comes after it for the same seed.
 */
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Plans what stands about the streets and the open land: lamp posts and bins along the pavements, benches,
/// groups of cones at the kerb, trees and billboards in the outskirts and on some roofs, and the fixed spawn
/// points in the lanes.
/// </summary>
internal sealed class DressingPlanner
{
    /// <summary>
    /// Metres kept free at both ends of a row. A lot side of 14 m or less leaves no room between
    /// the two clearances and gets no lamps or bins.
    /// </summary>
    private const float CornerClearance = 7f;

    private readonly CityPlan _layout;
    private readonly CityConfig _config;
    private readonly Random _random;
    private readonly LotPlanner _lots;

    public DressingPlanner(CityPlan layout, Random random, LotPlanner lots)
    {
        _layout = layout;
        _config = layout.Config;
        _random = random;
        _lots = lots;
    }

    /// <summary>
    /// Call once per plan: each step appends, so a second call would double everything. Billboards
    /// must come before the trees, which keep their distance from them.
    /// </summary>
    public void Plan()
    {
        foreach (LotPlan lot in _layout.Lots) PlanStreetProps(lot.Bounds);
        foreach (GroundRect verge in _layout.OuterVerges) PlanVergeLamps(verge);
        PlanCones();
        PlanRooftopBillboards();
        PlanOutskirts();
        PlanSpawnPoints();
    }

    /// <summary>Lamps at the kerb and bins by the buildings, along each side of a lot's pavement.</summary>
    private void PlanStreetProps(GroundRect lot)
    {
        PropConfig p = _config.Props;
        float pavement = _config.Roads.PavementWidth;
        foreach (Side side in Enum.GetValues<Side>())
        {
            // Yaw 0 looks north (+z) and 90 east (+x), so each prop faces outward from the lot to
            // its street.
            float yaw = side switch { Side.South => 180f, Side.North => 0f, Side.West => 270f, _ => 90f };
            bool alongX = side is Side.South or Side.North;
            float from = (alongX ? lot.MinX : lot.MinZ) + CornerClearance, to = (alongX ? lot.MaxX : lot.MaxZ) - CornerClearance;
            float edge = side switch { Side.South => lot.MinZ, Side.North => lot.MaxZ, Side.West => lot.MinX, _ => lot.MaxX };
            // South and west edges are the lot's minimum coordinates, so going into the lot means
            // adding there and subtracting on the other two sides.
            float inward = side is Side.South or Side.West ? 1f : -1f;
            PlaceAlong(from, to, p.LampSpacing, 0f, edge + inward * p.KerbInset, alongX, PropKind.LampPost, yaw);
            PlaceAlong(from, to, p.BinSpacing, p.BinSpacing * 0.5f, edge + inward * (pavement - 0.7f), alongX, PropKind.Bin, yaw);
        }
    }

    private void PlanVergeLamps(GroundRect verge)
    {
        PropConfig p = _config.Props;
        float roadEdge = _config.CityHalfExtent - _config.Roads.OuterVergeWidth;
        bool alongX = verge.Width > verge.Depth;
        // The verge width comes off each end as well as the corner clearance, which keeps lamps
        // out of the corners where two verges would meet.
        float from = (alongX ? verge.MinX : verge.MinZ) + CornerClearance + _config.Roads.OuterVergeWidth;
        float to = (alongX ? verge.MaxX : verge.MaxZ) - CornerClearance - _config.Roads.OuterVergeWidth;
        // The verge lies beyond the ring: its kerb faces the city centre.
        float centre = alongX ? verge.CenterZ : verge.CenterX;
        float sign = MathF.Sign(centre);
        float across = sign * (roadEdge + p.KerbInset);
        // Turns the lamp towards the road and the centre: the north verge looks south (180), the
        // south verge north (0), the east verge west (270), the west verge east (90).
        float yaw = alongX ? (sign > 0f ? 180f : 0f) : (sign > 0f ? 270f : 90f);
        PlaceAlong(from, to, p.LampSpacing, p.LampSpacing * 0.5f, across, alongX, PropKind.LampPost, yaw);
    }

    /// <summary>
    /// Places an evenly spaced row centred between from and to, at the fixed cross coordinate
    /// across. alongX tells which world axis the row follows.
    /// </summary>
    private void PlaceAlong(float from, float to, float spacing, float offset, float across, bool alongX, PropKind kind, float yaw)
    {
        if (to <= from) return;
        // The offset only lowers the count; the row is centred either way. Over 70 m at spacing
        // 30, offset 0 gives 3 props starting 5 m in, and offset 15 gives 2 starting 20 m in. A
        // stretch shorter than the offset still gets one, in the middle.
        int count = Math.Max(1, (int)MathF.Floor((to - from - offset) / spacing) + 1);
        float used = (count - 1) * spacing;
        float start = from + (to - from - used) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            float a = start + i * spacing;
            float x = alongX ? a : across, z = alongX ? across : a;
            // A prop within 2.5 m of a driveway is left out, not moved, so the others keep their
            // places.
            if (_layout.Driveways.Any(d => d.Inflate(2.5f).Contains(x, z))) continue;
            _lots.AddProp(kind, x, z, yaw);
        }
    }

    /// <summary>Roadworks: short rows of cones along the kerb of ordinary streets, clear of garages and spawn points.</summary>
    private void PlanCones()
    {
        PropConfig p = _config.Props;
        List<RoadPlan> streets = _layout.Roads.Where(r => !r.ChaseOnly && r.Length > 100f).ToList();
        float kerbSide = _config.Roads.HalfWidth - 0.9f;
        // The count check guards the pick below, which would index an empty list if no street is
        // long enough.
        for (int g = 0; g < p.ConeGroups && streets.Count > 0; g++)
        {
            RoadPlan road = streets[_random.Next(streets.Count)];
            float side = _random.Next(2) == 0 ? 1f : -1f;
            float along = 0.3f + (float)_random.NextDouble() * 0.4f;
            Vector2 axis = Vector2.Lerp(road.Start, road.End, along);
            var right = new Vector2(road.Right.X, road.Right.Z);
            var forward = new Vector2(road.Forward.X, road.Forward.Z);
            Vector2 first = axis + right * side * kerbSide;
            // Measured from the first cone only. A group that is too close is dropped without
            // another try, so ConeGroups is an upper limit.
            if (_layout.Garages.Any(garage => Vector2.Distance(first, Flat(garage.SpawnPosition)) < 40f)) continue;
            for (int c = 0; c < p.ConesPerGroup; c++)
            {
                // Vector2.Y holds world z here. Cones stand 2.6 m apart, so a group of five is
                // 10.4 m long.
                Vector2 at = first + forward * (c * 2.6f);
                _layout.Props.Add(new PropPlan { Kind = PropKind.Cone, Position = new Vector3(at.X, _layout.RoadSurface(at.X, at.Y), at.Y), Yaw = road.Yaw });
            }
        }
    }

    private void PlanRooftopBillboards()
    {
        BillboardConfig b = _config.Billboards;
        foreach (BuildingPlan building in _layout.Buildings.ToList())
        {
            // The chance is drawn last, so garages and narrow buildings use up no random number.
            // The footprint must be at least 2 m wider than the billboard.
            if (building.IsGarage || building.Footprint.Width < b.Width + 2f || _random.NextDouble() >= _config.Buildings.RooftopBillboardChance) continue;
            GroundRect f = building.Footprint;
            // Face the nearer street: south or north, whichever the building sits closer to within its lot.
            LotPlan? lot = _layout.Lots.FirstOrDefault(l => l.Bounds.Contains(f.CenterX, f.CenterZ));
            // A building in the north half of its lot faces north; one in the south half, or in no
            // lot, faces south.
            float yaw = lot is not null && f.CenterZ > lot.Bounds.CenterZ ? 0f : 180f;
            _layout.Billboards.Add(new BillboardPlan
            {
                Position = new Vector3(f.CenterX, building.TopY, f.CenterZ),
                Yaw = yaw,
                Face = RandomBillboardFace(),
                PostHeight = 2.5f,
            });
        }
    }

    /// <summary>Trees and roadside billboards on the open land between the ring road and the beach.</summary>
    private void PlanOutskirts()
    {
        BillboardConfig b = _config.Billboards;
        float edge = _config.CityHalfExtent;
        for (int i = 0; i < b.OutskirtCount; i++)
        {
            int side = i % 4;
            // Billboards go round the four sides in turn, and i / 4 is the slot on a side. With an
            // edge of 300 and 8 billboards, each side has 2 slots of 240 m, centred at -120 and
            // 120.
            float along = -edge * 0.8f + (i / 4 + 0.5f) * (edge * 1.6f / Math.Max(1, (b.OutskirtCount + 3) / 4));
            float away = edge + 22f;
            (float x, float z, float yaw) = side switch
            {
                0 => (along, -away, 0f),
                1 => (along, away, 180f),
                2 => (-away, along, 90f),
                _ => (away, along, 270f),
            };
            _layout.Billboards.Add(new BillboardPlan { Position = new Vector3(x, _layout.TerrainHeight(x, z), z), Yaw = yaw, Face = RandomBillboardFace(), PostHeight = b.PostHeight });
        }

        TreeConfig t = _config.Trees;
        float reach = _config.Island.CoastDistance + 40f;
        int placed = 0;
        // Random points are tried until enough pass the tests below. The cap of eight attempts per
        // wanted tree ends the loop when land is scarce, so fewer trees may result.
        for (int attempt = 0; attempt < t.OutskirtCount * 8 && placed < t.OutskirtCount; attempt++)
        {
            float x = ((float)_random.NextDouble() * 2f - 1f) * reach, z = ((float)_random.NextDouble() * 2f - 1f) * reach;
            if (MathF.Max(MathF.Abs(x), MathF.Abs(z)) < edge + 8f) continue;
            // Coast distance minus radial distance is the distance inland, the same measure
            // IslandGround.Height uses; a tree needs at least 12 m.
            if (_layout.Ground.CoastDistanceAt(x, z) - _layout.Ground.RadialDistance(x, z) < 12f) continue; // not on the beach
            if (_layout.Billboards.Any(bb => Vector2.Distance(Flat(bb.Position), new Vector2(x, z)) < b.Width)) continue;
            _layout.Trees.Add(new TreePlan
            {
                Position = new Vector3(x, _layout.TerrainHeight(x, z), z),
                TrunkHeight = Range(t.TrunkHeight[0], t.TrunkHeight[1]),
                CrownRadius = Range(t.CrownRadius[0], t.CrownRadius[1]),
                Foliage = PaletteConfig.Color(_config.Palette.Foliage[_random.Next(_config.Palette.Foliage.Length)]),
            });
            placed++;
        }
    }

    /// <summary>Fixed spawn points in the inner lane of grid streets, facing along the lane.</summary>
    private void PlanSpawnPoints()
    {
        float[] lines = RoadPlanner.GridLines(_config);
        float lane = _config.Roads.LaneOffsets[0];
        foreach (SpawnPlacement s in _config.SpawnPoints)
        {
            // 40 % along the grid stretch, so a chase cut in its middle never puts the point on a junction.
            float along = lines[s.Segment] + (lines[s.Segment + 1] - lines[s.Segment]) * 0.4f;
            Vector2 axisPoint = s.Axis == RoadAxis.EastWest ? new Vector2(along, lines[s.Line]) : new Vector2(lines[s.Line], along);
            // First throws if no ordinary road covers the point, so a SpawnPlacement must name a
            // grid stretch that has one. Its Segment also needs a following grid line.
            RoadPlan road = _layout.Roads.First(r => r.Axis == s.Axis && !r.ChaseOnly && ContainsAlong(r, axisPoint));
            // Reversing flips both forward and right, so the lane offset lands on the other side
            // of the axis and the point stays to the right of its direction of travel.
            Vector3 forward = s.Reverse ? -road.Forward : road.Forward;
            Vector3 right = s.Reverse ? -road.Right : road.Right;
            Vector3 p = new Vector3(axisPoint.X, 0f, axisPoint.Y) + right * lane;
            _layout.SpawnPoints.Add(new SpawnPlan
            {
                Position = p with { Y = _layout.RoadSurface(p.X, p.Z) + _config.Garage.SpawnLift },
                Yaw = Rotation.Wrap360(MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg),
                RoadName = road.Name,
            });
        }
    }

    /// <summary>
    /// Expects Start to have the smaller coordinate along the axis; a road stored the other way
    /// round would never match. The half metre across absorbs rounding.
    /// </summary>
    private static bool ContainsAlong(RoadPlan road, Vector2 p) =>
        road.Axis == RoadAxis.EastWest
            ? MathF.Abs(p.Y - road.Start.Y) < 0.5f && p.X >= road.Start.X && p.X <= road.End.X
            : MathF.Abs(p.X - road.Start.X) < 0.5f && p.Y >= road.Start.Y && p.Y <= road.End.Y;

    private Rgba RandomBillboardFace() => PaletteConfig.Color(_config.Palette.BillboardFaces[_random.Next(_config.Palette.BillboardFaces.Length)]);

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>
    /// Drops the height, so distances are measured on the ground plane even to something on a roof.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
