/*
 * Lists the cars that can chase the player and checks them. Validate reports each bad value under
 * its path in the data, down to the car's index. ChaseInstaller then builds one car for each
 * candidate, in list order, and leaves it inactive.
 */
using System.Collections.Immutable;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The chase challenge's data: the cars that challenge the player, one of which is drawn for each chase.</summary>
public sealed record ChaseConfig : IContentFile
{
    public static string FileName => "chase.json";

    /// <summary>The shipped chase data.</summary>
    public static ChaseConfig LoadDefault() => ContentLoader.Load<ChaseConfig>();

    public required ImmutableArray<OpponentData> Candidates { get; init; }

    public void Validate()
    {
        var check = new DataCheck(FileName);
        check.Require(Candidates.Length > 0, "$.candidates", "the data lists no chase car");
        for (int i = 0; i < Candidates.Length; i++)
        {
            OpponentData car = Candidates[i];
            string at = $"$.candidates[{i}]";
            check.Require(!string.IsNullOrWhiteSpace(car.Name), at + ".name", "a chase car needs a name");
            string who = $"chase car '{car.Name}'";
            // Take(i) looks only at the entries before this one, so a car never matches itself and
            // the later of two equal names is reported. Case counts: "Rex" and "rex" are two cars.
            check.Require(!Candidates.Take(i).Any(other => other.Name == car.Name), at + ".name", $"{who} is listed twice");
            check.Require(car.MaxSpeed > 0f, at + ".maxSpeed", $"{who} needs a positive top speed");
            check.Require(Rgba.TryParseHex(car.Paint, out _), at + ".paint", $"'{car.Paint}' is not a colour");
            check.Require(Rgba.TryParseHex(car.Trim, out _), at + ".trim", $"'{car.Trim}' is not a colour");
        }
    }
}
