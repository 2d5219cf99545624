/*
 * Fills the CityPlan with lots, buildings, garages, driveways, ponds, trees, props and outer
 * verges, working block by block through the street grid. Plan cuts each block from the grid
 * lines, splits it where a chase cut runs, and hands the result to PlanLot, which picks the kind
 * and calls the matching planner. On a garage lot the garage comes first, because the area it
 * returns is kept free of buildings and trees. Roads must already be in the layout, since each
 * garage looks up the street before it. All random choices come from one shared generator, so
 * adding, removing or reordering a draw changes everything planned after it.
 */
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Plans the ground between the streets: every block (or half block beside a chase cut) becomes a lot with a
/// pavement ring; its interior holds a ring of buildings around a courtyard, a park with paths, trees, benches
/// and perhaps a pond, or a garage with its forecourt and entrance. Building heights fall from downtown outward.
/// </summary>
internal sealed class LotPlanner
{
    private readonly CityPlan _layout;
    private readonly CityConfig _config;
    /// <summary>
    /// Shared by all the planning steps; the order of draws is part of the result.
    /// </summary>
    private readonly Random _random;

    public LotPlanner(CityPlan layout, Random random)
    {
        _layout = layout;
        _config = layout.Config;
        _random = random;
    }

    public void Plan()
    {
        float[] lines = RoadPlanner.GridLines(_config);
        float hw = _config.Roads.HalfWidth;
        for (int bx = 0; bx + 1 < lines.Length; bx++)
            for (int bz = 0; bz + 1 < lines.Length; bz++)
            {
                // Lines are street centre lines, so half a street is taken off each side: lines at
                // 0 and 100 with a half width of 6 give a block from 6 to 94.
                var block = new GroundRect(lines[bx] + hw, lines[bz] + hw, lines[bx + 1] - hw, lines[bz + 1] - hw);
                foreach (GroundRect bounds in SplitByCut(block, bx, bz))
                    PlanLot(bounds, bx, bz);
            }
        PlanOuterVerges(lines, hw);
    }

    private IEnumerable<GroundRect> SplitByCut(GroundRect block, int bx, int bz)
    {
        // A block without an entry in ChaseRoads stays whole; where several entries name the same
        // block, the first one counts.
        BlockCut? cut = _config.ChaseRoads.FirstOrDefault(c => c.X == bx && c.Z == bz);
        float hw = _config.Roads.HalfWidth;
        if (cut is null) return [block];
        // The cut runs through the block's middle at full street width. A block from 6 to 94 with
        // a half width of 6 becomes 6 to 44 and 56 to 94.
        if (cut.Axis == RoadAxis.NorthSouth)
            return [block with { MaxX = block.CenterX - hw }, block with { MinX = block.CenterX + hw }];
        return [block with { MaxZ = block.CenterZ - hw }, block with { MinZ = block.CenterZ + hw }];
    }

    private void PlanLot(GroundRect bounds, int bx, int bz)
    {
        GaragePlacement? garage = _config.Garages.FirstOrDefault(g => g.X == bx && g.Z == bz);
        // A garage entry wins over a park entry for the same block. Both halves of a cut block
        // share bx and bz, so they get the same kind.
        LotKind kind = garage is not null ? LotKind.Garage
            : _config.Parks.Any(p => p.X == bx && p.Z == bz) ? LotKind.Park : LotKind.Buildings;
        var lot = new LotPlan
        {
            Bounds = bounds,
            Interior = bounds.Inflate(-_config.Roads.PavementWidth),
            Kind = kind,
            BlockX = bx,
            BlockZ = bz,
        };
        _layout.Lots.Add(lot);
        switch (kind)
        {
            case LotKind.Park:
                PlanPark(lot);
                break;
            case LotKind.Garage:
                // Must come before the buildings, which need the reserved area to know which
                // footprints to drop.
                GroundRect reserved = PlanGarage(lot, garage!);
                PlanBuildings(lot, reserved);
                break;
            default:
                PlanBuildings(lot, null);
                break;
        }
    }

    // ---- Buildings ----

    private void PlanBuildings(LotPlan lot, GroundRect? reserved)
    {
        BuildingConfig b = _config.Buildings;
        // The setback separates the facades from the pavement's inner edge.
        GroundRect inner = lot.Interior.Inflate(-b.Setback);
        var footprints = new List<GroundRect>();
        float gapMin = b.Gap[0];

        // The south and north rows take the full width, corners included. The deepest building of
        // each row is tracked in southTop and northBottom, so that the side rows can start clear
        // of it.
        float southDepth = RowDepth(inner.Depth), northDepth = RowDepth(inner.Depth);
        float southTop = inner.MinZ, northBottom = inner.MaxZ;
        foreach (var (start, length) in Runs(inner.MinX, inner.MaxX))
        {
            float d = RandomDepth(southDepth);
            footprints.Add(new GroundRect(start, inner.MinZ, start + length, inner.MinZ + d));
            southTop = MathF.Max(southTop, inner.MinZ + d);
        }
        foreach (var (start, length) in Runs(inner.MinX, inner.MaxX))
        {
            float d = RandomDepth(northDepth);
            footprints.Add(new GroundRect(start, inner.MaxZ - d, start + length, inner.MaxZ));
            northBottom = MathF.Min(northBottom, inner.MaxZ - d);
        }
        float middleFrom = southTop + gapMin, middleTo = northBottom - gapMin;
        // Side rows are built where the stretch between the two long rows holds at least one
        // building of the smallest width.
        if (middleTo - middleFrom >= b.Width[0])
        {
            float sideDepth = RowDepth(inner.Width);
            foreach (var (start, length) in Runs(middleFrom, middleTo))
                footprints.Add(new GroundRect(inner.MinX, start, inner.MinX + RandomDepth(sideDepth), start + length));
            foreach (var (start, length) in Runs(middleFrom, middleTo))
                footprints.Add(new GroundRect(inner.MaxX - RandomDepth(sideDepth), start, inner.MaxX, start + length));
        }

        foreach (GroundRect footprint in footprints)
        {
            // Dropped rather than shrunk, which leaves an opening around the garage. The margin is
            // the smallest gap allowed between neighbours. A dropped footprint makes no random
            // draws.
            if (reserved is { } r && footprint.Overlaps(r.Inflate(gapMin))) continue;
            _layout.Buildings.Add(MakeBuilding(footprint, FloorsAt(footprint.Center), RandomFacade(), _random.NextDouble() < b.RooftopBoxChance, false));
        }
        // The list still holds the footprints dropped for the garage, so trees keep off those
        // places as well.
        if (lot.Kind == LotKind.Buildings || lot.Kind == LotKind.Garage) PlanCourtyardTrees(lot, footprints, reserved);
    }

    /// <summary>The deepest a row may be so that two facing rows leave a courtyard between them.</summary>
    private float RowDepth(float across)
    {
        BuildingConfig b = _config.Buildings;
        // With 60 across and a largest gap of 8, a row may be at most 26 deep, and two such rows
        // leave 8 between them. Depth[1] caps this on wide lots.
        return MathF.Min(b.Depth[1], (across - b.Gap[1]) * 0.5f);
    }

    private float RandomDepth(float max)
    {
        BuildingConfig b = _config.Buildings;
        // On a narrow lot the limit can fall below the smallest configured depth; the minimum then
        // drops to it. With a minimum of 10 and a limit of 8, the result is 8.
        float min = MathF.Min(b.Depth[0], max);
        return min + (float)_random.NextDouble() * (max - min);
    }

    /// <summary>Splits a frontage into building widths with gaps; the last one takes what is left when it fits.</summary>
    private List<(float Start, float Length)> Runs(float from, float to)
    {
        BuildingConfig b = _config.Buildings;
        var runs = new List<(float, float)>();
        float cursor = from;
        // A frontage shorter than the smallest width gives an empty list.
        while (to - cursor >= b.Width[0])
        {
            float width = Range(b.Width[0], b.Width[1]);
            // With widths 12 to 20, gaps 2 to 4 and 31 left, a draw of 18 would leave 13, less
            // than 12 + 2, so the building takes all 31. The last one can therefore exceed the
            // largest width. A draw wider than the space left is cut down here too.
            if (to - cursor - width < b.Width[0] + b.Gap[0]) width = to - cursor; // no sliver left over
            runs.Add((cursor, width));
            // A wide gap can use up the room for another building: with 14 left and a gap of 4,
            // the remaining 10 is under 12 and stays open.
            cursor += width + Range(b.Gap[0], b.Gap[1]);
        }
        return runs;
    }

    private int FloorsAt(Vector2 centre)
    {
        BuildingConfig b = _config.Buildings;
        // Distance is measured from the world origin, which serves as the middle of downtown.
        float t = Mathf.InverseLerp(b.DowntownRadius, b.SuburbRadius, centre.Length());
        float min = Mathf.Lerp(b.DowntownFloors[0], b.SuburbFloors[0], t);
        float max = Mathf.Lerp(b.DowntownFloors[1], b.SuburbFloors[1], t);
        // Halfway between the radii, with floors 8 to 20 downtown and 2 to 4 in the suburbs, the
        // draw lies between 5 and 12. The lower bound of 1 keeps a building from having no floors.
        return Math.Max(1, (int)MathF.Round(Range(min, max)));
    }

    /// <summary>
    /// An explicit height replaces floors times FloorHeight; the garage uses this and passes 0
    /// floors.
    /// </summary>
    private BuildingPlan MakeBuilding(GroundRect footprint, int floors, Rgba color, bool rooftopBox, bool isGarage, float? height = null)
    {
        (float low, float high) = GroundSpan(footprint);
        float kerb = _config.Roads.KerbHeight;
        return new BuildingPlan
        {
            Footprint = footprint,
            BaseY = low + kerb - _config.Buildings.FoundationDepth,
            TopY = high + kerb + (height ?? floors * _config.Buildings.FloorHeight),
            Color = color,
            RooftopBox = rooftopBox,
            IsGarage = isGarage,
        };
    }

    /// <summary>Lowest and highest ground over a rectangle, sampled at its corners, edges and centre.</summary>
    internal (float Low, float High) GroundSpan(GroundRect r)
    {
        float low = float.MaxValue, high = float.MinValue;
        // Nine samples on a 3 by 3 grid; a bump or dip between them goes unnoticed.
        for (int i = 0; i <= 2; i++)
            for (int j = 0; j <= 2; j++)
            {
                float h = _layout.Ground.Height(r.MinX + r.Width * i * 0.5f, r.MinZ + r.Depth * j * 0.5f);
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
        return (low, high);
    }

    private Rgba RandomFacade() => PaletteConfig.Color(_config.Palette.Facades[_random.Next(_config.Palette.Facades.Length)]);

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private void PlanCourtyardTrees(LotPlan lot, List<GroundRect> footprints, GroundRect? reserved)
    {
        GroundRect yard = lot.Interior.Inflate(-6f);
        // Six tries without a retry, so a yard gets from none to six trees. The 8 by 8 spot keeps
        // a trunk at least 4 from a footprint. Nothing compares a tree with the others.
        for (int i = 0; i < 6; i++)
        {
            float x = Range(yard.MinX, yard.MaxX), z = Range(yard.MinZ, yard.MaxZ);
            var spot = GroundRect.FromCenter(x, z, 8f, 8f);
            if (footprints.Any(f => f.Overlaps(spot)) || (reserved is { } r && r.Overlaps(spot))) continue;
            AddTree(x, z);
        }
    }

    // ---- Parks ----

    private void PlanPark(LotPlan lot)
    {
        ParkLayoutConfig park = _config.ParksLayout;
        GroundRect inner = lot.Interior;
        float half = park.PathWidth * 0.5f;
        // A cross of paths through the middle, joining the pavement on all four sides.
        var alongX = new GroundRect(inner.MinX, inner.CenterZ - half, inner.MaxX, inner.CenterZ + half);
        // Split into two pieces around the first path so that the crossing is not covered twice.
        // With an interior of 80 and a path width of 4, they run from 0 to 38 and from 42 to 80.
        var alongZ = new GroundRect(inner.CenterX - half, inner.MinZ, inner.CenterX + half, alongX.MinZ);
        var alongZNorth = new GroundRect(inner.CenterX - half, alongX.MaxZ, inner.CenterX + half, inner.MaxZ);
        lot.Paths.AddRange([alongX, alongZ, alongZNorth]);

        GroundRect? pond = null;
        // The chance is drawn before the size is tested, so a small park uses up that draw as
        // well.
        if (_random.NextDouble() < park.PondChance && inner.Width > 60f && inner.Depth > 60f)
        {
            // In one quarter, clear of the paths and the pavement.
            float qx = _random.Next(2) == 0 ? -1f : 1f, qz = _random.Next(2) == 0 ? -1f : 1f;
            float w = MathF.Min(inner.Width, inner.Depth) * 0.22f;
            // In an interior of 100 by 100 the pond is 30.8 by 22 and centred 25 from the middle
            // on both axes, so along x it stays 9.6 from the interior's edge and 9.6 from the
            // middle.
            var area = GroundRect.FromCenter(inner.CenterX + qx * inner.Width * 0.25f, inner.CenterZ + qz * inner.Depth * 0.25f, w * 1.4f, w);
            (float low, _) = GroundSpan(area);
            // Based on the lowest sampled ground, because water is level while the banks follow
            // the terrain; a higher reference could lift it over the low bank.
            _layout.Ponds.Add(new PondPlan { Area = area, WaterY = low + _config.Roads.KerbHeight - 0.3f });
            pond = area;
        }

        float spacing = park.TreeSpacing;
        for (float x = inner.MinX + spacing * 0.5f; x < inner.MaxX - 2f; x += spacing)
            for (float z = inner.MinZ + spacing * 0.5f; z < inner.MaxZ - 2f; z += spacing)
            {
                float tx = x + Range(-park.TreeJitter, park.TreeJitter), tz = z + Range(-park.TreeJitter, park.TreeJitter);
                var spot = GroundRect.FromCenter(tx, tz, 6f, 6f);
                // Tested after the jitter, which can push a tree over the border, onto a path or
                // towards the pond.
                if (!inner.Inflate(-2f).Contains(tx, tz) || lot.Paths.Any(p => p.Overlaps(spot)) || (pond is { } pd && pd.Inflate(3f).Overlaps(spot))) continue;
                if (_random.NextDouble() < 0.35) continue; // clearings
                AddTree(tx, tz);
            }

        for (int i = 0; i < park.BenchesPerPark; i++)
        {
            // Benches face the paths, a little off their edge.
            bool onX = i % 2 == 0;
            float side = (i / 2) % 2 == 0 ? 1f : -1f;
            // Between 15 and 40 percent of the interior from the centre, so benches avoid the
            // crossing and stay inside. The sign puts the second pair on the opposite arms.
            float along = Range(0.15f, 0.4f) * (i % 4 < 2 ? 1f : -1f);
            float x = onX ? inner.CenterX + along * inner.Width : inner.CenterX + side * (half + 1.2f);
            float z = onX ? inner.CenterZ + side * (half + 1.2f) : inner.CenterZ + along * inner.Depth;
            // Yaw 0 looks towards positive z, so a bench north of its path turns 180 and one east
            // of its path turns 270 to look at it.
            float yaw = onX ? (side > 0f ? 180f : 0f) : (side > 0f ? 270f : 90f);
            AddProp(PropKind.Bench, x, z, yaw);
        }
    }

    // ---- Garages ----

    /// <summary>Places the garage at the middle of its side, facing the street, and returns the area it keeps free.</summary>
    private GroundRect PlanGarage(LotPlan lot, GaragePlacement placement)
    {
        GarageConfig g = _config.Garage;
        RoadConfig roads = _config.Roads;
        GroundRect inner = lot.Interior;
        const float forecourt = 7f;
        GroundRect footprint, driveway;
        Vector2 doorCentre;
        float doorYaw; // the door faces the street: its forward points out of the garage
        bool eastWest = placement.Side is Side.South or Side.North;
        float w = g.Width, d = g.Depth, dw = g.DoorWidth + 2f;
        switch (placement.Side)
        {
            case Side.South:
                // Width runs along the street and depth away from it; the west and east cases swap
                // the two. The driveway reaches from the garage front to the lot's outer edge and
                // so cuts through the pavement.
                footprint = GroundRect.FromCenter(inner.CenterX, inner.MinZ + forecourt + d * 0.5f, w, d);
                driveway = new GroundRect(inner.CenterX - dw * 0.5f, lot.Bounds.MinZ, inner.CenterX + dw * 0.5f, footprint.MinZ);
                doorCentre = new Vector2(inner.CenterX, footprint.MinZ);
                doorYaw = 180f;
                break;
            case Side.North:
                footprint = GroundRect.FromCenter(inner.CenterX, inner.MaxZ - forecourt - d * 0.5f, w, d);
                driveway = new GroundRect(inner.CenterX - dw * 0.5f, footprint.MaxZ, inner.CenterX + dw * 0.5f, lot.Bounds.MaxZ);
                doorCentre = new Vector2(inner.CenterX, footprint.MaxZ);
                doorYaw = 0f;
                break;
            case Side.West:
                footprint = GroundRect.FromCenter(inner.MinX + forecourt + d * 0.5f, inner.CenterZ, d, w);
                driveway = new GroundRect(lot.Bounds.MinX, inner.CenterZ - dw * 0.5f, footprint.MinX, inner.CenterZ + dw * 0.5f);
                doorCentre = new Vector2(footprint.MinX, inner.CenterZ);
                doorYaw = 270f;
                break;
            default:
                footprint = GroundRect.FromCenter(inner.MaxX - forecourt - d * 0.5f, inner.CenterZ, d, w);
                driveway = new GroundRect(footprint.MaxX, inner.CenterZ - dw * 0.5f, lot.Bounds.MaxX, inner.CenterZ + dw * 0.5f);
                doorCentre = new Vector2(footprint.MaxX, inner.CenterZ);
                doorYaw = 90f;
                break;
        }
        _layout.Driveways.Add(driveway);
        _layout.Buildings.Add(MakeBuilding(footprint, 0, PaletteConfig.Color(_config.Palette.Garage), false, true, g.Height));

        // The street in front: its centre line, the lane nearest the garage, and the direction of that lane.
        Vector3 outward = Rotation.Rotate(Rotation.Euler(0f, doorYaw, 0f), Vec.Forward);
        // From the door to the lot's edge, then half a street more to the centre line: a pavement
        // of 4, a forecourt of 7 and a half width of 6 give 17. This relies on lot edges lying
        // exactly HalfWidth from the line, as Plan cuts them.
        float axisDistance = (eastWest ? MathF.Abs(doorCentre.Y - (placement.Side == Side.South ? lot.Bounds.MinZ : lot.Bounds.MaxZ))
                                       : MathF.Abs(doorCentre.X - (placement.Side == Side.West ? lot.Bounds.MinX : lot.Bounds.MaxX))) + roads.HalfWidth;
        Vector2 toAxis = new(outward.X, outward.Z);
        Vector2 axisPoint = doorCentre + toAxis * axisDistance;
        // The configured lane is clamped to 0 or 1, so LaneOffsets needs two entries. The offset
        // is measured from the centre line back towards the garage.
        float lane = roads.LaneOffsets[Math.Clamp(g.SpawnLane, 0, 1)];
        Vector2 spawn = axisPoint - toAxis * lane;
        // Keeping to the right, the lane on the garage's side runs with the garage on the driver's right.
        float spawnYaw = Rotation.Wrap360(doorYaw + 90f);
        float doorGround = _layout.Ground.Height(doorCentre.X, doorCentre.Y) + roads.SurfaceLift;
        float spawnGround = _layout.RoadSurface(spawn.X, spawn.Y);

        Vector2 volumeFar = axisPoint - toAxis * g.VolumeReachFromAxis;
        float volumeWidth = g.DoorWidth + 4f;
        // Stretches from the door plane to volumeFar. The minimum and maximum are needed because
        // the street lies on the lower side for south and west garages and on the higher side for
        // the others.
        GroundRect volumeRect = eastWest
            ? new GroundRect(doorCentre.X - volumeWidth * 0.5f, MathF.Min(doorCentre.Y, volumeFar.Y), doorCentre.X + volumeWidth * 0.5f, MathF.Max(doorCentre.Y, volumeFar.Y))
            : new GroundRect(MathF.Min(doorCentre.X, volumeFar.X), doorCentre.Y - volumeWidth * 0.5f, MathF.Max(doorCentre.X, volumeFar.X), doorCentre.Y + volumeWidth * 0.5f);
        // Starts 0.5 below the lower of the two grounds; the same 0.5 is added at the top, so
        // VolumeHeight counts from that ground.
        float volumeBase = MathF.Min(doorGround, spawnGround) - 0.5f;
        RoadPlan road = RoadInFront(axisPoint, eastWest, placement);

        // Index is the count before the add, so garages are numbered from 0 in the order their
        // lots are planned, not in the order of the configuration. The door is 0.25 thick and
        // centred 0.15 out, so its back stands 0.025 clear of the wall.
        _layout.Garages.Add(new GaragePlan
        {
            Index = _layout.Garages.Count,
            Facing = placement.Side,
            Footprint = footprint,
            DoorCenter = new Vector3(doorCentre.X, doorGround + g.DoorHeight * 0.5f, doorCentre.Y) + outward * 0.15f,
            DoorSize = new Vector3(g.DoorWidth, g.DoorHeight, 0.25f),
            DoorYaw = doorYaw,
            Volume = new Bounds(new Vector3(volumeRect.MinX, volumeBase, volumeRect.MinZ), new Vector3(volumeRect.MaxX, volumeBase + g.VolumeHeight + 0.5f, volumeRect.MaxZ)),
            SpawnPosition = new Vector3(spawn.X, spawnGround + g.SpawnLift, spawn.Y),
            SpawnYaw = spawnYaw,
            RoadName = road.Name,
        });
        // One rectangle around both, so the forecourt on either side of the driveway is kept free
        // too.
        return Union(footprint.Inflate(3f), driveway);
    }

    private static GroundRect Union(GroundRect a, GroundRect b) =>
        new(MathF.Min(a.MinX, b.MinX), MathF.Min(a.MinZ, b.MinZ), MathF.Max(a.MaxX, b.MaxX), MathF.Max(a.MaxZ, b.MaxZ));

    private RoadPlan RoadInFront(Vector2 axisPoint, bool eastWest, GaragePlacement placement)
    {
        RoadAxis axis = eastWest ? RoadAxis.EastWest : RoadAxis.NorthSouth;
        // Chase cuts do not count as a street. Without a match the exception stops the planning,
        // as a garage needs a road name.
        return _layout.Roads.FirstOrDefault(r => r.Axis == axis && !r.ChaseOnly && OnSegment(r, axisPoint))
            ?? throw new DataCheck(CityConfig.FileName).Fault($"$.garages[{_config.Garages.IndexOf(placement)}]",
                $"the garage facing ({axisPoint.X:0}, {axisPoint.Y:0}) has no street in front of it (a chase cut or junction is there)");
    }

    /// <summary>
    /// Accepts a point within 0.5 of the centre line and strictly between the ends. Start must hold
    /// the lower coordinate, or nothing would match.
    /// </summary>
    private static bool OnSegment(RoadPlan road, Vector2 p) =>
        road.Axis == RoadAxis.EastWest
            ? MathF.Abs(p.Y - road.Start.Y) < 0.5f && p.X > road.Start.X && p.X < road.End.X
            : MathF.Abs(p.X - road.Start.X) < 0.5f && p.Y > road.Start.Y && p.Y < road.End.Y;

    // ---- Outer verge ----

    private void PlanOuterVerges(float[] lines, float hw)
    {
        // Takes the last line's outer edge for all four sides, so the grid must be symmetric about
        // the origin. The first two strips span the full width and hold the corners; the other two
        // fit between them.
        float edge = lines[^1] + hw, outer = _config.CityHalfExtent;
        _layout.OuterVerges.AddRange([
            new GroundRect(-outer, -outer, outer, -edge),
            new GroundRect(-outer, edge, outer, outer),
            new GroundRect(-outer, -edge, -edge, edge),
            new GroundRect(edge, -edge, outer, edge),
        ]);
    }

    // ---- Shared ----

    internal void AddTree(float x, float z)
    {
        // Draws trunk, crown and foliage in that order. The tree stands at pavement height, so the
        // layout must be able to answer PavementSurface by now.
        TreeConfig t = _config.Trees;
        _layout.Trees.Add(new TreePlan
        {
            Position = new Vector3(x, _layout.PavementSurface(x, z), z),
            TrunkHeight = Range(t.TrunkHeight[0], t.TrunkHeight[1]),
            CrownRadius = Range(t.CrownRadius[0], t.CrownRadius[1]),
            Foliage = PaletteConfig.Color(_config.Palette.Foliage[_random.Next(_config.Palette.Foliage.Length)]),
        });
    }

    internal void AddProp(PropKind kind, float x, float z, float yaw) =>
        _layout.Props.Add(new PropPlan { Kind = kind, Position = new Vector3(x, _layout.PavementSurface(x, z), z), Yaw = yaw });
}
