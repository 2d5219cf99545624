using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidvane.Platform;

/// <summary>What the solver keeps for one wheel between and within steps.</summary>
internal sealed class WheelState
{
    public Rigidbody? Body;
    public float Spin;
    public float SpinAngle;
    public bool Grounded;
    public WheelHit Hit;
    public float SprungMass;
    public float CenterDistance;

    // Within a substep: what the suspension found, for the tyre.
    public Vector3 Up;
    public float Load;
    public Vector3 WheelCentre;
    public Vector3 ContactPoint;

    // Set at the start of each step: the mount in the body's frame and the ground plane under it.
    public Vector3 LocalMount;
    public Quaternion LocalRotation = Quaternion.Identity;
    public bool HasGround;
    public Vector3 GroundPoint;
    public Vector3 GroundNormal;
    public Collider? GroundCollider;

    public float Extension(WheelCollider wheel) => Grounded ? CenterDistance : wheel.SuspensionDistance;
}

/// <summary>
/// Simulates the wheels of every car in each physics substep: suspension, wheel spin and tyre forces, applied
/// as velocity changes on a local copy of the car's velocity and written back once per substep. The ground is
/// found by one ray per wheel and step; substeps use the plane that ray found.
/// </summary>
internal sealed class WheelSolver
{
    /// <summary>Below this speed tyres hold like static friction; above twice it they follow the curves alone.</summary>
    private const float StaticSpeed = 0.6f;
    /// <summary>Slip denominators never go below this speed, so slips stay finite near rest.</summary>
    private const float MinSlipSpeed = 1f;
    /// <summary>Rolling resistance as a fraction of the load, acting at the radius like a light brake.</summary>
    private const float RollingResistance = 0.015f;
    /// <summary>Extra ray length, so that a wheel that drops during the step still finds its ground.</summary>
    private const float RayMargin = 0.25f;
    /// <summary>A car slower than this (m/s and rad/s) for <see cref="SleepAfter"/> seconds goes to sleep.</summary>
    private const float RestSpeed = 0.05f;
    private const float SleepAfter = 0.5f;

    private readonly PhysicsSystem _system;
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<Rigidbody> _cars = new();
    private bool _dirty;
    private bool _reverseOrder;

    public WheelSolver(PhysicsSystem system) => _system = system;

    public void Add(WheelCollider wheel)
    {
        if (wheel.System is not null) return;
        wheel.System = _system;
        _wheels.Add(wheel);
        _dirty = true;
    }

    public void Remove(WheelCollider wheel)
    {
        if (wheel.System is null) return;
        wheel.System = null;
        _wheels.Remove(wheel);
        wheel.Wheel.Body?.Wheels.Remove(wheel);
        wheel.Wheel.Body = null;
        wheel.Wheel.Grounded = false;
        _dirty = true;
    }

    public void MarkDirty() => _dirty = true;

    /// <summary>
    /// Start of a step: group wheels by body, share out the sprung mass, cast the ground rays. A car that has
    /// rested for a while is put to sleep (wheel forces would otherwise keep it awake for ever) and woken when
    /// its motor torque beats its brakes.
    /// </summary>
    public void BeginStep(float dt)
    {
        if (_dirty) Regroup();
        foreach (Rigidbody car in _cars)
        {
            if (car.Body is not { } body || car.IsKinematic) continue;
            ShareSprungMass(car);
            bool wantsToDrive = WantsToDrive(car);
            if (!body.IsActive)
            {
                car.WheelsResting = true;
                if (!wantsToDrive) continue;
                body.SetActivationState(true);
            }
            car.WheelsResting = false;
            if (!wantsToDrive && IsAtRest(body)) car.WheelRestTime += dt;
            else car.WheelRestTime = 0f;
            if (car.WheelRestTime >= SleepAfter)
            {
                // The wheels keep holding the car until the physics has put it to sleep.
                car.WheelRestTime = 0f;
                body.SetActivationState(false);
            }
            foreach (WheelCollider wheel in car.Wheels)
            {
                PrepareMount(wheel, body);
                CastGround(wheel, body);
            }
        }
    }

    private static bool IsAtRest(RigidBody body) =>
        ((Vector3)body.Velocity).LengthSquared() < RestSpeed * RestSpeed && ((Vector3)body.AngularVelocity).LengthSquared() < RestSpeed * RestSpeed;

    /// <summary>One substep of every awake car.</summary>
    public void SubStep(float h)
    {
        Vector3 gravity = _system.World.Gravity;
        // The tyres are solved one after another; alternating the order keeps that from pulling the car to one side.
        _reverseOrder = !_reverseOrder;
        foreach (Rigidbody car in _cars)
        {
            if (car.Body is not { IsActive: true } body || car.IsKinematic || car.WheelsResting) continue;
            var frame = new BodyFrame(body);
            List<WheelCollider> wheels = car.Wheels;
            foreach (WheelCollider wheel in wheels) Suspend(wheel, ref frame, h, gravity.Length());
            for (int i = 0; i < wheels.Count; i++) Drive(wheels[_reverseOrder ? wheels.Count - 1 - i : i], ref frame, h, gravity);
            // Written straight into the body data: the property setters would count every write as a wake-up.
            ref RigidBodyData data = ref body.Data;
            data.Velocity = frame.Velocity;
            data.AngularVelocity = frame.AngularVelocity;
        }
    }

    private void Regroup()
    {
        _dirty = false;
        foreach (Rigidbody car in _cars) car.Wheels.Clear();
        _cars.Clear();
        foreach (WheelCollider wheel in _wheels)
        {
            Rigidbody? owner = PhysicsBodies.FindOwner(wheel.Transform, _system);
            wheel.Wheel.Body = owner;
            if (owner is null) continue;
            if (owner.Wheels.Count == 0) _cars.Add(owner);
            owner.Wheels.Add(wheel);
        }
    }

    private static bool WantsToDrive(Rigidbody car)
    {
        foreach (WheelCollider wheel in car.Wheels)
            if (float.IsFinite(wheel.MotorTorque) && MathF.Abs(wheel.MotorTorque) > MathF.Abs(Finite(wheel.BrakeTorque))) return true;
        return false;
    }

    /// <summary>
    /// Static loads F = a + b·x + c·z with the least spread that carry the weight without turning the body
    /// (x right, z forward of the centre of mass); falls back to equal shares.
    /// </summary>
    private static void ShareSprungMass(Rigidbody car)
    {
        List<WheelCollider> wheels = car.Wheels;
        int n = wheels.Count;
        float mass = car.Mass;
        var g = new Matrix4x4();
        Span<Vector2> offsets = n <= 16 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            (Vector3 local, _) = PhysicsBodies.RelativePose(car.Transform, wheels[i].Transform);
            Vector3 fromCom = local + wheels[i].Center - car.ResolvedCenterOfMass;
            offsets[i] = new Vector2(fromCom.X, fromCom.Z);
        }
        float s1 = n, sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        foreach (Vector2 o in offsets)
        {
            sx += o.X; sz += o.Y; sxx += o.X * o.X; sxz += o.X * o.Y; szz += o.Y * o.Y;
        }
        g.M11 = s1; g.M12 = sx; g.M13 = sz;
        g.M21 = sx; g.M22 = sxx; g.M23 = sxz;
        g.M31 = sz; g.M32 = sxz; g.M33 = szz;
        g.M44 = 1f;
        bool solved = Matrix4x4.Invert(g, out Matrix4x4 inverse) && float.IsFinite(inverse.M11);
        float floor = 0.05f * mass / n;
        for (int i = 0; i < n; i++)
        {
            float share = solved ? mass * (inverse.M11 + inverse.M21 * offsets[i].X + inverse.M31 * offsets[i].Y) : mass / n;
            wheels[i].Wheel.SprungMass = float.IsFinite(share) ? MathF.Max(share, floor) : mass / n;
        }
    }

    private static void PrepareMount(WheelCollider wheel, RigidBody body)
    {
        Quaternion bodyRotation = body.Orientation;
        Quaternion inverse = Quaternion.Inverse(bodyRotation);
        Transform t = wheel.Transform;
        Quaternion rotation = t.Rotation;
        Vector3 mount = t.Position + Vector3.Transform(wheel.Center, rotation);
        wheel.Wheel.LocalMount = Vector3.Transform(mount - (Vector3)body.Position, inverse);
        wheel.Wheel.LocalRotation = Quaternion.Normalize(inverse * rotation);
    }

    private void CastGround(WheelCollider wheel, RigidBody body)
    {
        WheelState s = wheel.Wheel;
        Quaternion bodyRotation = body.Orientation;
        Vector3 mount = (Vector3)body.Position + Vector3.Transform(s.LocalMount, bodyRotation);
        Vector3 down = -Vector3.Transform(Vector3.UnitY, bodyRotation * s.LocalRotation);
        s.HasGround = _system.Queries.CastForWheel(mount, down, wheel.SuspensionDistance + wheel.Radius + RayMargin, body, out RaycastHit hit);
        if (!s.HasGround) return;
        s.GroundPoint = hit.Point;
        s.GroundNormal = hit.Normal;
        s.GroundCollider = hit.Collider;
    }

    /// <summary>Suspension of one wheel: finds the ground on this substep's pose and pushes the body up.</summary>
    private static void Suspend(WheelCollider wheel, ref BodyFrame frame, float h, float gravity)
    {
        WheelState s = wheel.Wheel;
        float radius = wheel.Radius;
        float travel = wheel.SuspensionDistance;
        Quaternion wheelRotation = frame.Orientation * s.LocalRotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, wheelRotation);
        Vector3 mount = frame.Position + Vector3.Transform(s.LocalMount, frame.Orientation);
        s.Up = up;
        s.Load = 0f;

        float distance = float.PositiveInfinity;
        if (s.HasGround)
        {
            float facing = Vector3.Dot(-up, s.GroundNormal); // the ray runs along −up, against the ground normal
            if (facing < -0.1f) distance = Vector3.Dot(s.GroundPoint - mount, s.GroundNormal) / facing;
        }
        s.Grounded = distance <= travel + radius;
        if (!s.Grounded) return;

        // A preload that carries the sprung mass at the rest point, a spring about that point and a damper.
        float centre = Mathf.Clamp(distance - radius, 0f, travel);
        float compression = travel - centre;
        Vector3 wheelCentre = mount - up * centre;
        float compressionRate = -Vector3.Dot(frame.PointVelocity(wheelCentre), up);
        JointSpring spring = wheel.SuspensionSpring;
        float rest = Mathf.Clamp01(spring.TargetPosition) * travel;
        float load = s.SprungMass * gravity + Finite(spring.Spring) * (compression - rest) + Finite(spring.Damper) * compressionRate;
        load = MathF.Max(load, 0f);
        frame.ApplyImpulse(up * (load * h), wheelCentre);

        s.Load = load;
        s.CenterDistance = centre;
        s.WheelCentre = wheelCentre;
        s.ContactPoint = mount - up * distance;
    }

    /// <summary>Wheel spin and tyre forces of one wheel, after every wheel's suspension has acted.</summary>
    private static void Drive(WheelCollider wheel, ref BodyFrame frame, float h, Vector3 gravity)
    {
        WheelState s = wheel.Wheel;
        float radius = wheel.Radius;
        float inertia = MathF.Max(0.5f * wheel.Mass * radius * radius, 0.01f);
        float maxSpin = wheel.MaxRpm * (2f * MathF.PI / 60f);
        float motor = Finite(wheel.MotorTorque);
        float brake = MathF.Abs(Finite(wheel.BrakeTorque));
        if (!s.Grounded)
        {
            s.Spin = SpinFree(s.Spin, motor, brake, inertia, maxSpin, h);
            s.SpinAngle = AdvanceAngle(s.SpinAngle, s.Spin, h);
            return;
        }

        float load = s.Load;
        Vector3 wheelCentre = s.WheelCentre;
        Vector3 normal = s.GroundNormal;
        Quaternion wheelRotation = frame.Orientation * s.LocalRotation;

        // Tyre frame on the ground plane.
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wheel.NormalizedSteer * Mathf.Deg2Rad);
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, wheelRotation * steer);
        Vector3 forward = Vec.Normalized(heading - normal * Vector3.Dot(heading, normal));
        if (forward == Vector3.Zero) forward = Vec.Normalized(Vector3.Cross(Vector3.Transform(Vector3.UnitX, wheelRotation), normal));
        Vector3 side = Vector3.Cross(normal, forward);

        Vector3 contactVelocity = frame.PointVelocity(wheelCentre);
        float vLong = Vector3.Dot(contactVelocity, forward);
        float vLat = Vector3.Dot(contactVelocity, side);
        float speed = MathF.Sqrt(vLong * vLong + vLat * vLat);
        // Near rest the tyre holds the car like static friction, including against the pull of gravity in this substep.
        float holding = 1f - Mathf.Clamp01((speed - StaticSpeed) / StaticSpeed);
        float gLong = Vector3.Dot(gravity, forward) * h * holding;
        float gLat = Vector3.Dot(gravity, side) * h * holding;
        float massLong = frame.EffectiveMass(wheelCentre, forward);
        float massLat = frame.EffectiveMass(wheelCentre, side);
        WheelFrictionCurve fCurve = wheel.ForwardFriction, sCurve = wheel.SidewaysFriction;
        float slipSpeed = MathF.Max(MathF.Abs(vLong), MinSlipSpeed);
        float maxLong = fCurve.Peak * load * h;
        float maxLat = sCurve.Peak * load * h;

        // Spin: the motor first; then either the brake (rolling resistance counts as a light one) holds the
        // wheel still, and the tyre grips like part of the body, or the wheel rolls and the tyre pulls its
        // surface toward the ground speed. Neither can overshoot: the impulse stops where the slip would reverse.
        float spin = Math.Clamp(s.Spin + motor * h / inertia, -maxSpin, maxSpin);
        float brakeStep = (brake + RollingResistance * load * radius) * h / inertia;
        float holdGrip = brake > 0f ? holding : 0f;
        float forwardSlip = -vLong / slipSpeed;
        float gripLocked = GripLimit(fCurve, forwardSlip, MathF.Max(holding, holdGrip), load, h);
        float impulseLong = Math.Clamp(-(vLong + gLong) * massLong, -gripLocked, gripLocked);
        bool locked = MathF.Abs(spin - impulseLong * radius / inertia) <= brakeStep;
        if (locked) spin = 0f;
        else
        {
            spin = spin > 0f ? MathF.Max(spin - brakeStep, 0f) : MathF.Min(spin + brakeStep, 0f);
            float slip = spin * radius - vLong;
            forwardSlip = slip / slipSpeed;
            float toRoll = slip / (radius * radius / inertia + 1f / massLong);
            // A wheel that its tyre can bring to rolling within the tyre's best grip rolls: the slip it shows before
            // the tyre has acted is what the motor or brake added in this substep, not a skid. Only a wheel driven
            // or braked past that grip skids, on the curve's grip at its slip.
            float grip = MathF.Abs(toRoll) <= maxLong ? maxLong : GripLimit(fCurve, forwardSlip, holdGrip, load, h);
            impulseLong = Math.Clamp(toRoll, -grip, grip);
        }

        float sidewaysSlip = MathF.Atan2(vLat, slipSpeed);
        float gripLat = GripLimit(sCurve, sidewaysSlip, holding, load, h);
        float impulseLat = Math.Clamp(-(vLat + gLat) * massLat, -gripLat, gripLat);

        // Friction ellipse: grip used one way is not available the other way.
        if (maxLong > 0f && maxLat > 0f)
        {
            float x = impulseLong / maxLong, y = impulseLat / maxLat;
            float e = x * x + y * y;
            if (e > 1f)
            {
                float scale = 1f / MathF.Sqrt(e);
                impulseLong *= scale;
                impulseLat *= scale;
            }
        }
        else
        {
            impulseLong = 0f;
            impulseLat = 0f;
        }
        if (!locked) spin = Math.Clamp(spin - impulseLong * radius / inertia, -maxSpin, maxSpin);

        frame.ApplyImpulse(forward * impulseLong + side * impulseLat, wheelCentre);

        s.Spin = spin;
        s.SpinAngle = AdvanceAngle(s.SpinAngle, spin, h);
        s.Hit = new WheelHit(s.GroundCollider!, s.ContactPoint, normal, forward, side, load, forwardSlip, sidewaysSlip);
    }

    /// <summary>
    /// The most impulse the tyre can give this substep: the curve at the current slip, rising to the curve's peak
    /// while the tyre is holding near rest.
    /// </summary>
    private static float GripLimit(WheelFrictionCurve curve, float slip, float holding, float load, float h) =>
        Mathf.LerpUnclamped(curve.Evaluate(slip), curve.Peak, holding) * load * h;

    private static float SpinFree(float spin, float motor, float brake, float inertia, float maxSpin, float h)
    {
        spin = Math.Clamp(spin + motor * h / inertia, -maxSpin, maxSpin);
        float brakeStep = brake * h / inertia;
        return spin > 0f ? MathF.Max(spin - brakeStep, 0f) : MathF.Min(spin + brakeStep, 0f);
    }

    private static float AdvanceAngle(float angle, float spin, float h)
    {
        float next = angle + spin * h;
        return float.IsFinite(next) ? next % (2f * MathF.PI) : 0f;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    /// <summary>A car body's pose and a working copy of its velocities, changed impulse by impulse.</summary>
    private struct BodyFrame
    {
        private readonly JVector _inverseMass;
        private readonly JSymmetricMatrix _inverseInertia;
        public readonly Vector3 Position;
        public readonly Quaternion Orientation;
        public Vector3 Velocity;
        public Vector3 AngularVelocity;

        public BodyFrame(RigidBody body)
        {
            ref RigidBodyData data = ref body.Data;
            _inverseMass = data.InverseMassVector;
            _inverseInertia = data.InverseInertiaWorld;
            Position = data.Position;
            Orientation = data.Orientation;
            Velocity = data.Velocity;
            AngularVelocity = data.AngularVelocity;
        }

        public readonly Vector3 PointVelocity(Vector3 point) => Velocity + Vector3.Cross(AngularVelocity, point - Position);

        public void ApplyImpulse(Vector3 impulse, Vector3 point)
        {
            Velocity += impulse * (Vector3)_inverseMass;
            AngularVelocity += (Vector3)JVector.Transform(Vector3.Cross(point - Position, impulse), _inverseInertia);
        }

        /// <summary>Mass the body shows to an impulse at a point along a direction.</summary>
        public readonly float EffectiveMass(Vector3 point, Vector3 direction)
        {
            Vector3 arm = Vector3.Cross(point - Position, direction);
            float inverse = Vector3.Dot(direction * direction, (Vector3)_inverseMass)
                            + Vector3.Dot(arm, (Vector3)JVector.Transform(arm, _inverseInertia));
            return inverse > 1e-9f ? 1f / inverse : 0f;
        }
    }
}
