using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The player's car: a mid-range coupé from primitives with its vehicle controller, the game controller and the
/// car assistant, brake lights, tag "Player" and layer 12 on every part, and its chase camera beside it (a root
/// of its own, so the camera's damping is not dragged along by the car's transform). The city places it at the
/// stored garage entrance; the game controller does that at its start.
/// </summary>
public static class PlayerCarTemplate
{
    public const string Name = "PlayerCar";
    public const string CameraName = "PlayerCamera";

    /// <summary>Height above the car's origin that the chase camera aims at.</summary>
    public const float CameraLookHeight = 1.1f;

    /// <summary>The chase camera keeps this far from walls and cars, in metres.</summary>
    public const float CameraCollisionRadius = 0.4f;

    /// <summary>Where the chase camera sits behind the car: far enough to see the road ahead and the car whole.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 2.9f, -7.2f);

    private static readonly Rgba Paint = Rgba.FromHex("#D8452E");
    private static readonly Rgba BrakeLightRed = Rgba.FromHex("#FF2A1C");

    public static Template Create(CarTuning? tuning = null) => new(Name, () => Build(tuning ?? new CarTuning()));

    private static GameObject Build(CarTuning tuning)
    {
        VehicleController controller = VehicleFactory.Build(Name, Vector3.Zero, 0f, tuning, new BoxCarLook(Paint));
        GameObject car = controller.GameObject;
        UseOneCollider(car, tuning);

        GameObject flare = AddBrakeLights(car, tuning);
        car.AddComponent<GameControl>();
        FollowCamera camera = AddChaseCamera(car);
        car.AddComponent(new CarAssistant { FlareStop = flare, CamVirt = camera });
        car.AddComponent(new ChaseCameraLens { Camera = camera });

        SetTagAndLayer(car.Transform);
        return car;
    }

    /// <summary>
    /// The factory's body and cabin boxes become one box over both: every trigger then meets the car once, so a
    /// near-miss volume's exit pays one pass and a garage volume fills its slider at the right rate.
    /// </summary>
    private static void UseOneCollider(GameObject car, CarTuning tuning)
    {
        Transform colliders = car.Transform.Find("Colliders") ?? throw new InvalidOperationException("The car factory built no colliders.");
        if (colliders.Find("Cabin") is { } cabin) GameObject.DestroyImmediate(cabin.GameObject);
        Transform chassis = colliders.Find("Chassis") ?? throw new InvalidOperationException("The car factory built no chassis collider.");
        Vector3 size = tuning.BodySize;
        float floor = tuning.WheelRadius * 0.9f;
        float height = size.Y * 1.75f; // the body plus the cabin standing on it
        chassis.LocalPosition = new Vector3(0f, floor + height / 2f, 0f);
        chassis.GetComponent<BoxCollider>()!.Size = size with { Y = height };
    }

    private static GameObject AddBrakeLights(GameObject car, CarTuning tuning)
    {
        var flare = new GameObject("FlareStop", car.Transform);
        Vector3 size = tuning.BodySize;
        float y = tuning.WheelRadius * 0.9f + size.Y * 0.7f;
        float z = -size.Z / 2f - 0.02f;
        foreach (float side in new[] { -1f, 1f })
        {
            var lamp = new GameObject(side < 0f ? "Left" : "Right", flare.Transform);
            lamp.Transform.LocalPosition = new Vector3(side * size.X * 0.36f, y, z);
            lamp.AddComponent(new MeshRenderer(Mesh.Box(0.36f, 0.12f, 0.04f), Material.Glow(BrakeLightRed)));
        }
        flare.SetActive(false);
        return flare;
    }

    private static FollowCamera AddChaseCamera(GameObject car)
    {
        var lookPoint = new GameObject("CameraLookAt", car.Transform);
        lookPoint.Transform.LocalPosition = new Vector3(0f, CameraLookHeight, 0f);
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
