using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The player car's simulation on a <see cref="Rigidbody"/> and four <see cref="VehicleWheel"/>s: it turns the
/// driver's throttle, brake, steer and handbrake into wheel torques and steer angles, runs the driving aids
/// (traction control, stability control, traction assist, steering helper, counter-steer), the gearbox and the
/// engine sound, and reports speed, direction and whether the car is drifting.
/// While <see cref="CanControl"/> is on, the keyboard, the gamepad and the on-screen controls write the inputs
/// every physics step; while it is off, the inputs keep what other code writes (to stop the car, for one).
/// </summary>
public sealed class VehicleController : Component
{
    /// <summary>Below this speed (m/s) holding the brake engages reverse, and holding the throttle in reverse engages first.</summary>
    private const float StandstillSpeed = 0.6f;
    private const float Gravity = 9.81f;

    private readonly DriverInputShaper _shaper = new();
    private readonly SlipLimiter _tractionLimiter = new();
    private readonly DriftDetector _drift = new();
    private readonly EngineSoundMixer _soundMixer = new();
    private float _slipAngle;
    private float _pathRate;
    private Vector3 _lastTravel;

    public Rigidbody? Rigidbody { get; private set; }

    public VehicleWheel? FrontLeftWheel { get; set; }
    public VehicleWheel? FrontRightWheel { get; set; }
    public VehicleWheel? RearLeftWheel { get; set; }
    public VehicleWheel? RearRightWheel { get; set; }

    /// <summary>The four wheels in the order front left, front right, rear left, rear right (missing ones left out).</summary>
    public VehicleWheel[] Wheels { get; private set; } = [];
    private VehicleWheel[] _rearWheels = [];

    // ---- Inputs ----

    /// <summary>Whether the player's devices drive the car.</summary>
    public bool CanControl { get; set; } = true;

    public float ThrottleInput { get; set; }
    public float BrakeInput { get; set; }

    /// <summary>−1 full left to 1 full right.</summary>
    public float SteerInput { get; set; }

    public float HandbrakeInput { get; set; }

    /// <summary>The on-screen controls, written by the interface code.</summary>
    public MobileInputs Mobile => _shaper.Mobile;

    public MobileInputMode MobileInputMode
    {
        get => _shaper.Mobile.Mode;
        set => _shaper.Mobile.Mode = value;
    }

    /// <summary>Reads the keyboard and the gamepad; replaced in tests and by remapped controls.</summary>
    public Func<DriverDevices> ReadDevices { get; set; } = DriverDeviceReader.Read;

    // ---- Tuning ----

    /// <summary>
    /// Torque at the driven wheels together at full throttle, in N·m, in the gear whose ratio is
    /// <see cref="TorqueReferenceRatio"/> and every higher one; lower gears multiply it, so the car pulls hardest
    /// from low speed, while the top speed stays the one its tuning and upgrades set.
    /// </summary>
    public float EngineTorque { get; set; } = 4200f;

    /// <summary>The gearbox ratio (without the final drive) at which <see cref="EngineTorque"/> reaches the wheels unchanged.</summary>
    public float TorqueReferenceRatio { get; set; } = 1.8f;

    /// <summary>Brake torque of all four wheels together at full brake, in N·m; 60 % goes to the front.</summary>
    public float BrakeTorque { get; set; } = 9000f;

    public float FrontBrakeShare { get; set; } = 0.6f;

    /// <summary>Torque of each rear wheel's handbrake, in N·m.</summary>
    public float HandbrakeTorque { get; set; } = 4000f;

    /// <summary>Share of the rear tyres' sideways grip left while the handbrake is pulled.</summary>
    public float HandbrakeSideGrip { get; set; } = 0.55f;

    /// <summary>Top speed in km/h; the engine eases off within the last 2 % of it.</summary>
    public float MaxSpeed { get; set; } = 200f;

    public float MaxReverseSpeed { get; set; } = 40f;

    public SteeringGeometry Steering { get; } = new();

    public float HighSpeedSteerAngleAtSpeed
    {
        get => Steering.HighSpeedSteerAngleAtSpeed;
        set => Steering.HighSpeedSteerAngleAtSpeed = value;
    }

    public float CounterSteerFactor
    {
        get => Steering.CounterSteerFactor;
        set => Steering.CounterSteerFactor = value;
    }

    /// <summary>Cuts the throttle while the driven wheels spin past 1.2 times their best slip.</summary>
    public bool TractionControl { get; set; } = true;

    /// <summary>Pulls the car's rotation back toward what the steering asks when it slides or spins.</summary>
    public bool StabilityControl { get; set; } = true;

    /// <summary>Eases the throttle off while the car slides sideways, so that power does not spin it.</summary>
    public bool TractionAssist { get; set; } = true;

    public bool SteeringHelper { get; set; } = true;

    /// <summary>Share of the gap between the car's rotation and the steering's per second that the steering helper closes.</summary>
    public float SteerHelperAngularStrength { get; set; } = 1f;

    /// <summary>Share of the slide angle per second that the steering helper turns the car's travel back onto its heading.</summary>
    public float SteerHelperLinearStrength { get; set; } = 0.85f;

    /// <summary>Share of the yaw error per second that the stability control removes, beyond its tolerance.</summary>
    public float StabilityStrength { get; set; } = 6f;

    /// <summary>Holds slides the driver starts, while the stability control is off.</summary>
    public SlideBalance SlideBalance { get; } = new();

    /// <summary>Anti-lock brakes: no wheel brakes harder than its tyre can hold.</summary>
    public bool AntiLockBrakes { get; set; } = true;

    /// <summary>Air drag per (m/s)², in newtons.</summary>
    public float AirDrag { get; set; } = 0.42f;

    /// <summary>Rolling resistance as a share of the car's weight.</summary>
    public float RollingResistance { get; set; } = 0.012f;

    /// <summary>Downward push per (m/s)², in newtons, that keeps the car planted at speed.</summary>
    public float Downforce { get; set; } = 1.2f;

    public Gearbox Gearbox { get; } = new();
    public EngineModel Engine { get; } = new();

    // ---- State the game reads ----

    /// <summary>Speed in km/h, whatever the direction.</summary>
    public float Speed { get; private set; }

    /// <summary>1 driving forward, −1 in reverse.</summary>
    public int Direction => Gearbox.InReverse ? -1 : 1;

    /// <summary>Whether the rear of the car slides enough to count as a drift now.</summary>
    public bool IsDrifting => _drift.IsDrifting;

    /// <summary>Angle in radians between the car's travel and its heading, positive when it travels to the right.</summary>
    public float SlipAngle => _slipAngle;

    public float EngineRpm => Engine.Rpm;

    public EngineSoundMix EngineSound { get; private set; }

    /// <summary>Optional marker whose local rotation turns to the car's direction of travel; the chase camera rolls with it.</summary>
    public Transform? VelocityDirection { get; set; }

    /// <summary>The front-left wheel's transform: its model when it has one.</summary>
    public Transform? FrontLeftWheelTransform => FrontLeftWheel is { } w ? w.WheelModel ?? w.Transform : null;

    public AudioSource? EngineSoundLowOff { get; set; }
    public AudioSource? EngineSoundLow { get; set; }
    public AudioSource? EngineSoundMedium { get; set; }
    public AudioSource? EngineSoundHigh { get; set; }

    /// <summary>Mixes the four engine loops; its master volume is the engine's loudness.</summary>
    public EngineSoundMixer EngineSoundMixer => _soundMixer;

    protected internal override void Awake()
    {
        Rigidbody = GetComponent<Rigidbody>();
        if (Rigidbody is null) Log.Error($"Vehicle controller on '{Name}' has no rigid body; the car will not move.");
        CollectWheels();
    }

    /// <summary>Re-reads the four wheel slots; call after replacing a wheel.</summary>
    public void CollectWheels()
    {
        Wheels = new[] { FrontLeftWheel, FrontRightWheel, RearLeftWheel, RearRightWheel }.OfType<VehicleWheel>().ToArray();
        _rearWheels = Wheels.Where(w => !w.IsFront).ToArray();
    }

    /// <summary>Mean of a value over the wheels that match, or <paramref name="fallback"/> when none does; allocation-free for the physics step.</summary>
    private float WheelAverage(Func<VehicleWheel, bool> match, Func<VehicleWheel, float> value, float fallback)
    {
        float sum = 0f;
        int count = 0;
        foreach (VehicleWheel wheel in Wheels)
        {
            if (!match(wheel)) continue;
            sum += value(wheel);
            count++;
        }
        return count > 0 ? sum / count : fallback;
    }

    private int WheelCount(Func<VehicleWheel, bool> match)
    {
        int count = 0;
        foreach (VehicleWheel wheel in Wheels)
            if (match(wheel)) count++;
        return count;
    }

    protected internal override void OnDisable()
    {
        foreach (VehicleWheel wheel in Wheels) wheel.Release();
        SetSoundVolumes(default);
    }

    protected internal override void FixedUpdate()
    {
        Rigidbody? body = Rigidbody;
        if (body is null || Wheels.Length == 0) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;

        if (CanControl) ApplyDriverCommand(_shaper.Shape(ReadDevices(), dt));

        Vector3 forward = Transform.Forward, right = Transform.Right, up = Transform.Up;
        Vector3 velocity = body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        float sideSpeed = Vector3.Dot(velocity, right);
        float flatSpeed = MathF.Sqrt(forwardSpeed * forwardSpeed + sideSpeed * sideSpeed);
        Speed = velocity.Length() * 3.6f;
        _slipAngle = flatSpeed > 1f ? MathF.Atan2(sideSpeed, MathF.Abs(forwardSpeed)) : 0f;
        MeasurePathRate(velocity, up, flatSpeed, dt);
        bool grounded = WheelCount(static w => w.IsGrounded) > 0;

        // Only the player's own pedals change direction: code that holds the car on its brakes means brake.
        if (CanControl) SelectDirection(forwardSpeed);
        // The player's brake pedal drives a car in reverse; inputs that code writes mean what they say.
        (float drive, float braking) = Gearbox.InReverse && CanControl ? (Clamp01(BrakeInput), Clamp01(ThrottleInput)) : (Clamp01(ThrottleInput), Clamp01(BrakeInput));

        ApplySteering(body, forward, right, flatSpeed);
        ApplyDrive(drive, forwardSpeed, dt);
        ApplyBrakes(braking, Clamp01(HandbrakeInput));
        if (grounded) ApplyAssists(body, forward, up, forwardSpeed, flatSpeed, dt);
        ApplyResistance(body, velocity, up, flatSpeed, grounded);

        UpdateDrift(body, forward, right, flatSpeed);
        UpdateEngine(drive, forwardSpeed, dt);
        UpdateVelocityMarker(velocity);
    }

    protected internal override void Update()
    {
        foreach (VehicleWheel wheel in Wheels) wheel.WheelAlign();
    }

    private void ApplyDriverCommand(DriverCommand command)
    {
        ThrottleInput = command.Throttle;
        BrakeInput = command.Brake;
        SteerInput = command.Steer;
        HandbrakeInput = command.Handbrake;
    }

    /// <summary>Holding the brake at a standstill engages reverse; holding the throttle in reverse engages first.</summary>
    private void SelectDirection(float forwardSpeed)
    {
        bool still = MathF.Abs(forwardSpeed) < StandstillSpeed;
        if (!Gearbox.InReverse && still && BrakeInput > 0.1f && ThrottleInput < 0.1f) Gearbox.SelectDirection(reverse: true);
        else if (Gearbox.InReverse && still && ThrottleInput > 0.1f && BrakeInput < 0.1f) Gearbox.SelectDirection(reverse: false);
    }

    private void ApplySteering(Rigidbody body, Vector3 forward, Vector3 right, float flatSpeed)
    {
        bool moving = flatSpeed > 4f;
        float slipDegrees = _slipAngle * Mathf.Rad2Deg;
        foreach (VehicleWheel wheel in Wheels)
        {
            if (!wheel.IsSteered) continue;
            Vector3 travel = body.GetPointVelocity(wheel.Transform.Position);
            float travelDegrees = MathF.Atan2(Vector3.Dot(travel, right), MathF.Abs(Vector3.Dot(travel, forward))) * Mathf.Rad2Deg;
            wheel.SteerAngle = Steering.WheelAngle(SteerInput, Speed, slipDegrees, travelDegrees, moving);
        }
    }

    private void ApplyDrive(float drive, float forwardSpeed, float dt)
    {
        bool reverse = Gearbox.InReverse;
        float limit = reverse ? MaxReverseSpeed : MaxSpeed;
        // The engine eases off over the last 2 % below the top speed, so the car holds it instead of hunting.
        float governor = Mathf.Clamp01((limit - Speed) / MathF.Max(limit * 0.02f, 0.5f));
        float traction = 1f;
        if (TractionControl)
        {
            float worstSlip = 0f, bestSlip = 0.2f;
            foreach (VehicleWheel wheel in Wheels)
            {
                if (!wheel.IsDriven || !wheel.IsGrounded) continue;
                worstSlip = MathF.Max(worstSlip, MathF.Abs(SpinSlip(wheel, forwardSpeed)));
                bestSlip = wheel.ForwardExtremumSlip;
            }
            traction = _tractionLimiter.Update(worstSlip, 1.2f * bestSlip, dt);
        }
        if (TractionAssist) traction *= 1f - Mathf.Clamp01((MathF.Abs(_slipAngle) - 0.1f) / 0.4f) * 0.7f;
        // The engine drives the way the gear points, also against a roll the other way (after a spin, say): the
        // car then slows and drives off the way the driver asks.
        float shifting = Gearbox.IsShifting ? 0.2f : 1f;
        float total = EngineTorque * Gearing * drive * governor * traction * shifting;

        int driven = WheelCount(static w => w.IsDriven);
        foreach (VehicleWheel wheel in Wheels)
        {
            float torque = wheel.IsDriven && driven > 0 ? total / driven : 0f;
            // With traction control no wheel gets more than its tyre can put down, so it never spins up at all.
            if (TractionControl && wheel.IsGrounded) torque = MathF.Min(torque, wheel.GripTorqueLimit);
            wheel.MotorTorque = reverse ? -torque : torque;
        }
    }

    /// <summary>
    /// How much the gear in use multiplies the engine torque; neutral and the gears above the reference pass it as
    /// the reference gear does (dividing it there would leave every car short of the top speed it was bought for).
    /// </summary>
    private float Gearing => Gearbox.Gear == 0 || TorqueReferenceRatio <= 0f
        ? 1f
        : MathF.Max(1f, MathF.Abs(Gearbox.TotalRatio) / (TorqueReferenceRatio * Gearbox.FinalDrive));

    /// <summary>How fast the direction of travel turns about the car's up axis, from the change since the last step.</summary>
    private void MeasurePathRate(Vector3 velocity, Vector3 up, float flatSpeed, float dt)
    {
        Vector3 travel = flatSpeed > 1f ? Vec.Normalized(Vec.ProjectOnPlane(velocity, up)) : Vector3.Zero;
        _pathRate = travel != Vector3.Zero && _lastTravel != Vector3.Zero
            ? Mathf.Clamp(Vec.SignedAngle(_lastTravel, travel, up) * Mathf.Deg2Rad / dt, -4f, 4f)
            : 0f;
        _lastTravel = travel;
    }

    /// <summary>
    /// How much faster the wheel's tread turns than the road passes, as a share of the road speed (at least
    /// 3 m/s, so that a launch does not read as wild spin).
    /// </summary>
    private static float SpinSlip(VehicleWheel wheel, float forwardSpeed)
    {
        float tread = wheel.Rpm * (2f * MathF.PI / 60f) * wheel.Radius;
        return (tread - forwardSpeed) / MathF.Max(MathF.Abs(forwardSpeed), 1.5f);
    }

    private void ApplyBrakes(float braking, float handbrake)
    {
        int front = WheelCount(static w => w.IsFront), rear = Wheels.Length - front;
        foreach (VehicleWheel wheel in Wheels)
        {
            float share = wheel.IsFront ? FrontBrakeShare / MathF.Max(front, 1) : (1f - FrontBrakeShare) / MathF.Max(rear, 1);
            float torque = BrakeTorque * braking * share;
            if (AntiLockBrakes) torque = MathF.Min(torque, wheel.GripTorqueLimit);
            if (!wheel.IsFront) torque = MathF.Max(torque, HandbrakeTorque * handbrake);
            wheel.BrakeTorque = torque;

            GroundFriction ground = GroundFrictions.At(wheel.GroundFrictionIndex);
            float side = !wheel.IsFront && handbrake > 0f ? Mathf.LerpUnclamped(1f, HandbrakeSideGrip, handbrake) : 1f;
            wheel.SetGrip(ground.ForwardStiffness, ground.SidewaysStiffness * side);
        }
    }

    private void ApplyAssists(Rigidbody body, Vector3 forward, Vector3 up, float forwardSpeed, float flatSpeed, float dt)
    {
        if (flatSpeed < 2f) return;
        float yawRate = Vector3.Dot(body.AngularVelocity, up);
        float steerAngle = WheelAverage(static w => w.IsSteered, static w => w.SteerAngle, 0f);
        float target = YawAssist.TargetYawRate(forwardSpeed, steerAngle, Wheelbase, GripAcceleration);
        float yawChange = 0f;
        // A pulled handbrake lets the car turn about itself: the aids that hold its rotation to the steering let go.
        bool handbrakeTurn = HandbrakeInput > 0.1f;
        if (StabilityControl) SlideBalance.Reset();
        else
            yawChange += SlideBalance.Update(new SlideInputs(forwardSpeed, _slipAngle, _pathRate, yawRate, SteerInput, ThrottleInput, HandbrakeInput), dt);
        bool holdRotation = !handbrakeTurn && !SlideBalance.IsSliding;

        if (SteeringHelper)
        {
            if (holdRotation) yawChange += YawAssist.Correction(yawRate, target, SteerHelperAngularStrength, 0f, dt);
            float turn = YawAssist.VelocityTurn(_slipAngle, SteerHelperLinearStrength, dt);
            if (turn != 0f)
            {
                Vector3 velocity = body.Velocity;
                Vector3 turned = Vector3.Transform(velocity, Quaternion.CreateFromAxisAngle(up, -turn));
                body.AddForce(turned - velocity, ForceMode.VelocityChange);
            }
        }
        if (StabilityControl && holdRotation)
            yawChange += YawAssist.Correction(yawRate + yawChange, target, StabilityStrength, 0.12f, dt);

        if (yawChange != 0f) body.AddTorque(up * yawChange, ForceMode.VelocityChange);
    }

    private void ApplyResistance(Rigidbody body, Vector3 velocity, Vector3 up, float flatSpeed, bool grounded)
    {
        Vector3 resistance = -velocity * velocity.Length() * AirDrag;
        if (grounded)
        {
            resistance -= Vec.Normalized(Vec.ProjectOnPlane(velocity, up)) * MathF.Min(RollingResistance * body.Mass * Gravity, body.Mass * flatSpeed / Time.DeltaTime);
            resistance -= up * Downforce * flatSpeed * flatSpeed;
        }
        body.AddForce(resistance, ForceMode.Force);
    }

    private void UpdateDrift(Rigidbody body, Vector3 forward, Vector3 right, float flatSpeed)
    {
        VehicleWheel[] rear = _rearWheels;
        if (rear.Length == 0) return;
        Vector3 rearAxle = Vector3.Zero;
        bool rearGrounded = false;
        foreach (VehicleWheel wheel in rear)
        {
            rearAxle += wheel.Transform.Position;
            rearGrounded |= wheel.IsGrounded;
        }
        rearAxle /= rear.Length;
        Vector3 travel = body.GetPointVelocity(rearAxle);
        float rearSlip = MathF.Atan2(MathF.Abs(Vector3.Dot(travel, right)), Vector3.Dot(travel, forward));
        _drift.Update(flatSpeed, rearSlip, rearGrounded);
    }

    private void UpdateEngine(float drive, float forwardSpeed, float dt)
    {
        float wheelRpm = WheelAverage(static w => w.IsDriven, static w => w.Rpm, 0f);
        // Shifts follow the road speed, so a spinning or locked wheel does not make the box hunt.
        float radius = WheelAverage(static _ => true, static w => w.Radius, 0.34f);
        Gearbox.Update(forwardSpeed / (2f * MathF.PI * radius) * 60f, dt);
        Engine.Update(wheelRpm, Gearbox.TotalRatio, !Gearbox.IsShifting && Gearbox.Gear != 0, drive, dt);
        EngineSound = _soundMixer.Mix(Engine.Load, drive, dt);
        SetSoundVolumes(EngineSound);
    }

    private void SetSoundVolumes(EngineSoundMix mix)
    {
        Apply(EngineSoundLowOff, mix.LowOff);
        Apply(EngineSoundLow, mix.Low);
        Apply(EngineSoundMedium, mix.Medium);
        Apply(EngineSoundHigh, mix.High);

        static void Apply(AudioSource? source, EngineSoundLevel level)
        {
            if (source is null) return;
            source.Volume = level.Volume;
            if (level.Pitch > 0f) source.Pitch = level.Pitch;
            if (level.Volume > 0f && !source.IsPlaying && source.Clip is not null) source.Play();
        }
    }

    private void UpdateVelocityMarker(Vector3 velocity)
    {
        if (VelocityDirection is null) return;
        Vector3 local = Transform.InverseTransformDirection(velocity);
        local.Y = 0f;
        if (local.LengthSquared() > 1f) VelocityDirection.LocalRotation = Rotation.LookRotation(local);
    }

    /// <summary>Distance between the front and rear axles.</summary>
    private float Wheelbase
    {
        get
        {
            VehicleWheel? front = Wheels.FirstOrDefault(w => w.IsFront), rear = Wheels.FirstOrDefault(w => !w.IsFront);
            if (front is null || rear is null) return 2.6f;
            return MathF.Abs(Vector3.Dot(front.Transform.Position - rear.Transform.Position, Transform.Forward));
        }
    }

    /// <summary>The sideways acceleration the tyres can hold on the ground under them.</summary>
    private float GripAcceleration => Gravity * WheelAverage(static _ => true, static w => w.SidewaysGrip, 1f);

    private static float Clamp01(float value) => float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
}
