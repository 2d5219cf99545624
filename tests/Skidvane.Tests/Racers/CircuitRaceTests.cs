/*
 * Each case drives one race to its end through CircuitRun, then judges the OpponentStats sampled
 * in every racing frame. All opponents must finish within 1.5 times the fastest time, and the
 * player must take the expected place.
 */
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Tests.Content;
using Xunit.Abstractions;

namespace Skidvane.Tests.Racers;

/// <summary>Whole races on the shipped circuits, headless in the real city.</summary>
[LongRun(35)]
public sealed class CircuitRaceTests(ITestOutputHelper output)
{
    /// <summary>A good driver holds 88 km/h round the lap and wins; a careless one at 55 km/h finishes last.</summary>
    [Theory]
    [InlineData(0, 88f, 1)]
    [InlineData(0, 55f, 4)]
    [InlineData(1, 88f, 1)]
    [InlineData(1, 55f, 4)]
    public void EveryOpponentFinishesCloseToTheFastestWithoutStickingOrLeavingTheRoad(int circuit, float playerKmh, int place)
    {
        using var city = BuiltCity.WithoutTraffic();
        // A fixed seed per case makes the random draws repeatable; circuit 1 at 55 km/h uses 1055.
        Rng.Seed(circuit * 1000 + (int)playerKmh);
        CircuitPlan plan = CircuitPlanner.PlanAll(city.Layout, CircuitConfig.LoadDefault())[circuit];
        var run = new CircuitRun(city, plan, playerKmh);
        // The limit is the race distance plus 100 m at no more than 40 km/h, so both player speeds
        // get the same time. Two laps of 1000 m would allow 2100 / 11.1, about 189 s.
        run.Run(countdown: 2f, limit: (plan.NbLapCircuit * plan.LapLength + 100f) / (MathF.Min(playerKmh, 40f) / 3.6f));

        output.WriteLine($"{plan.Name}: {plan.NbLapCircuit} laps of {plan.LapLength:F0} m, player at {playerKmh} km/h finished {run.Race.isFinnished} in place {run.Race.Place}");
        foreach (OpponentStats s in run.Stats) output.WriteLine(s.ToString());

        Assert.All(run.Stats, s => Assert.True(s.Driver.IsFinnished, $"{s} did not finish"));
        float fastest = run.Stats.Min(s => s.FinishTime);
        Assert.All(run.Stats, s => Assert.True(s.FinishTime <= 1.5f * fastest, $"{s} is more than 1.5 x the fastest {fastest:F1} s"));
        Assert.All(run.Stats, s => Assert.True(s.LongestStuck <= 10f, $"{s} was stuck"));
        Assert.All(run.Stats, s => Assert.True(s.LongestOffRoad <= 2f, $"{s} left the road"));
        Assert.True(run.Race.isFinnished);
        Assert.Equal(place, run.Race.Place);
    }
}
