using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// The light car of the computer drivers: its driver writes gas, steering, brake and speed, and every physics step
/// turns them into steer angles and torques on the wheel colliders. Every frame a five-gear box that exists only for
/// the sound sets the engine pitch, and the brake lights stay lit for two seconds after the last braking step.
/// </summary>
public sealed class SimpleCarPhysic : Component
{
    /// <summary>Steer angle of the front wheels at full steering input.</summary>
    public const float MaxSteerAngle = 40f;

    /// <summary>Brake factors above this light the brake lights.</summary>
    public const float BrakeLightThreshold = 0.1f;

    /// <summary>Seconds of game time the brake lights stay on after the last braking step.</summary>
    public const float BrakeLightHold = 2f;

    public const float MaxPitch = 2f;
    public const float IdlePitch = 0.75f;

    public WheelCollider[] FrontWheels = Array.Empty<WheelCollider>();
    public WheelCollider[] BackWheels = Array.Empty<WheelCollider>();

    /// <summary>Wheel models: 0 and 1 front, 2 and 3 rear.</summary>
    public Transform?[] WheelTransform = Array.Empty<Transform?>();

    /// <summary>Current speed in km/h, written by the driver.</summary>
    public float speed;

    /// <summary>Throttle, written by the driver already multiplied by <see cref="direction"/>.</summary>
    public float gasInput;
    public float steerInput;
    public float brakeInput;

    /// <summary>Gas sign the driver applies to its throttle (1 forward).</summary>
    public float direction = 1f;

    public float EngineTorque = 1500f;
    public float brakeTorque = 1500f;

    /// <summary>Ratios of gears 0 to 4, used only for the engine sound.</summary>
    public float[] GearRatio = { 3.5f, 2.5f, 2.0f, 1.5f, 1.0f };
    public int CurrentGear;
    public float MaxEngineRPM = 3000f;
    public float MinEngineRPM = 1000f;
    public float RPM;
    public float EngineRPM;

    public bool isBreaking;
    public bool isBrakingLight;
    public float timeBrakingLight;
    public GameObject[] brakeLigths = Array.Empty<GameObject>();

    /// <summary>Optional marker of the centre of mass.</summary>
    public Transform? CoM;

    public Rigidbody? body;
    public AudioSource? audioSource;

    public Vector3 currentVel;
    public Vector3 currentVelAngle;

    private Routine? _fadeIn;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        foreach (GameObject light in brakeLigths) light.SetActive(false);
        isBrakingLight = false;
        if (CoM is not null && body is not null) body.CenterOfMass = CoM.LocalPosition * Transform.LocalScale;
        if (audioSource is not null)
        {
            audioSource.Enabled = true;
            StopCoroutine(_fadeIn);
            _fadeIn = StartCoroutine(Utils.AudioFadeIn(audioSource, 0.5f, 0.6f));
        }
        CurrentGear = 0;
    }

    protected override void FixedUpdate()
    {
        if (body is not null)
        {
            currentVel = body.Velocity;
            currentVelAngle = body.AngularVelocity;
        }
        OnAIUpdate(steerInput, brakeInput, gasInput, Time.DeltaTime);
    }

    /// <summary>Applies one set of inputs to the wheel colliders and spins the wheel models.</summary>
    public void OnAIUpdate(float steering, float brake, float throttle, float deltaTime)
    {
        steering = Mathf.Clamp(steering, -1f, 1f);
        foreach (WheelCollider wheel in FrontWheels)
        {
            wheel.SteerAngle = steering * MaxSteerAngle;
            wheel.BrakeTorque = brakeTorque * brake;
        }
        foreach (WheelCollider wheel in BackWheels)
        {
            wheel.MotorTorque = EngineTorque * throttle;
            wheel.BrakeTorque = brakeTorque * brake;
        }

        isBreaking = brake > BrakeLightThreshold;
        if (isBreaking) timeBrakingLight = Time.GameTime;
        SpinWheelModels(deltaTime);
    }

    /// <summary>The front models spin with front wheel 0 but never show the steering; the rear ones copy the spin.</summary>
    private void SpinWheelModels(float deltaTime)
    {
        if (WheelTransform.Length == 0 || WheelTransform[0] is not { } lead || FrontWheels.Length == 0) return;
        lead.Rotate(new Vector3(deltaTime * FrontWheels[0].Rpm / 60f * 360f, 0f, 0f));
        Vector3 euler = lead.LocalEulerAngles;
        if (WheelTransform.Length > 1 && WheelTransform[1] is { } second) second.LocalEulerAngles = euler;
        for (int i = 2; i < WheelTransform.Length && i < 4; i++)
            if (WheelTransform[i] is { } rear) rear.LocalEulerAngles = new Vector3(euler.X, 0f, 0f);
    }

    protected override void Update()
    {
        RPM = speed * 100f;
        EngineRPM = RPM * GearRatio[CurrentGear];
        float pitch = MathF.Min(MathF.Abs(EngineRPM / MaxEngineRPM) + IdlePitch, MaxPitch);
        ShiftGears();
        if (audioSource is not null) audioSource.Pitch = pitch;
        UpdateBrakeLights();
    }

    /// <summary>Up to the lowest gear below the top threshold, down to the highest gear above the bottom one.</summary>
    public void ShiftGears()
    {
        if (EngineRPM >= MaxEngineRPM)
        {
            for (int i = 0; i < GearRatio.Length; i++)
                if (RPM * GearRatio[i] < MaxEngineRPM)
                {
                    CurrentGear = i;
                    break;
                }
        }
        if (EngineRPM <= MinEngineRPM)
        {
            for (int i = GearRatio.Length - 1; i >= 0; i--)
                if (RPM * GearRatio[i] > MinEngineRPM)
                {
                    CurrentGear = i;
                    break;
                }
        }
    }

    private void UpdateBrakeLights()
    {
        if (isBreaking && !isBrakingLight)
        {
            foreach (GameObject light in brakeLigths) light.SetActive(true);
            isBrakingLight = true;
        }
        else if (!isBreaking && isBrakingLight && Time.GameTime - timeBrakingLight > BrakeLightHold)
        {
            foreach (GameObject light in brakeLigths) light.SetActive(false);
            isBrakingLight = false;
        }
    }

    /// <summary>Light props must not slow the car: its momentum from before the contact is put back.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (body is null || !collision.GameObject.CompareTag(GameTags.RigidKine)) return;
        body.Velocity = currentVel;
        body.AngularVelocity = currentVelAngle;
    }
}
