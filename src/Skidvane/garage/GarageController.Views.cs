using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// The views: one main camera glides to each panel's anchor; the menu view follows a moving camera-man with a line
/// test against walls; the first menu view of a scene load opens with a short backward dolly; at the car shop's and
/// the hub's anchor the player orbits the car by dragging; the frame-rate cap follows the stored quality.
/// </summary>
public sealed partial class GarageController
{
    /// <summary>How long the opening dolly runs before the menu view takes over.</summary>
    public const float OpeningSeconds = 2f;

    /// <summary>The orbit's pitch stays between these, in degrees.</summary>
    public const float MinOrbitPitch = 0f, MaxOrbitPitch = 25f;

    /// <summary>The camera counts as arrived at an anchor this close to it.</summary>
    public const float ArrivedDistance = 0.1f;

    /// <summary>The menu camera stops this share of the way to a wall between the camera-man's two points.</summary>
    public const float WallShare = 0.9f;

    public Transform? CameraManTo, CameraManFrom;
    public Transform? CameraFirst;

    /// <summary>The drag area of the menu view, shown only while the menu view is the target.</summary>
    public GameObject? ControlPad;
    public AudioSource? audioWoosh;

    public GameObject? MainMenuPanel, GaragePanel, UpgradePanel, CarSetupPanel, PaintPanel, WheelPanel, CamberPanel, SpoilerPanel, NeonPanel,
        PlatePanel, NotEnoughCoinPanel, CoinPanel;

    public Transform? MainCamera;
    public Transform? CameraMainMenu, CameraUpgrade, CameraCarSetup, CameraPaint, CameraWheel, CameraCamber, CameraSpoiler, CameraNeon, CameraPlate;

    /// <summary>The current anchor; none until the first camera change.</summary>
    public Transform? TargetTransform;

    public float RotateSpeed = 0.08f;
    public float RotateLerp = 5f;
    public CtrlCenterPad? ctrlCenterPadGarage, ctrlCenterPadUpgrade, ctrlCenterPadCurrent;
    public Transform? RotatePivot;
    public bool CanRotateCam;
    public float goaldeltaX, goaldeltaY;
    public float deltaX, deltaY;
    public float previousX, previousY;
    public bool startOnce;

    /// <summary>The car's turning stand: it turns under the menu view and comes round to face the camera elsewhere.</summary>
    public Turntable? CarStand;

    public bool lastCoinPanel, lastUpgradePanel, lastCarSetupPanel, lastPaintPanel, lastWheelPanel, lastCamberPanel, lastSpoilerPanel, lastNeonPanel,
        lastPlatePanel, lastMainMenuPanel, lastGaragePanel;

    /// <summary>Starts a camera change to an anchor; a change during the opening cancels the pending switch to the menu view.</summary>
    public void CameraPositionSet(Transform? NewPosition)
    {
        if (NewPosition is null) return;
        CancelInvoke();
        CanRotateCam = false;
        TargetTransform = NewPosition;
        ControlPad?.SetActive(false);
        audioWoosh?.Play();
        if (NewPosition == CameraFirst)
        {
            if (MainCamera is not null) MainCamera.Position = NewPosition.Position;
            audioWoosh?.Stop();
        }
        else if (NewPosition == CameraMainMenu)
        {
            ControlPad?.SetActive(true);
        }
        if (CarStand is not null) CarStand.Spinning = NewPosition == CameraMainMenu || NewPosition == CameraFirst;
    }

    /// <summary>The first time in a scene load: the opening dolly, then the menu view. The menu calls it for every menu screen.</summary>
    public void StartMe()
    {
        if (!startOnce)
        {
            CameraPositionSet(CameraFirst);
            Invoke(ForceCameraMan, OpeningSeconds);
        }
        startOnce = true;
    }

    public void ForceCameraMan() => CameraPositionSet(CameraMainMenu);

    /// <summary>Remembers which panels show, then hides them all.</summary>
    public void HideAllPanel()
    {
        lastCoinPanel = HideRemembering(CoinPanel);
        lastUpgradePanel = HideRemembering(UpgradePanel);
        lastCarSetupPanel = HideRemembering(CarSetupPanel);
        lastPaintPanel = HideRemembering(PaintPanel);
        lastWheelPanel = HideRemembering(WheelPanel);
        lastCamberPanel = HideRemembering(CamberPanel);
        lastSpoilerPanel = HideRemembering(SpoilerPanel);
        lastNeonPanel = HideRemembering(NeonPanel);
        lastPlatePanel = HideRemembering(PlatePanel);
        lastMainMenuPanel = HideRemembering(MainMenuPanel);
        lastGaragePanel = HideRemembering(GaragePanel);
    }

    /// <summary>Shows again exactly the panels the last <see cref="HideAllPanel"/> found showing.</summary>
    public void RestorePanel()
    {
        CoinPanel?.SetActive(lastCoinPanel);
        UpgradePanel?.SetActive(lastUpgradePanel);
        CarSetupPanel?.SetActive(lastCarSetupPanel);
        PaintPanel?.SetActive(lastPaintPanel);
        WheelPanel?.SetActive(lastWheelPanel);
        CamberPanel?.SetActive(lastCamberPanel);
        SpoilerPanel?.SetActive(lastSpoilerPanel);
        NeonPanel?.SetActive(lastNeonPanel);
        PlatePanel?.SetActive(lastPlatePanel);
        MainMenuPanel?.SetActive(lastMainMenuPanel);
        GaragePanel?.SetActive(lastGaragePanel);
    }

    /// <summary>The names of the garage's panels that show now.</summary>
    public string[] OpenPanels() =>
        [.. new[] { MainMenuPanel, GaragePanel, UpgradePanel, CarSetupPanel, PaintPanel, WheelPanel, CamberPanel, SpoilerPanel, NeonPanel, PlatePanel, NotEnoughCoinPanel, CoinPanel }
            .Where(p => p is { ActiveSelf: true }).Select(p => p!.Name)];

    private static bool HideRemembering(GameObject? panel)
    {
        bool shown = panel is { ActiveSelf: true };
        panel?.SetActive(false);
        return shown;
    }

    /// <summary>The frame-rate cap of the stored quality (40, 50 or 60 per second); another value leaves the cap as it is.</summary>
    public static void ResulationSet()
    {
        if (QualityLevel.At(Settings.Get(SettingsKeys.Quality)) is { } level) Time.TargetFrameRate = level.TargetFrameRate;
    }

    protected override void Update()
    {
        MoveCamera();
        UpdateCountdown();
    }

    private void MoveCamera()
    {
        if (TargetTransform is not { } target || MainCamera is not { } camera) return;
        float dt = Time.DeltaTime;
        float t = Mathf.Clamp01(4f * dt);
        if (target == CameraMainMenu && CameraManFrom is not null && CameraManTo is not null)
        {
            Vector3 from = CameraManFrom.Position, to = CameraManTo.Position;
            Vector3 goal = Physics.Linecast(from, to, out RaycastHit hit) ? from + WallShare * (hit.Point - from) : to;
            camera.Position += (goal - camera.Position) * t;
            camera.Rotation = Quaternion.Slerp(camera.Rotation, CameraManTo.Rotation, t);
        }
        else if (target == CameraFirst)
        {
            camera.Position += new Vector3(0f, 0f, -1f) * dt;
            camera.Rotation = target.Rotation;
        }
        else if (target == CameraUpgrade && CanRotateCam)
        {
            Orbit(camera, dt);
        }
        else
        {
            camera.Position += (target.Position - camera.Position) * t;
            camera.Rotation = Quaternion.Slerp(camera.Rotation, target.Rotation, t);
            if (target == CameraUpgrade && Vector3.Distance(camera.Position, target.Position) < ArrivedDistance) CanRotateCam = true;
        }
    }

    /// <summary>Drags orbit the camera about the pivot, smoothed; a vertical drag that would take the pitch out of 0–25° is dropped.</summary>
    private void Orbit(Transform camera, float dt)
    {
        if (ctrlCenterPadCurrent is { } pad)
        {
            if (pad.status == CtrlCenterPad.Pressed && EventSystem.CurrentSelectedGameObject is null)
            {
                (previousX, previousY) = (pad.position.X, pad.position.Y);
            }
            else if (pad.status == CtrlCenterPad.Dragging)
            {
                goaldeltaX = pad.position.X - previousX;
                goaldeltaY = pad.position.Y - previousY;
                (previousX, previousY) = (pad.position.X, pad.position.Y);
            }
            else if (pad.status == CtrlCenterPad.Released)
            {
                pad.status = CtrlCenterPad.Idle;
                pad.position = Vector2.Zero;
                goaldeltaX = goaldeltaY = 0f;
            }
        }
        float ease = Mathf.Clamp01(dt * RotateLerp);
        deltaX = Mathf.Lerp(deltaX, goaldeltaX, ease);
        deltaY = Mathf.Lerp(deltaY, goaldeltaY, ease);

        float pitch = Utils.Angle180(camera.EulerAngles.X);
        if (pitch < MinOrbitPitch && deltaY > 0f) deltaY = 0f;
        if (pitch > MaxOrbitPitch && deltaY < 0f) deltaY = 0f;

        Vector3 pivot = RotatePivot?.Position ?? Vector3.Zero;
        RotateAround(camera, pivot, Vector3.UnitY, RotateSpeed * deltaX);
        RotateAround(camera, pivot, camera.Right, -RotateSpeed * deltaY);
    }

    private static void RotateAround(Transform camera, Vector3 pivot, Vector3 axis, float degrees)
    {
        if (degrees == 0f) return;
        Quaternion turn = Rotation.AngleAxis(degrees, axis);
        camera.SetPositionAndRotation(pivot + Vector3.Transform(camera.Position - pivot, turn), Quaternion.Normalize(turn * camera.Rotation));
    }
}
