/*
 * Traces the three opponents of the first circuit and prints the recent history of the first one
 * found to have spent over 0.3 s in the lots.
 */
using Skidvane.Content;
using Skidvane.Tests.Content;
using Xunit;
using Xunit.Abstractions;

namespace Skidvane.Tests.Racers;

public sealed class DebugProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var city = new BuiltCity();
        CircuitPlan plan = CircuitPlanner.PlanAll(city.Layout, CircuitConfig.LoadDefault())[0];
        var run = new CircuitRun(city, plan, 80f);
        var logs = run.Stats.Select(_ => new Queue<string>()).ToList();
        for (int s = 0; s < 1200; s++)
        {
            // Clock carries over between calls, so raising the limit by 0.25 s resumes the same
            // race for another quarter second, up to 300 s in all. A zero countdown adds no
            // waiting frames.
            run.Run(0f, s * 0.25f + 0.25f);
            for (int i = 0; i < 3; i++)
            {
                var d = run.Stats[i].Driver;
                logs[i].Enqueue($"{d.GameObject.Name} t {run.Clock:F2} pos {d.Transform.Position.X:F1},{d.Transform.Position.Z:F1} yaw {d.Transform.EulerAngles.Y:F0} v {d.Speed:F1} max {d.currentMaxSpeed:F0} wp {d.currentWaypoint} tgt {d.currentCheckpointPos.X:F1},{d.currentCheckpointPos.Z:F1} steer {d.steerInput:F2} car {d.carController!.steerInput:F2} gas {d.gasInput:F2} brk {d.brakeInput:F2} ray {d.rayInput:F2} ign {d.ignoreWaypointNow} zone {d.inBrakeZone}");
                // At four entries per second, 24 lines keep the last 6 s.
                if (logs[i].Count > 24) logs[i].Dequeue();
            }
            int bad = run.Stats.FindIndex(x => x.LongestOffRoad > 0.3f);
            if (bad < 0) continue;
            foreach (string line in logs[bad]) output.WriteLine(line);
            // The other opponents get just their latest line, for comparison at the same moment.
            for (int i = 0; i < 3; i++) if (i != bad) output.WriteLine(logs[i].Last());
            break;
        }
    }
}
