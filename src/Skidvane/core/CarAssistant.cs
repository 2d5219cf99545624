using System.Globalization;
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// Sits on the player car beside the vehicle controller: turns the selected car's upgrades into controller
/// settings, switches between the normal and the drift driving mode, adds a bend push while steering and a
/// speed-dependent engine torque, rolls the chase camera with the slide, lights the brake lights, keeps the car's
/// momentum through light props and scores drifts. Every other part of the game reads the car's speed here.
/// </summary>
public sealed class CarAssistant : Component
{
    public const float UpgradeStep = 0.04f;
    public const float ResetBendDivisor = 1000f;
    public const float DriftBendDivisor = 200f;
    public const float NormalBendDivisor = 350f;
    public const float BendResetSeconds = 2f;
    public const float ReverseForwardStiffness = 0.8f;
    public const float ForwardStiffness = 2f;
    public const float StabilityMinSpeed = 6f;

    public static CarAssistant? instance => SingleInstance.Of<CarAssistant>();

    public VehicleController? VehicleControl;
    public Rigidbody? thisRigidbody;

    /// <summary>The car's speed in km/h, as the vehicle controller reports it, copied every physics step.</summary>
    public float Speed;

    public bool BendHelper;
    public bool TorqueHelper;
    public float BendForce;
    public float BendForceCurrentValue = ResetBendDivisor;
    public float BendHelperTimer;

    public float CarSpeedUpgrade;
    public float CarBrakeUpgrade;
    public float CarHandlingUpgrade;

    public bool DriftMode;

    /// <summary>The chase camera that follows the car.</summary>
    public VirtualCamera? CamVirt;

    /// <summary>Brake-light effect of the selected car.</summary>
    public GameObject? FlareStop;

    /// <summary>Engine-torque factor of the selected car.</summary>
    public float CarItemSpeed = 1f;

    public Vector3 currentVel;
    public Vector3 currentVelAngle;

    private readonly DriftMeter _drift = new();

    public float DriftScore { get => _drift.Score; set => _drift.Score = value; }
    public float DriftTimer { get => _drift.Timer; set => _drift.Timer = value; }

    /// <summary>Sum of the multiplied scores of finished drifts; drift missions read it and reset it.</summary>
    public float DriftTotalScore { get => _drift.TotalScore; set => _drift.TotalScore = value; }
    public int DriftMultiplier { get => _drift.Multiplier; set => _drift.Multiplier = value; }
    public int TempDriftScore { get => _drift.TempScore; set => _drift.TempScore = value; }

    protected override void Awake() => SingleInstance.Register(this);

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        if (GameScenes.SwitchOffInGarage(this)) return;
        ReadUpgrades();
        VehicleControl = GetComponent<VehicleController>();
        thisRigidbody = GetComponent<Rigidbody>();
        DriveModeChange();
    }

    /// <summary>Base values of the selected car plus 0.04 per bought level; all 0 (and an error) without the garage's catalogue.</summary>
    private void ReadUpgrades()
    {
        if (Partners.Required<ICarCatalogue>(this) is not { } catalogue) return;
        int car = catalogue.SelectedCarCode;
        if (car < 0 || car >= catalogue.CarSpeed.Count || car >= catalogue.CarBrake.Count || car >= catalogue.CarHandling.Count)
        {
            Log.Warning($"The catalogue has no ratings for car {car}; the car drives on base settings.");
            return;
        }
        CarSpeedUpgrade = catalogue.CarSpeed[car] + UpgradeStep * Settings.Get(SettingsKeys.CarSpeedLevel(car));
        CarBrakeUpgrade = catalogue.CarBrake[car] + UpgradeStep * Settings.Get(SettingsKeys.CarBrakeLevel(car));
        CarHandlingUpgrade = catalogue.CarHandling[car] + UpgradeStep * Settings.Get(SettingsKeys.CarHandlingLevel(car));
    }

    /// <summary>Applies the settings of the mode <see cref="DriftMode"/> names.</summary>
    public void DriveModeChange()
    {
        BendHelper = true;
        TorqueHelper = true;
        DriveModeSettings mode = DriftMode ? DriftSettings : NormalSettings;
        BendForce = mode.BendForce;
        if (!DriftMode) GameUiController.instance?.DriftSliderPanel?.SetActive(false);
        if (VehicleControl is not { } car) return;
        car.TractionControl = mode.Aids;
        car.StabilityControl = mode.Aids;
        car.TractionAssist = mode.Aids;
        car.HighSpeedSteerAngleAtSpeed = mode.HighSpeedSteerAngleAtSpeed;
        car.CounterSteerFactor = mode.CounterSteerFactor;
        car.SteerHelperAngularStrength = mode.SteerHelperAngularStrength;
        car.SteerHelperLinearStrength = 0.6f + mode.SteerHelperLinearPerHandling * CarHandlingUpgrade;
        car.MaxSpeed = 220f + mode.MaxSpeedPerSpeed * CarSpeedUpgrade;
        car.BrakeTorque = 6000f + mode.BrakeTorquePerBrake * CarBrakeUpgrade;
    }

    /// <summary>The vehicle settings a driving mode writes; the upgrade fills scale the last three.</summary>
    private sealed record DriveModeSettings(
        float BendForce, bool Aids, float HighSpeedSteerAngleAtSpeed, float CounterSteerFactor, float SteerHelperAngularStrength,
        float SteerHelperLinearPerHandling, float MaxSpeedPerSpeed, float BrakeTorquePerBrake);

    private static readonly DriveModeSettings DriftSettings = new(DriftBendDivisor, false, 30f, 0.1f, 0.26f, -0.5f, 100f, 4000f);
    private static readonly DriveModeSettings NormalSettings = new(NormalBendDivisor, true, 4f, 0.4f, 1f, 0.5f, 120f, 6000f);

    /// <summary>Cuts the chase camera to the car, level: a disable and enable makes its next pose a snap.</summary>
    public void CamPosSet()
    {
        if (CamVirt is null) return;
        CamVirt.Enabled = false;
        CamVirt.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        CamVirt.Roll = 0f;
        CamVirt.Enabled = true;
    }

    protected override void FixedUpdate()
    {
        VehicleController? car = VehicleControl;
        if (car is null) return;
        float dt = Time.DeltaTime;

        Speed = car.Speed;
        if (thisRigidbody is not null)
        {
            currentVel = thisRigidbody.Velocity;
            currentVelAngle = thisRigidbody.AngularVelocity;
        }
        if (BendHelper && car.HandbrakeInput == 0f) BendAid(car, dt);
        if (TorqueHelper) car.EngineTorque = (12000f / (Speed + 1f) + 1400f) * CarItemSpeed;
        GroundFrictions.At(0).ForwardStiffness = car.Direction < 0 ? ReverseForwardStiffness : ForwardStiffness;
        RollCamera(car, dt);
        if (DriftMode) ScoreDrift(car.IsDrifting, dt);
        else car.StabilityControl = Speed >= StabilityMinSpeed;
        UpdateBrakeLights(car);
    }

    /// <summary>
    /// While the player keeps steering, a sideways push that grows as the divisor eases from 1000 toward the mode's
    /// value; after two seconds of uninterrupted steering it starts again from the weakest push.
    /// </summary>
    private void BendAid(VehicleController car, float dt)
    {
        float steer = car.SteerInput;
        if (steer == 0f || float.IsNaN(steer))
        {
            ResetBend();
            return;
        }
        BendHelperTimer += dt;
        if (BendHelperTimer >= BendResetSeconds)
        {
            ResetBend();
            return;
        }
        BendForceCurrentValue = Mathf.Lerp(BendForceCurrentValue, BendForce, 2f * dt);
        if (car.Rigidbody is { } body && car.FrontLeftWheelTransform is { } wheel)
            body.AddForce(wheel.Right * (Speed * steer / BendForceCurrentValue), ForceMode.VelocityChange);
    }

    private void ResetBend()
    {
        BendForceCurrentValue = ResetBendDivisor;
        BendHelperTimer = 0f;
    }

    /// <summary>The chase camera leans against the slide of a car driving forward, following the velocity marker's turn.</summary>
    private void RollCamera(VehicleController car, float dt)
    {
        if (car.VelocityDirection is not { } marker || CamVirt is null) return;
        float forwardSpeed = thisRigidbody is null ? 0f : Vector3.Dot(thisRigidbody.Velocity, Transform.Forward);
        CamVirt.Roll = ChaseCameraRoll.Step(CamVirt.Roll, ChaseCameraRoll.Target(marker.LocalRotation, forwardSpeed), dt);
    }

    private void ScoreDrift(bool drifting, float dt)
    {
        GameUiController? hud = GameUiController.instance;
        switch (_drift.Step(drifting, dt))
        {
            case DriftStep.Drifting:
                hud?.DriftSliderPanel?.SetActive(true);
                if (hud?.DriftText is { } text)
                    text.Content = MathF.Round(DriftScore, MidpointRounding.ToEven).ToString("n0", CultureInfo.CurrentCulture);
                if (_drift.MultiplierRaised && hud?.DriftXText is { } multiplier)
                {
                    multiplier.Content = "X" + DriftMultiplier.ToString(CultureInfo.InvariantCulture);
                    // Hidden for a frame so that its appearance effect plays again.
                    StartCoroutine(Utils.DesactiveThenActive(multiplier.GameObject));
                }
                EaseDriftSlider(hud, dt);
                break;
            case DriftStep.Grace:
                EaseDriftSlider(hud, dt);
                break;
            case DriftStep.Settled:
                if (_drift.Payout >= 1) PayDrift(_drift.Payout);
                ClearDriftMeter(hud);
                break;
        }
    }

    private void EaseDriftSlider(GameUiController? hud, float dt)
    {
        if (hud?.DriftSlider is { } slider) slider.Value = Mathf.Lerp(slider.Value, DriftTimer, 4f * dt);
    }

    private static void ClearDriftMeter(GameUiController? hud)
    {
        if (hud is null) return;
        hud.DriftSliderPanel?.SetActive(false);
        if (hud.DriftSlider is { } slider) slider.Value = 0f;
        if (hud.DriftText is { } text) text.Content = "0";
    }

    private void PayDrift(int coins)
    {
        Rewards.PayInCity(this, coins, coins);
        if (GameControl.instance is { } game)
        {
            game.PopupEarnedCoinCount = coins;
            game.PopupGoldTimer = GameControl.PopupSeconds;
        }
    }

    private void UpdateBrakeLights(VehicleController car)
    {
        if (FlareStop is null) return;
        if (car.BrakeInput > 0f && !FlareStop.ActiveSelf) FlareStop.SetActive(true);
        else if (car.BrakeInput == 0f && FlareStop.ActiveSelf) FlareStop.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameTags.RigidKine) && thisRigidbody is not null)
        {
            thisRigidbody.Velocity = currentVel;
            thisRigidbody.AngularVelocity = currentVelAngle;
        }
        if (!DriftMode) return;
        _drift.Crash();
        ClearDriftMeter(GameUiController.instance);
    }
}
