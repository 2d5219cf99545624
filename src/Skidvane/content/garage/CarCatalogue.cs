using System.Collections.Immutable;
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The garage's cars, read from cars.json beside the car look builder, in catalogue order: a car's index in the
/// list is the number its saved keys carry ("CAR STATUS 3", "PAINT3" …). Each car has its name, price and base
/// ratings, its lock, its overrides, the tuning its vehicle takes and the shape its body is built from. Lengths are
/// metres along the car (z forward), heights metres above the ground under it.
/// </summary>
public sealed record CarCatalogue : IContentFile
{
    public static string FileName => "cars.json";

    /// <summary>The number of cars the first-run values cover.</summary>
    public const int ShippedCarCount = 13;

    private static readonly Lazy<CarCatalogue> ShippedCatalogue = new(ContentLoader.Load<CarCatalogue>);

    /// <summary>The shipped catalogue, read once: the data is immutable.</summary>
    public static CarCatalogue Shipped => ShippedCatalogue.Value;

    /// <summary>Price of one performance step, the same for every rating, level and car.</summary>
    public required int UpgradePrice { get; init; }

    public required ImmutableArray<CarDefinition> Cars { get; init; }

    public int Count => Cars.Length;

    /// <summary>The car with this id; a missing one is a fault of the caller.</summary>
    public CarDefinition Car(string id) =>
        Cars.FirstOrDefault(c => c.Id == id) ?? throw new KeyNotFoundException($"{FileName} has no car '{id}'.");

    public int IndexOf(string id) => Cars.IndexOf(Car(id));

    public void Validate()
    {
        var check = new DataCheck(FileName);
        check.Require(UpgradePrice > 0, "$.upgradePrice", "must be positive");
        check.Require(Cars.Length == ShippedCarCount, "$.cars", $"the first-run values cover {ShippedCarCount} cars, the file lists {Cars.Length}");
        for (int i = 0; i < Cars.Length; i++) Cars[i].Validate(check, $"$.cars[{i}]", Cars.Take(i));
    }
}

/// <summary>One car of the catalogue.</summary>
public sealed record CarDefinition
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required int Price { get; init; }

    /// <summary>Base ratings as bar fills from 0 to 1; each upgrade level adds 0.04.</summary>
    public required float Speed { get; init; }
    public required float Brake { get; init; }
    public required float Handling { get; init; }

    /// <summary>Locked until this many days after the first launch; absent when the car has no time lock.</summary>
    public int? UnlockTimeDay { get; init; }

    /// <summary>Locked until this many rewarded adverts were watched for it; absent when it has no advert lock.</summary>
    public int? UnlockAdsNumber { get; init; }

    /// <summary>The car's own engine-torque factor for the car assistant; absent keeps the assistant's 1.</summary>
    public float? SpeedOverride { get; init; }

    /// <summary>The car's own engine loops (clip names); absent keeps the vehicle's.</summary>
    public EngineSounds? EngineSounds { get; init; }

    /// <summary>Where the car's wheels sit, when not at the shared wheel places.</summary>
    public WheelAnchors? WheelsOverride { get; init; }

    /// <summary>The collision box, when the box round the body does not fit it (an open bed, an open top).</summary>
    public ColliderBox? ColOverride { get; init; }

    /// <summary>Height above the car's origin that the chase camera looks at, when not the shared height.</summary>
    public float? CamYOverride { get; init; }

    public required CarBodyTuning Tuning { get; init; }
    public required BodyShape Body { get; init; }

    /// <summary>The wheels as the vehicle and the garage place them: the car's own anchors, or the shared ones.</summary>
    public WheelAnchors Wheels => WheelsOverride ?? WheelAnchors.Shared;

    internal void Validate(DataCheck check, string path, IEnumerable<CarDefinition> before)
    {
        check.Require(!string.IsNullOrWhiteSpace(Id), path + ".id", "a car needs an id");
        string who = $"car '{Id}'";
        check.Require(!before.Any(c => c.Id == Id), path + ".id", $"{who} is listed twice");
        check.Require(!string.IsNullOrWhiteSpace(Name), path + ".name", $"{who} needs a name");
        check.Require(Price >= 0, path + ".price", $"{who} cannot cost less than nothing");
        foreach ((string field, float value) in new[] { ("speed", Speed), ("brake", Brake), ("handling", Handling) })
            // Four upgrade levels add 0.16, and the bar still has to show them.
            check.Require(value is >= 0f and <= 0.84f, $"{path}.{field}", $"{who}: a base rating is a bar fill from 0 to 0.84, leaving room for four upgrades");
        if (UnlockTimeDay is { } days) check.Require(days is >= 1 and <= 7, path + ".unlockTimeDay", $"{who}: a time lock lasts 1 to 7 days");
        if (UnlockAdsNumber is { } adverts) check.Require(adverts is >= 3 and <= 5, path + ".unlockAdsNumber", $"{who}: an advert lock asks 3 to 5 adverts");
        if (SpeedOverride is { } factor) check.Require(factor is > 0.5f and <= 2f, path + ".speedOverride", $"{who}: the torque factor lies between 0.5 and 2");
        if (CamYOverride is { } height) check.Require(height is > 0.3f and < 3f, path + ".camYOverride", $"{who}: the camera aims between 0.3 and 3 m above the ground");
        EngineSounds?.Validate(check, path + ".engineSounds", who);
        WheelsOverride?.Validate(check, path + ".wheelsOverride", who);
        ColOverride?.Validate(check, path + ".colOverride", who);
        Tuning.Validate(check, path + ".tuning", who);
        Body.Validate(check, path + ".body", who, Wheels);
    }
}

/// <summary>The four engine loops of a car, by clip name in the game's sound library.</summary>
public sealed record EngineSounds
{
    public required string LowOff { get; init; }
    public required string Low { get; init; }
    public required string Medium { get; init; }
    public required string High { get; init; }

    public IEnumerable<string> Clips => [LowOff, Low, Medium, High];

    internal void Validate(DataCheck check, string path, string who) =>
        check.Require(Clips.All(c => !string.IsNullOrWhiteSpace(c)), path, $"{who}: every engine loop needs a clip name");
}

/// <summary>
/// The four wheels: centred about the car's middle, the axles <see cref="Wheelbase"/> apart and the wheel centres
/// <see cref="Track"/> apart. Wheel models are made at the shared radius and scaled to <see cref="Radius"/>.
/// </summary>
public sealed record WheelAnchors
{
    /// <summary>The shared wheel places: those of the vehicle's own defaults.</summary>
    public static readonly WheelAnchors Shared = new() { Wheelbase = 2.6f, Track = 1.56f, Radius = ModelRadius };

    /// <summary>The radius the wheel designs are made at.</summary>
    public const float ModelRadius = 0.34f;

    public required float Wheelbase { get; init; }
    public required float Track { get; init; }
    public required float Radius { get; init; }

    /// <summary>The wheel models' scale at these anchors.</summary>
    public float Scale => Radius / ModelRadius;

    /// <summary>Hub positions in the order front left, front right, rear left, rear right, the car at rest.</summary>
    public Vector3[] Hubs()
    {
        float x = Track / 2f, z = Wheelbase / 2f;
        return [new(-x, Radius, z), new(x, Radius, z), new(-x, Radius, -z), new(x, Radius, -z)];
    }

    internal void Validate(DataCheck check, string path, string who)
    {
        check.Require(Wheelbase is > 1.8f and < 4f, path + ".wheelbase", $"{who}: the axles stand 1.8 to 4 m apart");
        check.Require(Track is > 1.2f and < 2.2f, path + ".track", $"{who}: the wheels stand 1.2 to 2.2 m apart across");
        check.Require(Radius is > 0.25f and < 0.55f, path + ".radius", $"{who}: a wheel's radius lies between 0.25 and 0.55 m");
    }
}

/// <summary>A collision box: its centre and its size, in the car's frame.</summary>
public sealed record ColliderBox
{
    public required ImmutableArray<float> Centre { get; init; }
    public required ImmutableArray<float> Size { get; init; }

    public Vector3 CentreVector => new(Centre[0], Centre[1], Centre[2]);
    public Vector3 SizeVector => new(Size[0], Size[1], Size[2]);

    internal void Validate(DataCheck check, string path, string who)
    {
        check.Require(Centre.Length == 3, path + ".centre", $"{who}: a centre is [x, y, z]");
        check.Require(Size.Length == 3 && Size.All(v => v > 0.2f), path + ".size", $"{who}: a size is three lengths [x, y, z] above 0.2 m");
    }
}

/// <summary>What the vehicle controller is built with besides the wheels and the body: the mass, the driven wheels, the ride.</summary>
public sealed record CarBodyTuning
{
    private static readonly CarTuning Defaults = new();

    public required float Mass { get; init; }
    public Drivetrain Drivetrain { get; init; } = Defaults.Drivetrain;

    /// <summary>Height of the centre of mass above the ground.</summary>
    public float CentreOfMassHeight { get; init; } = Defaults.CenterOfMass.Y;
    public float RideFrequency { get; init; } = Defaults.RideFrequency;
    public float SuspensionTravel { get; init; } = Defaults.SuspensionTravel;
    public float AirDrag { get; init; } = Defaults.AirDrag;

    internal void Validate(DataCheck check, string path, string who)
    {
        check.Require(Mass is >= 700f and <= 3000f, path + ".mass", $"{who}: a car weighs 700 to 3000 kg");
        check.Require(CentreOfMassHeight is > 0.2f and < 1.2f, path + ".centreOfMassHeight", $"{who}: the centre of mass lies 0.2 to 1.2 m up");
        check.Require(RideFrequency is >= 1f and <= 3f, path + ".rideFrequency", $"{who}: the ride bounces at 1 to 3 Hz");
        check.Require(SuspensionTravel is > 0.05f and < 0.5f, path + ".suspensionTravel", $"{who}: the wheels travel 0.05 to 0.5 m");
        check.Require(AirDrag is > 0f and < 2f, path + ".airDrag", $"{who}: air drag must be positive and below 2");
    }
}
