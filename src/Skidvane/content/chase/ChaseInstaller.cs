using Skidvane.Chase;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The chase challenge and the police pursuit of a built city, with the player car they go after.</summary>
public sealed record CityPursuit(ChaseMain Chase, PoliceCarControl Police);

/// <summary>
/// Puts the chase challenge and the police pursuit into a built city, beside the island rather than in it: the
/// chase controller with its candidate cars (hidden until a chase draws one) and the developer key that starts a
/// chase, and the police car (which hides itself until a pursuit).
/// </summary>
public static class ChaseInstaller
{
    public const string ChaseName = "Chase";
    public const string PoliceName = "Police";

    public static CityPursuit Install(Transform player, ChaseConfig? config = null)
    {
        config ??= ChaseConfig.LoadDefault();
        var holder = new GameObject(ChaseName);
        var cars = new List<AICarController>();
        foreach (OpponentData data in config.Candidates)
        {
            AICarController car = RacerCarBuilder.Build(data, holder.Transform);
            car._AIType = AIType.ChasePlayer;
            car.originalMaxSpeed = data.MaxSpeed;
            car.GameObject.Name = "Chaser " + data.Name;
            car.GameObject.SetActive(false);
            cars.Add(car);
        }
        ChaseMain chase = holder.AddComponent(new ChaseMain { AllIA = cars });
        holder.AddComponent<ChaseDeveloperKey>();

        var police = new GameObject(PoliceName);
        return new CityPursuit(chase, PoliceCarBuilder.Build(police.Transform, player));
    }
}
