using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidvane.Bench;

/// <summary>
/// The physics benchmark's floor: the same bodies in a Jitter2 world with nothing of the engine around it. 800
/// static blocks on a ground slab, 40 cars of 1400 kg whose four wheels are downward ray casts with spring, damper,
/// drive and grip impulses in every substep (summed and applied once per car), the same drivers, and 1000 trigger
/// boxes in a grid that every chassis and sensor box is checked against with enter and leave bookkeeping. Same
/// substeps, solver iterations and static pair filter as the game's world; nothing is allocated per step.
/// </summary>
internal sealed class BareWorld : IDisposable
{
    private const float Cell = 30f, TriggerCell = 16f;
    private const float SuspensionRest = 0.5f, Stiffness = 35000f, Damper = 4500f, WheelRadius = 0.34f;
    private static readonly JVector[] Mounts = [new(-0.8f, 0.05f, 1.35f), new(0.8f, 0.05f, 1.35f), new(-0.8f, 0.05f, -1.35f), new(0.8f, 0.05f, -1.35f)];

    private readonly World _world;
    private readonly Car[] _cars;
    private readonly List<(JBoundingBox Box, int Id)>[] _triggerCells;
    private readonly int _gridX, _gridZ;
    private readonly float _originX, _originZ;
    private readonly int[] _insideStamp;
    private readonly int[] _staySteps;
    private readonly DynamicTree.RayCastFilterPre _notSelf;
    private readonly DynamicTree.RayCastFilterPost _outside = static result => result.Normal != JVector.Zero;
    private RigidBody? _caster;
    private int _stamp;

    public BareWorld(int columns, int rows, int carCount, Func<int, float> streetX)
    {
        _world = new World { SubstepCount = 4, SolverIterations = (6, 4) };
        _world.DynamicTree.Filter = static (a, b) => World.DefaultDynamicTreeFilter(a, b) && !(IsStatic(a) && IsStatic(b));
        _notSelf = proxy => proxy is not RigidBodyShape shape || shape.RigidBody != _caster;
        Static(new JVector(0f, -0.5f, 0f), new JVector(3000f, 1f, 3000f));
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
                Static(new JVector(c * Cell, 7.5f, r * Cell), new JVector(20f, 15f, 20f));

        // Waypoint triggers as the benchmark places them, filed in a grid over the ground.
        _originX = -100f;
        _originZ = -100f;
        _gridX = (int)((columns * Cell + 200f) / TriggerCell) + 1;
        _gridZ = (int)((rows * Cell + 400f) / TriggerCell) + 1;
        _triggerCells = new List<(JBoundingBox, int)>[_gridX * _gridZ];
        for (int i = 0; i < _triggerCells.Length; i++) _triggerCells[i] = new List<(JBoundingBox, int)>();
        for (int i = 0; i < 1000; i++)
        {
            var centre = new JVector(streetX(i % 20) + 2f, 0.5f, i / 20 * 12f);
            var box = new JBoundingBox(centre - new JVector(0.5f), centre + new JVector(0.5f));
            _triggerCells[CellOf(centre.X, centre.Z)].Add((box, i));
        }
        _insideStamp = new int[carCount * 2 * 1000];
        _staySteps = new int[carCount * 2 * 1000];

        _cars = new Car[carCount];
        for (int i = 0; i < carCount; i++)
        {
            float lane = streetX(i % 20) + (i / 20 == 0 ? 2f : -2f);
            RigidBody body = _world.CreateRigidBody();
            body.Position = new JVector(lane, 0.65f, -20f - i / 20 * 60f);
            // The body's origin is its centre of mass, 0.45 m up: the chassis box sits 0.4 m above it.
            body.AddShape(new TransformedShape(new BoxShape(1.8f, 0.6f, 4.2f), new JVector(0f, 0.4f, 0f)));
            body.SetMassInertia(1400f);
            body.Damping = (0f, 0f);
            _cars[i] = new Car(body, lane, i % 2 == 0);
        }
        _world.PreSubStep += step => SubStep(step.SubstepDt);
    }

    public int TriggerPairs { get; private set; }

    public void Step(float dt)
    {
        foreach (Car car in _cars) Drive(car);
        _world.Step(dt, false);
        Triggers();
    }

    public void Dispose() => _world.Dispose();

    private static bool IsStatic(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    private void Static(JVector position, JVector size)
    {
        RigidBody body = _world.CreateRigidBody();
        body.Position = position;
        body.AddShape(new BoxShape(size.X, size.Y, size.Z));
        body.MotionType = MotionType.Static;
    }

    /// <summary>Keeps to the lane, drives up the street and starts again at its foot, as the engine benchmark's drivers do.</summary>
    private static void Drive(Car car)
    {
        RigidBody body = car.Body;
        if (body.Position.Z > 20 * Cell)
        {
            body.MotionType = MotionType.Kinematic;
            body.Position = new JVector(car.LaneX, 0.55f, -20f);
            body.Orientation = JQuaternion.Identity;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Dynamic;
            return;
        }
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, (Quaternion)body.Orientation);
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        car.SteerDegrees = Math.Clamp((car.LaneX - body.Position.X) * 4f - heading * 1.5f, -25f, 25f);
        float speed = JVector.Dot(body.Velocity, forward);
        car.Drive = car.Traffic ? (speed < 13f ? 5200f : 0f) : (speed < 25f ? 5200f : 0f);
    }

    /// <summary>Four downward rays per car: spring and damper up, drive along and grip across the wheel's heading.</summary>
    private void SubStep(float h)
    {
        foreach (Car car in _cars)
        {
            RigidBody body = car.Body;
            var orientation = (Quaternion)body.Orientation;
            Vector3 up = Vector3.Transform(Vector3.UnitY, orientation), forward = Vector3.Transform(Vector3.UnitZ, orientation);
            Vector3 position = body.Position, velocity = body.Velocity, spin = body.AngularVelocity;
            Vector3 linear = Vector3.Zero, angular = Vector3.Zero;
            _caster = body;
            for (int w = 0; w < 4; w++)
            {
                Vector3 mount = position + Vector3.Transform(Mounts[w], orientation);
                float reach = SuspensionRest + WheelRadius;
                if (!_world.DynamicTree.RayCast(mount, -up, reach, _notSelf, _outside, out _, out _, out float lambda)) continue;
                float compression = reach - lambda;
                Vector3 contact = mount - up * lambda;
                Vector3 pointVelocity = velocity + Vector3.Cross(spin, contact - position);
                float load = MathF.Max(0f, Stiffness * compression - Damper * Vector3.Dot(pointVelocity, up));
                float steer = w < 2 ? car.SteerDegrees * MathF.PI / 180f : 0f;
                Vector3 wheelForward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, steer));
                Vector3 side = Vector3.Cross(up, wheelForward);
                float sideSpeed = Vector3.Dot(pointVelocity, side);
                float grip = Math.Clamp(-sideSpeed * 1400f / 4f / h, -load, load) * h;
                float drive = w < 2 == car.Traffic ? car.Drive * 0.5f * h : 0f;
                Vector3 impulse = up * (load * h) + side * grip + wheelForward * drive;
                linear += impulse;
                angular += Vector3.Cross(contact - position, impulse);
            }
            if (linear == Vector3.Zero) continue;
            // The four wheels' impulses go on at once, straight into the body's velocities.
            ref RigidBodyData data = ref body.Data;
            data.Velocity += (JVector)(linear * (Vector3)data.InverseMassVector);
            data.AngularVelocity += JVector.Transform(angular, data.InverseInertiaWorld);
        }
        _caster = null;
    }

    /// <summary>Each chassis and each sensor box ahead of it against the trigger grid, with enters and leaves counted.</summary>
    private void Triggers()
    {
        _stamp++;
        int pairs = 0;
        for (int i = 0; i < _cars.Length; i++)
        {
            RigidBody body = _cars[i].Body;
            var orientation = (Quaternion)body.Orientation;
            Vector3 position = body.Position;
            pairs += Query(2 * i, Box(position + Vector3.Transform(new Vector3(0f, 0.4f, 0f), orientation), new Vector3(0.9f, 0.3f, 2.1f), orientation));
            pairs += Query(2 * i + 1, Box(position + Vector3.Transform(new Vector3(0f, 0.35f, 4f), orientation), new Vector3(1f, 0.5f, 2f), orientation));
        }
        TriggerPairs = pairs;
    }

    private int CellOf(float x, float z) =>
        Math.Clamp((int)((x - _originX) / TriggerCell), 0, _gridX - 1) * _gridZ + Math.Clamp((int)((z - _originZ) / TriggerCell), 0, _gridZ - 1);

    private int Query(int querier, JBoundingBox box)
    {
        // Triggers are filed by their centre: half a trigger's size more on each side finds those across a cell edge.
        int x0 = Math.Clamp((int)((box.Min.X - 0.5f - _originX) / TriggerCell), 0, _gridX - 1), x1 = Math.Clamp((int)((box.Max.X + 0.5f - _originX) / TriggerCell), 0, _gridX - 1);
        int z0 = Math.Clamp((int)((box.Min.Z - 0.5f - _originZ) / TriggerCell), 0, _gridZ - 1), z1 = Math.Clamp((int)((box.Max.Z + 0.5f - _originZ) / TriggerCell), 0, _gridZ - 1);
        int found = 0;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                foreach ((JBoundingBox trigger, int id) in _triggerCells[x * _gridZ + z])
                {
                    if (!Overlaps(box, trigger)) continue;
                    int slot = querier * 1000 + id;
                    // Enter when last step's stamp is missing, stay otherwise; a leave is a stamp not renewed.
                    _staySteps[slot] = _insideStamp[slot] == _stamp - 1 ? _staySteps[slot] + 1 : 1;
                    _insideStamp[slot] = _stamp;
                    found++;
                }
        return found;
    }

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>The world box of a turned box given by its centre and half size.</summary>
    private static JBoundingBox Box(Vector3 centre, Vector3 half, Quaternion orientation)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(orientation);
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new JBoundingBox(centre - extents, centre + extents);
    }

    private sealed class Car(RigidBody body, float laneX, bool traffic)
    {
        public RigidBody Body { get; } = body;
        public float LaneX { get; } = laneX;
        public bool Traffic { get; } = traffic;
        public float SteerDegrees;
        public float Drive;
    }
}
