using System.Numerics;

namespace Skidvane.Platform.Tests;

/// <summary>An engine with physics and helpers to put ground, boxes and cars into it. Shared by tests and the benchmark.</summary>
public sealed class PhysicsScene
{
    public const float Step = TimeState.FixedDeltaTime;

    public PhysicsScene()
    {
        Engine = new GameEngine();
        Physics = Engine.AddSystem(new PhysicsSystem());
    }

    public GameEngine Engine { get; }
    public PhysicsSystem Physics { get; }

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public void Steps(int count) => Engine.RunFrames(count, Step);

    /// <summary>A level static box whose top face is at <paramref name="height"/>.</summary>
    public GameObject Ground(float size = 2000f, float height = 0f)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, height - 0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
        return ground;
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, float? mass = null, bool trigger = false, int layer = 0)
    {
        var box = new GameObject(name) { Layer = layer };
        box.Transform.Position = position;
        box.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        if (mass is { } m) box.AddComponent(new Rigidbody { Mass = m });
        return box;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false, float? mass = null)
    {
        var sphere = new GameObject(name);
        sphere.Transform.Position = position;
        sphere.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        if (mass is { } m) sphere.AddComponent(new Rigidbody { Mass = m });
        return sphere;
    }
}

/// <summary>
/// A car made of primitives: a 1400 kg box body and four wheels 2.7 m apart on a 1.6 m track, with the
/// centre of mass lowered to axle height. Wheels are front-left, front-right, rear-left, rear-right.
/// </summary>
public sealed class TestCar
{
    public const float Mass = 1400f;

    private TestCar(GameObject root, Rigidbody body, WheelCollider[] wheels)
    {
        Root = root;
        Body = body;
        Wheels = wheels;
    }

    public GameObject Root { get; }
    public Rigidbody Body { get; }
    public WheelCollider[] Wheels { get; }
    public WheelCollider[] Front => new[] { Wheels[0], Wheels[1] };
    public WheelCollider[] Rear => new[] { Wheels[2], Wheels[3] };

    /// <summary>Speed along the car's heading, m/s.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    public static TestCar Build(Vector3 position, float yawDegrees = 0f, string name = "Car")
    {
        var root = new GameObject(name);
        root.Transform.SetPositionAndRotation(position, Rotation.Euler(0f, yawDegrees, 0f));
        var chassis = new GameObject("Chassis", root.Transform);
        chassis.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        chassis.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4.2f) });
        var body = root.AddComponent(new Rigidbody { Mass = Mass, AngularDrag = 0.05f });
        body.CenterOfMass = new Vector3(0f, 0.45f, 0f);

        string[] names = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        Vector3[] mounts = { new(-0.8f, 0.5f, 1.35f), new(0.8f, 0.5f, 1.35f), new(-0.8f, 0.5f, -1.35f), new(0.8f, 0.5f, -1.35f) };
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i], root.Transform);
            w.Transform.LocalPosition = mounts[i];
            wheels[i] = w.AddComponent(new WheelCollider());
        }
        return new TestCar(root, body, wheels);
    }

    public void Drive(float motorTorque, float brakeTorque = 0f, bool frontDriven = false)
    {
        WheelCollider[] driven = frontDriven ? Front : Rear;
        foreach (WheelCollider w in Wheels) w.MotorTorque = 0f;
        foreach (WheelCollider w in driven) w.MotorTorque = motorTorque;
        foreach (WheelCollider w in Wheels) w.BrakeTorque = brakeTorque;
    }

    public void Steer(float degrees)
    {
        Wheels[0].SteerAngle = degrees;
        Wheels[1].SteerAngle = degrees;
    }
}
