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
            (WheelCollider wheel, Transform model) = BuildWheel(car.Transform, isFront ? "Front" : "Rear", contact, data.Trim);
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

    /// <summary>The catalogue car whose shape a style borrows.</summary>
    private static string CarOf(RacerStyle style) => style switch
    {
        RacerStyle.Coupe => "coupe",
        RacerStyle.Muscle => "muscle",
        _ => "rally",
    };

    /// <summary>The body of the style in the opponent's paint, drawn by the car look builder; returns its brake lamps, which start hidden.</summary>
    private static GameObject[] BuildLook(Transform car, OpponentData data, Dimensions d)
    {
        var size = new Vector3(d.Width, d.RoofHeight, d.Length);
        var wheels = new WheelAnchors { Wheelbase = d.Wheelbase, Track = d.Width - 0.24f, Radius = WheelRadius };
        CarBodyLook look = CarLookBuilder.BuildBody(car, "Body", CarModelBuilder.Borrowed(CarOf(data.Style), size), wheels, "racer " + data.Style,
            CarMeshes.Current.Paint(data.PaintColor), CarPalette.Shipped.Materials);
        return [look.BrakeLights];
    }

    private static (WheelCollider, Transform) BuildWheel(Transform car, string name, Vector3 contact, string rimColour)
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

        // The opponent's trim colour is its rims'.
        CarPalette palette = CarPalette.Shipped;
        WheelDesign design = palette.Wheels[1] with { Name = "Racer " + rimColour, Rim = rimColour };
        GameObject model = CarLookBuilder.BuildWheel(car, "Wheel Model " + name, design, palette.Materials);
        model.Transform.LocalPosition = contact + new Vector3(0f, WheelRadius, 0f);
        return (wheel, model.Transform);
    }
}
