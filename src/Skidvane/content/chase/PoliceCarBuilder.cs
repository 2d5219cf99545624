using System.Numerics;
using Skidvane.Chase;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Builds the police car: a saloon in black and white (black nose, tail and sills, white doors and roof) with a push
/// bar, a roof light bar whose red and blue lamps flash in turn, and a wailing siren, on four wheel colliders
/// driven by <see cref="PoliceCarControl"/>. Its origin is on the ground under the middle of the car, facing +Z.
/// </summary>
public static class PoliceCarBuilder
{
    public const string ObjectName = "PoliceCar";
    public const float Mass = 1400f;

    /// <summary>
    /// Linear drag damps the spring that pulls the police car to its follow point: without it the car would swing
    /// past the point into the player on every pull. At speed it also makes the car trail its point by some 12 to 16
    /// units, so that a player who keeps going fast draws away, while one who slows down lets it come alongside.
    /// </summary>
    public const float Drag = 2f;

    private const float Sill = 0.3f, Waist = 0.86f, CabinLength = 2.3f, CabinZ = -0.2f;
    private const float SirenVolume = 0.85f, SirenFullWithin = 14f, SirenSilentFrom = 260f;

    private static readonly Rgba Black = Rgba.FromHex("#15171B");
    private static readonly Rgba White = Rgba.FromHex("#F2F3F5");

    /// <summary>The police car under <paramref name="parent"/>, pursuing <paramref name="target"/>; it hides itself as it wakes.</summary>
    public static PoliceCarControl Build(Transform? parent, Transform target)
    {
        (Vector3 size, float halfBase) = TrafficBodies.Dimensions(TrafficBodyKind.Saloon);
        var car = new GameObject(ObjectName, parent) { Layer = GameLayers.Cars };
        var body = car.AddComponent(new Rigidbody { Mass = Mass, Drag = Drag, AngularDrag = 0.05f });
        body.CenterOfMass = new Vector3(0f, 0.4f, 0f);
        var collider = new GameObject("Collider", car.Transform) { Layer = GameLayers.Cars };
        float floor = 0.28f;
        collider.Transform.LocalPosition = new Vector3(0f, floor + (size.Y - floor) / 2f, 0f);
        collider.AddComponent(new BoxCollider { Size = new Vector3(size.X, size.Y - floor, size.Z) });

        BuildBody(car.Transform, size);
        PoliceLightBar lights = BuildLightBar(car, size.Y);

        float halfTrack = size.X / 2f - 0.12f;
        Vector3[] contacts = [new(-halfTrack, 0f, halfBase), new(halfTrack, 0f, halfBase), new(-halfTrack, 0f, -halfBase), new(halfTrack, 0f, -halfBase)];
        string[] names = ["FL", "FR", "RL", "RR"];
        var wheels = new WheelCollider[4];
        var models = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var mount = new GameObject("Wheel" + names[i], car.Transform) { Layer = GameLayers.Cars };
            mount.Transform.LocalPosition = contacts[i] + new Vector3(0f, TrafficBodies.WheelRadius + 0.1f, 0f);
            wheels[i] = mount.AddComponent(new WheelCollider { Radius = TrafficBodies.WheelRadius, SuspensionDistance = 0.2f });
            models[i] = TrafficBodies.BuildWheel("WheelModel" + names[i], car.Transform, contacts[i] + new Vector3(0f, TrafficBodies.WheelRadius, 0f));
        }
        var lookAt = new GameObject("LookAtObject", car.Transform);
        lookAt.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);

        // The siren wails wherever the car is out: it starts whenever the car is shown and stops with it.
        car.AddComponent(new AudioSource
        {
            Clip = ClipLibrary.Current.Get(GameSounds.Siren),
            Loop = true,
            PlayOnAwake = true,
            Volume = SirenVolume,
            SpatialBlend = 1f,
            MinDistance = SirenFullWithin,
            MaxDistance = SirenSilentFrom,
        });
        car.AddComponent(lights);
        SetLayer(car.Transform);
        return car.AddComponent(new PoliceCarControl { Target = target, LookAtObject = lookAt.Transform, Wheels = wheels, WheelTransform = models });
    }

    private static void BuildBody(Transform car, Vector3 size)
    {
        var look = new GameObject("Body", car).Transform;
        Material black = Material.Lit(Black), white = Material.Lit(White);
        Material glass = Material.Lit(Rgba.FromHex("#1B2430")), trim = Material.Lit(Rgba.FromHex("#0B0C0E"));
        float w = size.X, l = size.Z, roof = size.Y, cabinHeight = roof - Waist, lower = Waist - Sill, middle = (Sill + Waist) / 2f;

        Props.Solid("Lower", look, Mesh.Box(w, lower, l), black, new Vector3(0f, middle, 0f)).GetComponent<MeshRenderer>()!.CastBlobShadow = true;
        // White doors over the black body, the classic patrol livery, and a white bonnet stripe seen from the chase camera.
        Props.Solid("Doors", look, Mesh.Box(w + 0.03f, lower * 0.86f, CabinLength), white, new Vector3(0f, middle + 0.02f, CabinZ));
        Props.Solid("Bonnet Stripe", look, Mesh.Box(0.5f, 0.02f, l / 2f - CabinLength / 2f + CabinZ), white, new Vector3(0f, Waist + 0.01f, (l / 2f + CabinZ + CabinLength / 2f) / 2f));
        Props.Solid("Cabin", look, Mesh.Box(w * 0.86f, cabinHeight, CabinLength), glass, new Vector3(0f, Waist + cabinHeight / 2f, CabinZ));
        Props.Solid("Roof", look, Mesh.Box(w * 0.88f, 0.07f, CabinLength * 0.96f), white, new Vector3(0f, roof + 0.03f, CabinZ));
        foreach (float side in new[] { -1f, 1f })
            foreach (float z in new[] { CabinZ + CabinLength * 0.48f, CabinZ, CabinZ - CabinLength * 0.48f })
                Props.Solid("Pillar", look, Mesh.Box(0.06f, cabinHeight, 0.12f), white, new Vector3(side * w * 0.43f, Waist + cabinHeight / 2f, z));

        // A push bar across the nose: two uprights and a rail.
        Props.Solid("Push Bar", look, Mesh.Box(w * 0.66f, 0.1f, 0.1f), trim, new Vector3(0f, 0.62f, l / 2f + 0.16f));
        foreach (float side in new[] { -1f, 1f })
            Props.Solid("Push Bar Post", look, Mesh.Box(0.1f, 0.42f, 0.1f), trim, new Vector3(side * w * 0.24f, 0.46f, l / 2f + 0.16f));
        Props.Solid("Bumper Front", look, Mesh.Box(w * 1.02f, 0.22f, 0.18f), trim, new Vector3(0f, 0.38f, l / 2f));
        Props.Solid("Bumper Rear", look, Mesh.Box(w * 1.02f, 0.22f, 0.18f), trim, new Vector3(0f, 0.38f, -l / 2f));

        Material headlight = Material.Glow(Rgba.FromHex("#FFF4D6")), tail = Material.Glow(Rgba.FromHex("#B01C16"));
        foreach (float side in new[] { -1f, 1f })
        {
            Props.Solid("Headlight", look, Mesh.Box(0.34f, 0.12f, 0.04f), headlight, new Vector3(side * w * 0.34f, Waist - 0.15f, l / 2f + 0.01f));
            Props.Solid("Tail Light", look, Mesh.Box(0.34f, 0.12f, 0.04f), tail, new Vector3(side * w * 0.35f, Waist - 0.15f, -l / 2f - 0.01f));
        }
    }

    /// <summary>The roof bar: a black base, the red lamp on the left and the blue on the right, each with a glow that shows while it is lit.</summary>
    private static PoliceLightBar BuildLightBar(GameObject car, float roof)
    {
        var bar = new GameObject("Light Bar", car.Transform).Transform;
        bar.LocalPosition = new Vector3(0f, roof + 0.07f, CabinZ + 0.2f);
        Props.Solid("Base", bar, Mesh.Box(1.36f, 0.08f, 0.34f), Material.Lit(Black), new Vector3(0f, 0.04f, 0f));
        var lights = new PoliceLightBar { RedLamp = Material.Glow(Rgba.FromHex("#FF2A1E")), BlueLamp = Material.Glow(Rgba.FromHex("#2E6BFF")) };
        Props.Solid("Red Lamp", bar, Mesh.Box(0.62f, 0.16f, 0.3f), lights.RedLamp, new Vector3(-0.34f, 0.16f, 0f));
        Props.Solid("Blue Lamp", bar, Mesh.Box(0.62f, 0.16f, 0.3f), lights.BlueLamp, new Vector3(0.34f, 0.16f, 0f));
        lights.RedGlow = Props.Solid("Red Glow", bar, Mesh.Box(0.86f, 0.34f, 0.56f), Material.Glow(Rgba.FromHex("#FF4A3A").WithAlpha(0.3f)), new Vector3(-0.36f, 0.17f, 0f));
        lights.BlueGlow = Props.Solid("Blue Glow", bar, Mesh.Box(0.86f, 0.34f, 0.56f), Material.Glow(Rgba.FromHex("#4A82FF").WithAlpha(0.3f)), new Vector3(0.36f, 0.17f, 0f));
        return lights;
    }

    /// <summary>The police car is one of the city's cars on every part, untagged: neither traffic nor the player.</summary>
    private static void SetLayer(Transform part)
    {
        part.GameObject.Layer = GameLayers.Cars;
        foreach (Transform child in part.Children) SetLayer(child);
    }
}
