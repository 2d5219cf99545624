using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// The wall clock the garage's time locks run on: seconds since 1 January 2015 00:00 UTC. It reads the engine's
/// <see cref="TimeProvider"/> when one is registered (tests set the date), the system's clock otherwise.
/// </summary>
public static class GarageClock
{
    public static readonly DateTimeOffset Epoch = new(2015, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static DateTimeOffset UtcNow =>
        (GameEngine.HasCurrent ? GameEngine.Current.Services.Find<TimeProvider>() : null)?.GetUtcNow() ?? DateTimeOffset.UtcNow;

    public static double SecondsSinceEpoch => (UtcNow - Epoch).TotalSeconds;
}
