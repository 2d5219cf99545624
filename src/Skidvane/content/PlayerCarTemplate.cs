using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The player's car: the selected catalogue car with its vehicle controller tuned from its definition, its body and
/// every wheel design, the car model holder that puts the bought parts on it, the game controller and the car
/// assistant, the catalogue the assistant reads, tag "Player" and layer 12 on every part, and its chase camera beside
/// it (a root of its own, so the camera's damping is not dragged along by the car's transform). The city places it
/// at the stored garage entrance; the game controller does that at its start.
/// </summary>
public static class PlayerCarTemplate
{
    public const string Name = "PlayerCar";
    public const string CameraName = "PlayerCamera";

    /// <summary>Height above the car's origin that the chase camera aims at, unless the car has its own.</summary>
    public const float CameraLookHeight = 1.1f;

    /// <summary>The chase camera keeps this far from walls and cars, in metres.</summary>
    public const float CameraCollisionRadius = 0.4f;

    /// <summary>Where the chase camera sits behind the car: far enough to see the road ahead and the car whole.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 2.9f, -7.2f);

    /// <summary>The car of catalogue index <paramref name="car"/>, or the selected car when none is given.</summary>
    public static Template Create(int? car = null) =>
        new(Name, () => Build(car ?? CarAndUpgrades.CarToShow(forceSelectCar: false, forceCar: 0)));

    /// <summary>The vehicle's numbers for a catalogue car: its wheels, its body's size and its own tuning.</summary>
    public static CarTuning TuningOf(CarDefinition car)
    {
        (Vector3 min, Vector3 max) = car.Body.Bounds;
        WheelAnchors wheels = car.Wheels;
        var defaults = new CarTuning();
        return defaults with
        {
            Mass = car.Tuning.Mass,
            BodySize = new Vector3(car.Body.Width, max.Y - min.Y, max.Z - min.Z),
            CenterOfMass = defaults.CenterOfMass with { Y = car.Tuning.CentreOfMassHeight },
            Wheelbase = wheels.Wheelbase,
            TrackWidth = wheels.Track,
            WheelRadius = wheels.Radius,
            SuspensionTravel = car.Tuning.SuspensionTravel,
            RideFrequency = car.Tuning.RideFrequency,
            Drivetrain = car.Tuning.Drivetrain,
            AirDrag = car.Tuning.AirDrag,
        };
    }

    private static GameObject Build(int index)
    {
        CarCatalogue catalogue = CarCatalogue.Shipped;
        CarPalette palette = CarPalette.Shipped;
        CarDefinition definition = catalogue.Cars[index];
        Material paint = Material.Lit(palette.Paints[0].Color);
        var look = new CatalogueCarLook(index, definition, palette, paint);
        VehicleController controller = VehicleFactory.Build(Name, Vector3.Zero, 0f, TuningOf(definition), look);
        GameObject car = controller.GameObject;
        UseOneCollider(car, definition.Body);
        car.AddComponent(new CityCatalogue { SelectedCarCode = index });

        // The holder starts before the camera's aim point, so a car's own camera height is in place when the aim
        // point takes its resting height.
        CarAndUpgrades holder = car.AddComponent<CarAndUpgrades>();
        CarModelBuilder.AddSharedParts(holder, palette);
        CarModelBuilder.AddBody(holder, index, look.Body!, paint, catalogue.Count);
        CarModelBuilder.SetWheelSlots(holder, look.WheelSlots);
        holder.WheelCollider = controller.Wheels;

        car.AddComponent<GameControl>();
        FollowCamera camera = AddChaseCamera(car, holder);
        car.AddComponent(new CarAssistant { FlareStop = look.Body!.BrakeLights, CamVirt = camera });
        car.AddComponent(new ChaseCameraLens { Camera = camera });

        SetTagAndLayer(car.Transform);
        return car;
    }

    /// <summary>
    /// The factory's body and cabin boxes become one box round the whole body: every trigger then meets the car
    /// once, so a near-miss volume's exit pays one pass and a garage volume fills its slider at the right rate. A car
    /// whose box does not fit (an open bed, an open top) brings its own, which its holder sets at the start.
    /// </summary>
    private static void UseOneCollider(GameObject car, BodyShape body)
    {
        Transform colliders = car.Transform.Find("Colliders") ?? throw new InvalidOperationException("The car factory built no colliders.");
        if (colliders.Find("Cabin") is { } cabin) GameObject.DestroyImmediate(cabin.GameObject);
        Transform chassis = colliders.Find("Chassis") ?? throw new InvalidOperationException("The car factory built no chassis collider.");
        (Vector3 min, Vector3 max) = body.Bounds;
        chassis.LocalPosition = (min + max) / 2f;
        chassis.GetComponent<BoxCollider>()!.Size = max - min;
    }

    private static FollowCamera AddChaseCamera(GameObject car, CarAndUpgrades holder)
    {
        var lookPoint = new GameObject("CameraLookAt", car.Transform);
        lookPoint.Transform.LocalPosition = new Vector3(0f, CameraLookHeight, 0f);
        holder.CameraLookY = lookPoint.Transform;
        // Down a slope the aim point rises, so the camera shows the road ahead rather than the bonnet.
        lookPoint.AddComponent<FixCameraPente>();
        var rig = new GameObject(CameraName);
        var camera = rig.AddComponent(new FollowCamera
        {
            Follow = car.Transform,
            LookAt = lookPoint.Transform,
            LookAtOffset = Vector3.Zero,
            // Buildings and other cars pull the camera in rather than fill the view from inside.
            CollisionRadius = CameraCollisionRadius,
            CollisionLayers = (1 << GameLayers.World) | (1 << GameLayers.Cars),
        });
        camera.Transposer.FollowOffset = CameraOffset;
        return camera;
    }

    private static void SetTagAndLayer(Transform part)
    {
        part.GameObject.Tag = GameTags.Player;
        part.GameObject.Layer = GameLayers.PlayerCar;
        foreach (Transform child in part.Children) SetTagAndLayer(child);
    }
}
