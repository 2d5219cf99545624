using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Content;

/// <summary>
/// Builds a circuit opponent: a rigid body on four wheel colliders with <see cref="SimpleCarPhysic"/> and an
/// <see cref="AICarController"/>, one of three body styles in its own paint, brake lights, a looping engine sound
/// and the marker arrow above the roof. Its origin is on the ground under the middle of the car, facing +Z.
/// </summary>
public static class RacerCarBuilder
{
    /// <summary>Short rays: at racing speed a long ray that catches the car ahead would swing the car into the kerb.</summary>
    private const int WideRay = 10, TightRay = 12;

    private const float WheelRadius = 0.34f, Travel = 0.2f, Mass = 1150f;

    /// <summary>Strong yaw damping: the drivers steer hard on every heading error, which would make a grippy car weave at speed.</summary>
    private const float AngularDrag = 4f;

    /// <summary>Opponents sit on the cars' layer: like the traffic, they knock loose props free.</summary>
    public static AICarController Build(OpponentData data, Transform? parent)
    {
        var car = new GameObject("Opponent " + data.Name, parent) { Layer = GameLayers.Cars };
        var body = car.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.AngularDrag = AngularDrag;
        var centre = new GameObject("CoM", car.Transform);
        centre.Transform.LocalPosition = new Vector3(0f, 0.38f, 0.05f);

        Dimensions size = Shape(data.Style);
        var collider = new GameObject("Collider", car.Transform) { Layer = GameLayers.Cars };
        collider.Transform.LocalPosition = new Vector3(0f, 0.42f + size.BodyHeight * 0.5f + 0.2f, 0f);
        collider.AddComponent(new BoxCollider { Size = new Vector3(size.Width, size.BodyHeight + 0.4f, size.Length) });

        GameObject[] brakeLights = BuildLook(car.Transform, data, size);

        var physic = new SimpleCarPhysic { CoM = centre.Transform, brakeLigths = brakeLights };
        var wheelModels = new Transform?[4];
        var front = new WheelCollider[2];
        var back = new WheelCollider[2];
        float halfBase = size.Wheelbase / 2f, halfTrack = size.Width / 2f - 0.12f;
        for (int i = 0; i < 4; i++)
        {
            bool isFront = i < 2;
            float side = i % 2 == 0 ? -1f : 1f;
            Vector3 contact = new(side * halfTrack, 0f, isFront ? halfBase : -halfBase);
            (WheelCollider wheel, Transform model) = BuildWheel(car.Transform, isFront ? "Front" : "Rear", contact, data.TrimColor);
            if (isFront) front[i] = wheel;
            else back[i - 2] = wheel;
            wheelModels[i] = model;
        }
        physic.FrontWheels = front;
        physic.BackWheels = back;
        physic.WheelTransform = wheelModels;

        var sound = car.AddComponent<AudioSource>();
        sound.Clip = ClipLibrary.Current.Get(GameSounds.EngineMedium);
        sound.Loop = true;
        sound.Volume = 0f;
        car.AddComponent(physic);

        var marker = Props.Solid("Fleche", car.Transform, Mesh.Wedge(new Vector3(0.7f, 0.5f, 0.7f)), Material.Glow(data.PaintColor),
            new Vector3(0f, size.RoofHeight + 1.3f, 0f));
        marker.Transform.LocalRotation = Rotation.Euler(180f, 0f, 0f);

        // The avoidance rays look for cars, not the street furniture that the waypoints keep clear of.
        return car.AddComponent(new AICarController { Fleche = marker, obstacleLayers = GameLayers.CarMask, wideRayLength = WideRay, tightRayLength = TightRay });
    }

    private readonly record struct Dimensions(float Width, float Length, float BodyHeight, float Wheelbase, float RoofHeight);

    private static Dimensions Shape(RacerStyle style) => style switch
    {
        RacerStyle.Coupe => new Dimensions(1.86f, 4.5f, 0.5f, 2.7f, 1.26f),
        RacerStyle.Muscle => new Dimensions(1.96f, 4.7f, 0.66f, 2.8f, 1.42f),
        _ => new Dimensions(1.8f, 4.1f, 0.64f, 2.5f, 1.5f),
    };

    /// <summary>The painted body of the style; returns the brake-light objects, which start hidden.</summary>
    private static GameObject[] BuildLook(Transform car, OpponentData data, Dimensions d)
    {
        var look = new GameObject("Body", car).Transform;
        Material paint = Material.Lit(data.PaintColor), trim = Material.Lit(data.TrimColor), glass = Material.Lit(Rgba.FromHex("#1B2430"));
        float floor = 0.42f, top = floor + d.BodyHeight, cabinHeight = d.RoofHeight - top;

        GameObject shell = Props.Solid("Shell", look, Mesh.Box(d.Width, d.BodyHeight, d.Length), paint, new Vector3(0f, floor + d.BodyHeight / 2f, 0f));
        shell.GetComponent<MeshRenderer>()!.CastBlobShadow = true;
        Props.Solid("Skirt", look, Mesh.Box(d.Width * 1.02f, 0.16f, d.Length * 1.01f), trim, new Vector3(0f, floor + 0.06f, 0f));
        switch (data.Style)
        {
            case RacerStyle.Coupe:
                // Long raked glasshouse set back, a wide rear wing on two posts.
                Props.Solid("Windscreen", look, Mesh.Wedge(new Vector3(d.Width * 0.8f, cabinHeight, 1.2f)), glass, new Vector3(0f, top + cabinHeight / 2f, 0.35f), yawDegrees: 180f);
                Props.Solid("Cabin", look, Mesh.Box(d.Width * 0.8f, cabinHeight, 1.1f), glass, new Vector3(0f, top + cabinHeight / 2f, -0.8f));
                Props.Solid("Roof", look, Mesh.Box(d.Width * 0.82f, 0.06f, 1.1f), paint, new Vector3(0f, d.RoofHeight, -0.8f));
                Props.Solid("Wing", look, Mesh.Box(d.Width * 0.96f, 0.06f, 0.4f), trim, new Vector3(0f, top + 0.36f, -d.Length / 2f + 0.25f));
                foreach (float side in new[] { -0.6f, 0.6f })
                    Props.Solid("Wing Post", look, Mesh.Box(0.06f, 0.34f, 0.1f), trim, new Vector3(side, top + 0.17f, -d.Length / 2f + 0.25f));
                break;
            case RacerStyle.Muscle:
                // Upright cabin, a hood scoop and twin stripes from nose to tail.
                Props.Solid("Cabin", look, Mesh.Box(d.Width * 0.84f, cabinHeight, 1.7f), glass, new Vector3(0f, top + cabinHeight / 2f, -0.45f));
                Props.Solid("Roof", look, Mesh.Box(d.Width * 0.86f, 0.07f, 1.6f), paint, new Vector3(0f, d.RoofHeight, -0.45f));
                Props.Solid("Scoop", look, Mesh.Box(0.7f, 0.14f, 0.8f), trim, new Vector3(0f, top + 0.07f, 1.3f));
                foreach (float side in new[] { -0.22f, 0.22f })
                    Props.Solid("Stripe", look, Mesh.Box(0.18f, 0.02f, d.Length * 1.002f), trim, new Vector3(side, top + 0.01f, 0f));
                break;
            default:
                // A tall hatch with a roof light bar and a white number board on each door.
                Props.Solid("Cabin", look, Mesh.Box(d.Width * 0.86f, cabinHeight, 1.9f), glass, new Vector3(0f, top + cabinHeight / 2f, -0.4f));
                Props.Solid("Roof", look, Mesh.Box(d.Width * 0.88f, 0.07f, 1.9f), paint, new Vector3(0f, d.RoofHeight, -0.4f));
                Props.Solid("Light Bar", look, Mesh.Box(d.Width * 0.7f, 0.14f, 0.2f), Material.Glow(Rgba.FromHex("#FFF2B0")), new Vector3(0f, d.RoofHeight + 0.1f, 0.35f));
                foreach (float side in new[] { -1f, 1f })
                    Props.Solid("Number Board", look, Mesh.Box(0.02f, 0.34f, 0.6f), trim, new Vector3(side * (d.Width / 2f + 0.01f), floor + d.BodyHeight * 0.55f, 0.1f));
                break;
        }

        var headlight = Material.Glow(Rgba.FromHex("#FFF4D6"));
        var tail = Material.Lit(Rgba.FromHex("#6B1512"));
        var brake = Material.Glow(Rgba.FromHex("#FF2A1E"));
        var lights = new List<GameObject>();
        foreach (float side in new[] { -1f, 1f })
        {
            Props.Solid("Headlight", look, Mesh.Box(0.38f, 0.12f, 0.04f), headlight, new Vector3(side * (d.Width / 2f - 0.3f), top - 0.14f, d.Length / 2f + 0.01f));
            Props.Solid("Tail Light", look, Mesh.Box(0.38f, 0.12f, 0.04f), tail, new Vector3(side * (d.Width / 2f - 0.3f), top - 0.14f, -d.Length / 2f - 0.01f));
            GameObject lit = Props.Solid("Brake Light", look, Mesh.Box(0.4f, 0.14f, 0.04f), brake, new Vector3(side * (d.Width / 2f - 0.3f), top - 0.14f, -d.Length / 2f - 0.03f));
            lit.SetActive(false);
            lights.Add(lit);
        }
        return lights.ToArray();
    }

    private static (WheelCollider, Transform) BuildWheel(Transform car, string name, Vector3 contact, Rgba rimColour)
    {
        // The wheel rests at mid-travel, so its mount sits half a travel and a radius above the ground.
        var mount = new GameObject("Wheel " + name, car);
        mount.Transform.LocalPosition = contact + new Vector3(0f, WheelRadius + Travel * 0.5f, 0f);
        float corner = Mass / 4f, spring = corner * MathF.Pow(2f * MathF.PI * 1.8f, 2f);
        var wheel = mount.AddComponent(new WheelCollider
        {
            Radius = WheelRadius,
            SuspensionDistance = Travel,
            SuspensionSpring = new JointSpring(spring, 2f * 0.45f * MathF.Sqrt(spring * corner), 0.5f),
            // Racing tyres: the drive has no traction control, so the grip past the peak must stay high.
            ForwardFriction = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.9f, 1.3f),
            SidewaysFriction = new WheelFrictionCurve(0.2f, 1f, 0.5f, 0.85f, 1.3f),
        });

        var model = new GameObject("Wheel Model " + name, car);
        model.Transform.LocalPosition = contact + new Vector3(0f, WheelRadius, 0f);
        var tyre = new GameObject("Tyre", model.Transform);
        tyre.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        tyre.AddComponent(new MeshRenderer(Mesh.Cylinder(WheelRadius, 0.26f, 14), Material.Lit(Rgba.FromHex("#18191C"))));
        var rim = new GameObject("Rim", model.Transform);
        rim.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        rim.AddComponent(new MeshRenderer(Mesh.Cylinder(WheelRadius * 0.6f, 0.27f, 8), Material.Lit(rimColour)));
        return (wheel, model.Transform);
    }
}
