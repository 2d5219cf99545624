using System.Collections.Immutable;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The designs of wheel the garage offers; each is drawn by <see cref="WheelModel"/>.</summary>
public enum WheelStyle { Steel, Spokes, Mesh, Dish, Turbine }

/// <summary>
/// What a car can be dressed in, read from palette.json beside the car look builder: the paints, wheel designs,
/// spoilers and neons with one price per category, the shared materials every car is drawn with (glass, trim,
/// lights, tyres …), and the paints of the city's traffic. Indices into the lists are the numbers the saved keys
/// hold ("PAINT3" = 5 is paint 5).
/// </summary>
public sealed record CarPalette : IContentFile
{
    public static string FileName => "palette.json";

    private static readonly Lazy<CarPalette> ShippedPalette = new(ContentLoader.Load<CarPalette>);

    /// <summary>The shipped palette, read once: the data is immutable.</summary>
    public static CarPalette Shipped => ShippedPalette.Value;

    public required ItemPrices Prices { get; init; }
    public required ImmutableArray<PaintData> Paints { get; init; }
    public required ImmutableArray<WheelDesign> Wheels { get; init; }

    /// <summary>Spoilers by index; the first is "none", the one every car starts with.</summary>
    public required ImmutableArray<SpoilerDesign> Spoilers { get; init; }

    /// <summary>Neons by index; the first is "off".</summary>
    public required ImmutableArray<NeonData> Neons { get; init; }

    public required SharedMaterials Materials { get; init; }
    public required ImmutableArray<string> TrafficPaints { get; init; }

    public void Validate()
    {
        var check = new DataCheck(FileName);
        check.Require(Prices.Paint > 0 && Prices.Wheel > 0 && Prices.Camber > 0 && Prices.Spoiler > 0 && Prices.Neon > 0, "$.prices", "every category needs a positive price");
        // The first-run values paint cars with colours up to 8 and fit wheel designs up to 3.
        check.Require(Paints.Length >= 9, "$.paints", "the first-run values need at least 9 paints");
        check.Require(Wheels.Length >= 4, "$.wheels", "the first-run values need at least 4 wheel designs");
        check.Require(Spoilers.Length >= 2 && Spoilers[0].Parts.IsEmpty, "$.spoilers", "the first spoiler is none (no parts), and at least one other follows");
        check.Require(Neons.Length >= 2 && Neons[0].Colour is null, "$.neons", "the first neon is off (no colour), and at least one other follows");
        for (int i = 0; i < Paints.Length; i++)
        {
            check.Require(!string.IsNullOrWhiteSpace(Paints[i].Name), $"$.paints[{i}].name", "a paint needs a name");
            check.Require(Rgba.TryParseHex(Paints[i].Colour, out _), $"$.paints[{i}].colour", $"'{Paints[i].Colour}' is not a colour");
        }
        for (int i = 0; i < Wheels.Length; i++)
        {
            WheelDesign wheel = Wheels[i];
            check.Require(!string.IsNullOrWhiteSpace(wheel.Name), $"$.wheels[{i}].name", "a wheel design needs a name");
            check.Require(Rgba.TryParseHex(wheel.Rim, out _), $"$.wheels[{i}].rim", $"'{wheel.Rim}' is not a colour");
            check.Require(wheel.Lip is null || Rgba.TryParseHex(wheel.Lip, out _), $"$.wheels[{i}].lip", $"'{wheel.Lip}' is not a colour");
            check.Require(wheel.Style is WheelStyle.Steel or WheelStyle.Dish || wheel.Spokes is >= 3 and <= 16, $"$.wheels[{i}].spokes", "a design with spokes has 3 to 16 of them");
        }
        for (int i = 0; i < Spoilers.Length; i++)
        {
            check.Require(!string.IsNullOrWhiteSpace(Spoilers[i].Name), $"$.spoilers[{i}].name", "a spoiler needs a name");
            for (int p = 0; p < Spoilers[i].Parts.Length; p++)
            {
                BodyPart part = Spoilers[i].Parts[p];
                part.Validate(check, $"$.spoilers[{i}].parts[{p}]", $"spoiler '{Spoilers[i].Name}'");
                // One spoiler serves every car, so it cannot take any one car's paint.
                check.Require(part.Role != PartRole.Paint, $"$.spoilers[{i}].parts[{p}].role", "a spoiler serves every car and cannot take a car's paint");
            }
        }
        for (int i = 0; i < Neons.Length; i++)
        {
            check.Require(!string.IsNullOrWhiteSpace(Neons[i].Name), $"$.neons[{i}].name", "a neon needs a name");
            check.Require(i == 0 || Neons[i].Colour is { } c && Rgba.TryParseHex(c, out _), $"$.neons[{i}].colour", "every neon but the first has a colour");
        }
        foreach ((string name, string colour) in Materials.All)
            check.Require(Rgba.TryParseHex(colour, out _), "$.materials." + name, $"'{colour}' is not a colour");
        check.Require(TrafficPaints.Length > 0, "$.trafficPaints", "the traffic needs at least one paint");
        for (int i = 0; i < TrafficPaints.Length; i++)
            check.Require(Rgba.TryParseHex(TrafficPaints[i], out _), $"$.trafficPaints[{i}]", $"'{TrafficPaints[i]}' is not a colour");
    }
}

/// <summary>The price of one item in each cosmetic category, the same for every item and car.</summary>
public sealed record ItemPrices
{
    public required int Paint { get; init; }
    public required int Wheel { get; init; }
    public required int Camber { get; init; }
    public required int Spoiler { get; init; }
    public required int Neon { get; init; }
}

public sealed record PaintData
{
    public required string Name { get; init; }
    public required string Colour { get; init; }

    public Rgba Color => Rgba.FromHex(Colour);
}

/// <summary>A wheel design: its style, the number of spokes, the rim's colour and, for some, a lip of another.</summary>
public sealed record WheelDesign
{
    public required string Name { get; init; }
    public required WheelStyle Style { get; init; }
    public int Spokes { get; init; }
    public required string Rim { get; init; }
    public string? Lip { get; init; }
}

/// <summary>A spoiler: the parts it is made of, placed about its mount point on the car.</summary>
public sealed record SpoilerDesign
{
    public required string Name { get; init; }
    public ImmutableArray<BodyPart> Parts { get; init; } = [];
}

public sealed record NeonData
{
    public required string Name { get; init; }

    /// <summary>The glow's colour; none for the first entry, "off".</summary>
    public string? Colour { get; init; }
}

/// <summary>The colours every car is drawn with, whatever its paint.</summary>
public sealed record SharedMaterials
{
    public required string Glass { get; init; }
    public required string Trim { get; init; }
    public required string Chrome { get; init; }
    public required string Accent { get; init; }
    public required string Headlight { get; init; }
    public required string TailLight { get; init; }
    public required string BrakeLight { get; init; }
    public required string Tyre { get; init; }
    public required string Plate { get; init; }
    public required string PlateText { get; init; }

    public IEnumerable<(string Name, string Colour)> All =>
    [
        ("glass", Glass), ("trim", Trim), ("chrome", Chrome), ("accent", Accent), ("headlight", Headlight),
        ("tailLight", TailLight), ("brakeLight", BrakeLight), ("tyre", Tyre), ("plate", Plate), ("plateText", PlateText),
    ];

    /// <summary>The colour a body part of a shared role is drawn in.</summary>
    public Rgba For(PartRole role) => Rgba.FromHex(role switch
    {
        PartRole.Glass => Glass,
        PartRole.Trim => Trim,
        PartRole.Chrome => Chrome,
        PartRole.Accent => Accent,
        PartRole.Headlight => Headlight,
        PartRole.TailLight => TailLight,
        PartRole.Tyre => Tyre,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, "The paint is each car's own, not a shared material."),
    });
}
