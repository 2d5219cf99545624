using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Content;

/// <summary>
/// The two kinds of traffic car: the pool's cars on wheel colliders driven by <see cref="TrafficCarControl"/>,
/// with their forward sensor and near-miss volume, and the traffic package's kinematic cars. Both are tagged
/// "TrafficCar" on every part and live on the traffic layer.
/// </summary>
public static class TrafficCarTemplates
{
    public const float Mass = 1250f;

    /// <summary>The wheels' spin limit: under the traffic's huge torques it caps the speed near 54 km/h.</summary>
    public const float MaxRpm = 420f;

    /// <summary>The forward sensor's reach beyond the nose: a car at full speed stops within it.</summary>
    public const float SensorLength = 15f;

    /// <summary>
    /// The pool cars' tyres pull and brake with about the road's grip even when they spin or lock, as the traffic's
    /// full-power and full-brake torques always make them do.
    /// </summary>
    public static readonly WheelFrictionCurve TyreGrip = new(extremumSlip: 0.2f, extremumValue: 1f, asymptoteSlip: 0.8f, asymptoteValue: 0.9f, stiffness: 1f);

    /// <summary>The near-miss volume reaches this far beyond the body on each side and end.</summary>
    public static readonly Vector3 NearMissMargin = new(1.6f, 0.6f, 1.2f);

    public static Template PoolCar(TrafficBodyKind kind, Rgba paint, int index) =>
        new($"TrafficCar {index} {kind}", () => BuildPoolCar(kind, paint, index));

    public static Template PackageCar(TrafficBodyKind kind, Rgba paint) =>
        new($"PackageCar {kind}", () => BuildPackageCar(kind, paint));

    private static GameObject BuildPoolCar(TrafficBodyKind kind, Rgba paint, int index)
    {
        (Vector3 size, float halfBase) = TrafficBodies.Dimensions(kind);
        var car = new GameObject($"TrafficCar {index}");
        var body = car.AddComponent(new Rigidbody { Mass = Mass, AngularDrag = 0.05f });
        body.CenterOfMass = new Vector3(0f, 0.4f, 0f);
        AddBodyCollider(car, size);
        TrafficBodies.Build(kind, car.Transform, paint);

        float halfTrack = size.X / 2f - 0.12f;
        var mounts = new[] { new Vector3(-halfTrack, 0f, halfBase), new Vector3(halfTrack, 0f, halfBase), new Vector3(-halfTrack, 0f, -halfBase), new Vector3(halfTrack, 0f, -halfBase) };
        string[] names = ["FL", "FR", "RL", "RR"];
        var wheels = new WheelCollider[4];
        var models = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var mount = new GameObject("Wheel" + names[i], car.Transform);
            mount.Transform.LocalPosition = mounts[i] + new Vector3(0f, TrafficBodies.WheelRadius + 0.1f, 0f);
            wheels[i] = mount.AddComponent(new WheelCollider { Radius = TrafficBodies.WheelRadius, SuspensionDistance = 0.2f, MaxRpm = MaxRpm, ForwardFriction = TyreGrip });
            models[i] = TrafficBodies.BuildWheel("WheelModel" + names[i], car.Transform, mounts[i] + new Vector3(0f, TrafficBodies.WheelRadius, 0f));
        }

        var lookAt = new GameObject("LookAtObject", car.Transform);
        lookAt.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);

        var sensor = Volume(car, "Sensor", new Vector3(size.X + 0.4f, 1.4f, SensorLength), new Vector3(0f, 0.9f, size.Z / 2f + SensorLength / 2f + 0.2f));
        var combo = Volume(car, "ComboTrigger", size + 2f * NearMissMargin, new Vector3(0f, size.Y / 2f, 0f));

        var control = car.AddComponent(new TrafficCarControl
        {
            Wheels = wheels,
            WheelTransform = models,
            LookAtObject = lookAt.Transform,
            ComboTrigger = combo,
        });
        sensor.AddComponent(new TrafficCarSensor { Car = control });
        TagAll(car.Transform);
        combo.Tag = GameTags.ComboTrigger;
        combo.Layer = GameLayers.NearMissVolumes;
        combo.SetActive(false);
        return car;
    }

    private static GameObject BuildPackageCar(TrafficBodyKind kind, Rgba paint)
    {
        (Vector3 size, float halfBase) = TrafficBodies.Dimensions(kind);
        var car = new GameObject($"PackageCar {kind}");
        car.AddComponent(new Rigidbody { Mass = Mass, UseGravity = false, Drag = 0f, AngularDrag = 0f });
        AddBodyCollider(car, size);
        TrafficBodies.Build(kind, car.Transform, paint);
        float halfTrack = size.X / 2f - 0.12f;
        var models = new List<Transform>();
        foreach (float z in new[] { halfBase, -halfBase })
            foreach (float x in new[] { -halfTrack, halfTrack })
                models.Add(TrafficBodies.BuildWheel("WheelModel", car.Transform, new Vector3(x, TrafficBodies.WheelRadius, z)));

        var sensor = Volume(car, "Sensor", new Vector3(size.X * 0.9f, 1.4f, SensorLength), new Vector3(0f, 0.9f, size.Z / 2f + SensorLength / 2f + 0.2f));
        car.AddComponent(new TrafficAgentCar
        {
            Sensor = sensor.AddComponent<ObstacleSensor>(),
            HalfWheelbase = halfBase,
            HalfLength = size.Z / 2f,
            GroundMask = TrafficLayers.GroundMask,
            WheelModels = models.ToArray(),
            WheelRadius = TrafficBodies.WheelRadius,
        });
        TagAll(car.Transform);
        return car;
    }

    private static void AddBodyCollider(GameObject car, Vector3 size)
    {
        var collider = new GameObject("Collider", car.Transform);
        float floor = 0.28f;
        collider.Transform.LocalPosition = new Vector3(0f, floor + (size.Y - floor) / 2f, 0f);
        collider.AddComponent(new BoxCollider { Size = new Vector3(size.X, size.Y - floor, size.Z) });
    }

    private static GameObject Volume(GameObject car, string name, Vector3 size, Vector3 centre)
    {
        var volume = new GameObject(name, car.Transform);
        volume.Transform.LocalPosition = centre;
        volume.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return volume;
    }

    /// <summary>"TrafficCar" and the traffic layer on the car and its parts; its volumes are untagged sensors.</summary>
    private static void TagAll(Transform part)
    {
        bool volume = part.GetComponent<Collider>() is { IsTrigger: true };
        part.GameObject.Tag = volume ? GameObject.Untagged : GameTags.TrafficCar;
        part.GameObject.Layer = volume ? GameLayers.CarSensors : GameLayers.Cars;
        foreach (Transform child in part.Children) TagAll(child);
    }
}
