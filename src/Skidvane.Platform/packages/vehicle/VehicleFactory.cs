/*
 * Assembles the car in one pass: root object and rigid body first, then colliders and body look,
 * the controller, the wheels it drives, and last the marker and sound sources. The order matters
 * because the controller looks up the rigid body when it wakes and keeps its own array of wheels,
 * which has to be gathered again once the four slots are filled. Tuning numbers are copied onto
 * the components here, so changing them on the tuning afterwards does not alter those components.
 */
using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Builds a drivable car: a rigid body with its body and cabin collider boxes under a child named "Colliders",
/// four wheels with colliders, the velocity-direction marker, the four engine sound sources (their clips are the
/// engine library's <see cref="VehicleSounds"/>) and a <see cref="VehicleController"/> tuned from a
/// <see cref="CarTuning"/>. What the car looks like (the "Body" child and each wheel's model) is the look's.
/// </summary>
public static class VehicleFactory
{
    public static VehicleController Build(string name, Vector3 position, float yawDegrees, CarTuning? tuning = null, IVehicleLook? look = null)
    {
        tuning ??= new CarTuning();
        look ??= PlainVehicleLook.Instance;
        var car = new GameObject(name);
        car.Transform.SetPositionAndRotation(position, Rotation.Euler(0f, yawDegrees, 0f));

        var body = car.AddComponent<Rigidbody>();
        body.Mass = tuning.Mass;
        // Drag stays zero because the controller applies air drag itself each physics step, from
        // AirDrag; drag here would slow the car a second time.
        body.Drag = 0f;
        body.AngularDrag = 0.05f;
        body.CenterOfMass = tuning.CenterOfMass;

        AddColliders(car, tuning);
        look.BuildBody(new GameObject("Body", car.Transform), tuning);
        // Added after the rigid body, which Awake fetches; without one the controller logs an
        // error and skips its physics step. Settings not listed here keep the controller's
        // defaults.
        var controller = car.AddComponent(new VehicleController
        {
            EngineTorque = tuning.EngineTorque,
            BrakeTorque = tuning.BrakeTorque,
            MaxSpeed = tuning.MaxSpeed,
            AirDrag = tuning.AirDrag,
        });

        // X is negative on the left and Z positive at the front, so a wheelbase of 2.6 puts the
        // axles at 1.3 and -1.3.
        float halfBase = tuning.Wheelbase / 2f, halfTrack = tuning.TrackWidth / 2f;
        controller.FrontLeftWheel = AddWheel(car, "WheelFL", new Vector3(-halfTrack, 0f, halfBase), front: true, tuning, look);
        controller.FrontRightWheel = AddWheel(car, "WheelFR", new Vector3(halfTrack, 0f, halfBase), front: true, tuning, look);
        controller.RearLeftWheel = AddWheel(car, "WheelRL", new Vector3(-halfTrack, 0f, -halfBase), front: false, tuning, look);
        controller.RearRightWheel = AddWheel(car, "WheelRR", new Vector3(halfTrack, 0f, -halfBase), front: false, tuning, look);
        // The controller loops over a stored array, not the slots, so wheels assigned above take
        // part only after this call.
        controller.CollectWheels();

        controller.VelocityDirection = new GameObject("VelocityDirection", car.Transform).Transform;
        AddEngineSounds(car, controller);
        return controller;
    }

    private static void AddColliders(GameObject car, CarTuning tuning)
    {
        var colliders = new GameObject("Colliders", car.Transform);
        var chassis = new GameObject("Chassis", colliders.Transform);
        chassis.Transform.LocalPosition = VehicleShape.ChassisCentre(tuning);
        chassis.AddComponent(new BoxCollider { Size = tuning.BodySize });
        var cabin = new GameObject("Cabin", colliders.Transform);
        cabin.Transform.LocalPosition = VehicleShape.CabinCentre(tuning);
        cabin.AddComponent(new BoxCollider { Size = VehicleShape.CabinSize(tuning) });
    }

    private static VehicleWheel AddWheel(GameObject car, string name, Vector3 contact, bool front, CarTuning tuning, IVehicleLook look)
    {
        // The wheels rest at mid-travel, so the mounts sit half a travel and a radius above the ground.
        var go = new GameObject(name, car.Transform);
        // With a radius of 0.3 and a travel of 0.2 the mount sits 0.4 above the contact point; the
        // 0.5 matches the spring's target position below.
        go.Transform.LocalPosition = contact + new Vector3(0f, tuning.WheelRadius + tuning.SuspensionTravel * 0.5f, 0f);
        go.AddComponent(new WheelCollider
        {
            Radius = tuning.WheelRadius,
            Mass = tuning.WheelMass,
            SuspensionDistance = tuning.SuspensionTravel,
            SuspensionSpring = new JointSpring(tuning.SpringRate, tuning.DamperRate, 0.5f),
        });
        // The controller divides engine torque by the number of driven wheels, so all-wheel drive
        // gives each a quarter and the other layouts a half. Any value not named here drives the
        // rear.
        bool driven = tuning.Drivetrain switch
        {
            Drivetrain.FrontWheelDrive => front,
            Drivetrain.AllWheelDrive => true,
            _ => !front,
        };
        var wheel = go.AddComponent(new VehicleWheel { IsFront = front, IsSteered = front, IsDriven = driven });

        // Parented to the car, not to the wheel object, so it does not inherit the wheel's
        // transform.
        var model = new GameObject(name + "Model", car.Transform);
        look.BuildWheel(model, tuning, front);
        wheel.WheelModel = model.Transform;
        return wheel;
    }

    private static void AddEngineSounds(GameObject car, VehicleController controller)
    {
        var sounds = new GameObject("EngineSounds", car.Transform);
        controller.EngineSoundLowOff = Source(sounds, "LowOff", VehicleSounds.LowOff);
        controller.EngineSoundLow = Source(sounds, "Low", VehicleSounds.Low);
        controller.EngineSoundMedium = Source(sounds, "Medium", VehicleSounds.Medium);
        controller.EngineSoundHigh = Source(sounds, "High", VehicleSounds.High);
    }

    private static AudioSource Source(GameObject parent, string name, string clip)
    {
        var go = new GameObject(name, parent.Transform);
        var source = go.AddComponent<AudioSource>();
        // Starts silent and is not played here; the controller starts it once its mix gives a
        // volume above zero. If the library lacks the clip, the source keeps none and the
        // controller never plays it.
        source.Loop = true;
        source.Volume = 0f;
        if (ClipLibrary.Current.TryGet(clip, out AudioClip found)) source.Clip = found;
        return source;
    }
}
