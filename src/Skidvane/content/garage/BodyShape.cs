using System.Collections.Immutable;
using System.Numerics;

namespace Skidvane.Content;

/// <summary>What a part of a car body is made of: the car's paint, or one of the palette's shared materials.</summary>
public enum PartRole { Paint, Glass, Trim, Chrome, Accent, Headlight, TailLight, Tyre }

/// <summary>The form of an added part: a box, a ramp rising toward +z, or a disc facing along z.</summary>
public enum PartShape { Box, Wedge, Disc }

/// <summary>
/// A car body as data. Its silhouette is two side profiles, each a convex polygon of [z, y] points: the painted
/// lower body (<see cref="Lower"/>), as wide as the car, and the glasshouse (<see cref="Cabin"/>), narrower and
/// leaning in toward the roof; added parts (bumpers, a bed, a wing, a light pod …) complete it. The mounts say where
/// the lights, the plate, a spoiler and the neon go.
/// </summary>
public sealed record BodyShape
{
    /// <summary>How far the tyres stand out of the body's sides at least, so the chase camera sees them.</summary>
    public const float TyreShowing = 0.05f;

    public required float Width { get; init; }
    public required ImmutableArray<ImmutableArray<float>> Lower { get; init; }

    /// <summary>The glasshouse; empty for a car without one.</summary>
    public ImmutableArray<ImmutableArray<float>> Cabin { get; init; } = [];

    /// <summary>Width of the glasshouse's base as a share of <see cref="Width"/>.</summary>
    public float CabinWidth { get; init; } = 0.86f;

    /// <summary>Width of the glasshouse's top as a share of its base.</summary>
    public float Tumblehome { get; init; } = 0.9f;

    /// <summary>A painted roof over the glasshouse, with painted pillars between the side windows.</summary>
    public bool Roof { get; init; } = true;

    public required Lamp HeadLights { get; init; }
    public required Lamp TailLights { get; init; }

    /// <summary>Height of the middle of the rear licence plate.</summary>
    public required float PlateHeight { get; init; }

    /// <summary>Where a spoiler stands: [z, y] on the car's middle line.</summary>
    public required ImmutableArray<float> Spoiler { get; init; }

    /// <summary>The glow plane under the car: [width, length].</summary>
    public required ImmutableArray<float> Neon { get; init; }

    public ImmutableArray<BodyPart> Parts { get; init; } = [];

    public IReadOnlyList<Vector2> LowerProfile => Profile(Lower);
    public IReadOnlyList<Vector2> CabinProfile => Profile(Cabin);

    public Vector3 SpoilerMount => new(0f, Spoiler[1], Spoiler[0]);

    /// <summary>The box round the painted body and the glasshouse.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            IEnumerable<Vector2> all = LowerProfile.Concat(CabinProfile);
            float half = Width / 2f;
            return (new Vector3(-half, all.Min(p => p.Y), all.Min(p => p.X)), new Vector3(half, all.Max(p => p.Y), all.Max(p => p.X)));
        }
    }

    /// <summary>
    /// The same body stretched to another outer size: width, height above the ground, length. Its proportions and
    /// parts follow; heights stay measured from the ground.
    /// </summary>
    public BodyShape ScaledTo(Vector3 size)
    {
        (Vector3 min, Vector3 max) = Bounds;
        var factor = new Vector3(size.X / Width, size.Y / max.Y, size.Z / (max.Z - min.Z));
        ImmutableArray<ImmutableArray<float>> Scale(ImmutableArray<ImmutableArray<float>> points) =>
            [.. points.Select(p => ImmutableArray.Create(p[0] * factor.Z, p[1] * factor.Y))];
        return this with
        {
            Width = Width * factor.X,
            Lower = Scale(Lower),
            Cabin = Scale(Cabin),
            HeadLights = HeadLights.Scaled(factor),
            TailLights = TailLights.Scaled(factor),
            PlateHeight = PlateHeight * factor.Y,
            Spoiler = [Spoiler[0] * factor.Z, Spoiler[1] * factor.Y],
            Neon = [Neon[0] * factor.X, Neon[1] * factor.Z],
            Parts = [.. Parts.Select(p => p.Scaled(factor))],
        };
    }

    private static Vector2[] Profile(ImmutableArray<ImmutableArray<float>> points) =>
        points.IsDefaultOrEmpty ? [] : points.Select(p => new Vector2(p[0], p[1])).ToArray();

    internal void Validate(DataCheck check, string path, string who, WheelAnchors wheels)
    {
        check.Require(Width is > 1.4f and < 2.3f, path + ".width", $"{who}: a car is 1.4 to 2.3 m wide");
        ValidateProfile(check, path + ".lower", who, Lower, required: true);
        ValidateProfile(check, path + ".cabin", who, Cabin, required: false);
        check.Require(CabinWidth is > 0.4f and <= 1f, path + ".cabinWidth", $"{who}: the glasshouse is a share of the car's width");
        check.Require(Tumblehome is > 0.5f and <= 1f, path + ".tumblehome", $"{who}: the glasshouse's top is a share of its base");
        // The tyres' outer faces stand proud of the body's sides, so the wheels show from behind and from the side.
        float tyreOuter = wheels.Track / 2f + WheelModel.TyreWidth / 2f * wheels.Scale;
        check.Require(tyreOuter >= Width / 2f + TyreShowing, path + ".width",
            $"{who}: the tyres ({tyreOuter:0.00} m out) do not stand {TyreShowing} m proud of the body ({Width / 2f:0.00} m out)");
        (Vector3 min, Vector3 max) = Bounds;
        float wheelTop = wheels.Radius * 2f;
        check.Require(LowerProfile.Min(p => p.Y) < wheelTop, path + ".lower", $"{who}: the body floats above its wheels");
        check.Require(-min.Z > wheels.Wheelbase / 2f + wheels.Radius * 0.6f && max.Z > wheels.Wheelbase / 2f + wheels.Radius * 0.6f,
            path + ".lower", $"{who}: the wheels stick out past the ends of the body");
        HeadLights.Validate(check, path + ".headLights", who, this);
        TailLights.Validate(check, path + ".tailLights", who, this);
        check.Require(BodyGeometry.RearAt(LowerProfile, PlateHeight) is not null, path + ".plateHeight", $"{who}: the plate height misses the back of the body");
        check.Require(Spoiler.Length == 2, path + ".spoiler", $"{who}: a spoiler mount is [z, y]");
        check.Require(Neon.Length == 2 && Neon.All(v => v > 0.5f), path + ".neon", $"{who}: the neon is [width, length], both above 0.5 m");
        for (int i = 0; i < Parts.Length; i++) Parts[i].Validate(check, $"{path}.parts[{i}]", who);
        check.Require(max.Y < 2.6f, path, $"{who}: a car stands under 2.6 m");
    }

    private static void ValidateProfile(DataCheck check, string path, string who, ImmutableArray<ImmutableArray<float>> points, bool required)
    {
        if (points.IsDefaultOrEmpty)
        {
            check.Require(!required, path, $"{who}: the body needs this profile");
            return;
        }
        check.Require(points.All(p => p.Length == 2), path, $"{who}: profile points are pairs [z, y]");
        check.Require(points.Length >= 3, path, $"{who}: a profile needs at least three points");
        check.Require(points.All(p => p[1] >= 0.1f), path, $"{who}: a profile point lies below the 0.1 m ground clearance");
        check.Require(BodyGeometry.IsConvex(Profile(points)), path, $"{who}: a profile must be a convex polygon with its points in order round it");
    }
}

/// <summary>A pair of lamps either side of the middle: their centres <see cref="X"/> out and <see cref="Y"/> up, and their size.</summary>
public sealed record Lamp
{
    public required float X { get; init; }
    public required float Y { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }

    internal Lamp Scaled(Vector3 factor) => this with { X = X * factor.X, Y = Y * factor.Y, Width = Width * factor.X, Height = Height * factor.Y };

    internal void Validate(DataCheck check, string path, string who, BodyShape body)
    {
        check.Require(Width > 0.04f && Height > 0.03f, path, $"{who}: a lamp needs a size");
        check.Require(X + Width / 2f <= body.Width / 2f && X - Width / 2f >= 0f, path + ".x", $"{who}: the lamps must sit within the body's width, one each side");
        check.Require(BodyGeometry.FrontAt(body.LowerProfile, Y) is not null && BodyGeometry.RearAt(body.LowerProfile, Y) is not null,
            path + ".y", $"{who}: the lamp height misses the body's ends");
    }
}

/// <summary>
/// An added part of a body: its material, its form, the centre <see cref="At"/> [x, y, z] and size [x, y, z], a
/// tilt about the car's side axis (degrees, nose down positive), and, with <see cref="Mirror"/>, a twin at −x.
/// </summary>
public sealed record BodyPart
{
    public required PartRole Role { get; init; }
    public PartShape Shape { get; init; } = PartShape.Box;
    public required ImmutableArray<float> At { get; init; }
    public required ImmutableArray<float> Size { get; init; }
    public float Pitch { get; init; }
    public float Yaw { get; init; }
    public bool Mirror { get; init; }

    public Vector3 Centre => new(At[0], At[1], At[2]);
    public Vector3 Extent => new(Size[0], Size[1], Size[2]);

    internal BodyPart Scaled(Vector3 factor) =>
        this with { At = [At[0] * factor.X, At[1] * factor.Y, At[2] * factor.Z], Size = [Size[0] * factor.X, Size[1] * factor.Y, Size[2] * factor.Z] };

    internal void Validate(DataCheck check, string path, string who)
    {
        check.Require(At.Length == 3, path + ".at", $"{who}: a part's centre is [x, y, z]");
        check.Require(Size.Length == 3 && Size.All(v => v > 0f), path + ".size", $"{who}: a part's size is three positive lengths [x, y, z]");
    }
}
