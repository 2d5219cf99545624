using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Builds a drivable car from primitives: a rigid body with its collider boxes under a child named "Colliders",
/// four wheels with colliders and models, a body and cabin to look at, the velocity-direction marker, the four
/// engine sound sources and a <see cref="VehicleController"/> tuned from a <see cref="CarTuning"/>.
/// </summary>
public static class VehicleFactory
{
    public static VehicleController Build(string name, Vector3 position, float yawDegrees, CarTuning? tuning = null, Rgba? paint = null)
    {
        tuning ??= new CarTuning();
        var car = new GameObject(name);
        car.Transform.SetPositionAndRotation(position, Rotation.Euler(0f, yawDegrees, 0f));

        var body = car.AddComponent<Rigidbody>();
        body.Mass = tuning.Mass;
        body.Drag = 0f;
        body.AngularDrag = 0.05f;
        body.CenterOfMass = tuning.CenterOfMass;

        AddBody(car, tuning, paint ?? Rgba.FromHex("#2E6FD8"));
        var controller = car.AddComponent(new VehicleController
        {
            EngineTorque = tuning.EngineTorque,
            BrakeTorque = tuning.BrakeTorque,
            MaxSpeed = tuning.MaxSpeed,
            AirDrag = tuning.AirDrag,
        });

        float halfBase = tuning.Wheelbase / 2f, halfTrack = tuning.TrackWidth / 2f;
        controller.FrontLeftWheel = AddWheel(car, "WheelFL", new Vector3(-halfTrack, 0f, halfBase), front: true, tuning);
        controller.FrontRightWheel = AddWheel(car, "WheelFR", new Vector3(halfTrack, 0f, halfBase), front: true, tuning);
        controller.RearLeftWheel = AddWheel(car, "WheelRL", new Vector3(-halfTrack, 0f, -halfBase), front: false, tuning);
        controller.RearRightWheel = AddWheel(car, "WheelRR", new Vector3(halfTrack, 0f, -halfBase), front: false, tuning);
        controller.CollectWheels();

        controller.VelocityDirection = new GameObject("VelocityDirection", car.Transform).Transform;
        AddEngineSounds(car, controller);
        return controller;
    }

    private static void AddBody(GameObject car, CarTuning tuning, Rgba paint)
    {
        Vector3 size = tuning.BodySize;
        float floor = tuning.WheelRadius * 0.9f;

        var colliders = new GameObject("Colliders", car.Transform);
        var chassis = new GameObject("Chassis", colliders.Transform);
        chassis.Transform.LocalPosition = new Vector3(0f, floor + size.Y / 2f, 0f);
        chassis.AddComponent(new BoxCollider { Size = size });
        var cabin = new GameObject("Cabin", colliders.Transform);
        Vector3 cabinSize = new(size.X * 0.84f, size.Y * 0.75f, size.Z * 0.45f);
        cabin.Transform.LocalPosition = new Vector3(0f, floor + size.Y + cabinSize.Y / 2f, -size.Z * 0.08f);
        cabin.AddComponent(new BoxCollider { Size = cabinSize });

        var look = new GameObject("Body", car.Transform);
        AddPart(look, "Chassis", Mesh.Box(size), chassis.Transform.LocalPosition, Material.Lit(paint));
        AddPart(look, "Cabin", Mesh.Box(cabinSize), cabin.Transform.LocalPosition, Material.Lit(paint));
        AddPart(look, "Glass", Mesh.Box(cabinSize.X * 1.01f, cabinSize.Y * 0.55f, cabinSize.Z * 1.01f),
            cabin.Transform.LocalPosition + new Vector3(0f, cabinSize.Y * 0.1f, 0f), Material.Lit(Rgba.FromHex("#1B2430")));
        AddPart(look, "Bumper", Mesh.Box(size.X * 1.02f, size.Y * 0.3f, size.Z * 1.02f),
            new Vector3(0f, floor + size.Y * 0.15f, 0f), Material.Lit(Rgba.FromHex("#222222")));
    }

    private static void AddPart(GameObject parent, string name, Mesh mesh, Vector3 localPosition, Material material)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        part.AddComponent(new MeshRenderer(mesh, material) { CastBlobShadow = name == "Chassis" });
    }

    private static VehicleWheel AddWheel(GameObject car, string name, Vector3 contact, bool front, CarTuning tuning)
    {
        // The wheels rest at mid-travel, so the mounts sit half a travel and a radius above the ground.
        var go = new GameObject(name, car.Transform);
        go.Transform.LocalPosition = contact + new Vector3(0f, tuning.WheelRadius + tuning.SuspensionTravel * 0.5f, 0f);
        go.AddComponent(new WheelCollider
        {
            Radius = tuning.WheelRadius,
            Mass = tuning.WheelMass,
            SuspensionDistance = tuning.SuspensionTravel,
            SuspensionSpring = new JointSpring(tuning.SpringRate, tuning.DamperRate, 0.5f),
        });
        bool driven = tuning.Drivetrain switch
        {
            Drivetrain.FrontWheelDrive => front,
            Drivetrain.AllWheelDrive => true,
            _ => !front,
        };
        var wheel = go.AddComponent(new VehicleWheel { IsFront = front, IsSteered = front, IsDriven = driven });

        var model = new GameObject(name + "Model", car.Transform);
        var tyre = new GameObject("Tyre", model.Transform);
        tyre.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        tyre.AddComponent(new MeshRenderer(Mesh.Cylinder(tuning.WheelRadius, 0.24f), Material.Lit(Rgba.FromHex("#1A1A1A"))));
        var rim = new GameObject("Rim", model.Transform);
        rim.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        rim.AddComponent(new MeshRenderer(Mesh.Cylinder(tuning.WheelRadius * 0.62f, 0.25f), Material.Lit(Rgba.FromHex("#B8BCC2"))));
        wheel.WheelModel = model.Transform;
        return wheel;
    }

    private static void AddEngineSounds(GameObject car, VehicleController controller)
    {
        var sounds = new GameObject("EngineSounds", car.Transform);
        controller.EngineSoundLowOff = Source(sounds, "LowOff", SynthesizedClips.EngineLowOff);
        controller.EngineSoundLow = Source(sounds, "Low", SynthesizedClips.EngineLow);
        controller.EngineSoundMedium = Source(sounds, "Medium", SynthesizedClips.EngineMedium);
        controller.EngineSoundHigh = Source(sounds, "High", SynthesizedClips.EngineHigh);
    }

    private static AudioSource Source(GameObject parent, string name, string clip)
    {
        var go = new GameObject(name, parent.Transform);
        var source = go.AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = 0f;
        source.Clip = SynthesizedClips.Get(clip);
        return source;
    }
}
