using System.Numerics;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Racers;

/// <summary>
/// A physics world without ground for the driver's rules: bodies float without gravity, so a car keeps the speed a
/// test gives it and its driver's inputs can be read without a car under them.
/// </summary>
public sealed class DriverFixture
{
    public const float Step = TimeState.FixedDeltaTime;

    public DriverFixture()
    {
        Engine = ContentEngine.Create();
        Engine.AddSystem(new PhysicsSystem());
    }

    public GameEngine Engine { get; }

    /// <summary>A driver on a floating body at <paramref name="position"/> facing <paramref name="yaw"/>, moving forward at <paramref name="kmh"/>.</summary>
    public AICarController Driver(Vector3 position, float yaw, float kmh = 0f, Action<AICarController>? configure = null, bool withCollider = false)
    {
        var go = new GameObject("Driver");
        go.Transform.SetPositionAndRotation(position, Rotation.Euler(0f, yaw, 0f));
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        if (withCollider) go.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.2f, 4.2f) });
        go.SetActive(false);
        var driver = go.AddComponent(new AICarController { AvoidObject = false });
        configure?.Invoke(driver);
        go.SetActive(true);
        body.Velocity = go.Transform.Forward * (kmh / 3.6f);
        return driver;
    }

    /// <summary>A container of waypoints at the given points, each facing the next (the last faces like the one before).</summary>
    public static WaypointsContainer Waypoints(params Vector3[] points)
    {
        var go = new GameObject("Waypoints");
        WaypointsContainer container = go.AddComponent<WaypointsContainer>();
        for (int i = 0; i < points.Length; i++)
        {
            var point = new GameObject($"Waypoint {i}", go.Transform);
            Vector3 ahead = i + 1 < points.Length ? points[i + 1] - points[i] : points[i] - points[i - 1];
            point.Transform.SetPositionAndRotation(points[i], Rotation.LookRotation(Vector3.Normalize(ahead)));
        }
        return container;
    }

    /// <summary>A thin solid pole standing <paramref name="distance"/> metres out along a ray turned <paramref name="yaw"/> from +Z.</summary>
    public static GameObject Pole(float yaw, float distance, bool trigger = false)
    {
        var pole = new GameObject("Pole");
        float a = yaw * MathF.PI / 180f;
        pole.Transform.Position = new Vector3(MathF.Sin(a) * distance, 0.8f, MathF.Cos(a) * distance);
        pole.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 4f, 0.1f), IsTrigger = trigger });
        return pole;
    }

    public void Run(float seconds)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) Engine.Frame(Step);
    }
}

/// <summary>Stands in for the chase mission: the waypoint it hands the car, and whether the player won at once.</summary>
public sealed class ChaseStub : Component, IChaseMain
{
    public Transform? DefautlLastWaypointSeen { get; set; }
    public int Wins;
    public void InstantWin() => Wins++;
}
