using System.Numerics;
using Skidvane.Core;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>What the city hands the HUD: the car it follows, the camera rig, the map and the sounds.</summary>
public sealed record HudOptions
{
    public Transform? PlayerCar { get; init; }
    public FreeLookCamera? FreeLook { get; init; }
    public IReadOnlyList<MapArea> Map { get; init; } = [];

    /// <summary>The sounds; none in tests that do not need them (synthesising them takes a moment).</summary>
    public ClipLibrary? Clips { get; init; }

    /// <summary>The services object to create when the process has none.</summary>
    public Template? ThirdParty { get; init; } = ServiceTemplates.ThirdParty;
}

/// <summary>The built HUD: its root and the two components that run it.</summary>
public sealed record Hud(GameObject Root, GameUiController Controller, UIManager Manager);

/// <summary>
/// Builds the city's interface on the 1920×1080 reference: counters top-left, pause, map and drift switch
/// top-right, mission information top-centre, drift meter bottom-centre, minimap bottom-left above the steering
/// controls, pedals bottom-right; the pause, big map, ready, result and loading panels; the instruction box and the
/// white flash. Every button is named after the operation it calls, so scripts and tests press it by name.
/// </summary>
public static class HudBuilder
{
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = UiFactory.Center;

    private static readonly Rgba MapGround = Rgba.FromHex("#1C3A50");

    /// <summary>Reference pixels per metre on the big map: the whole island fits the window's height.</summary>
    private const float BigMapScale = 0.55f;

    /// <summary>The accept bar fills over the two seconds a garage entrance or a mission zone asks the car to wait.</summary>
    private const float AcceptBarSeconds = 2f;

    public static Hud Build(HudOptions? options = null)
    {
        options ??= new HudOptions();
        Hud? hud = null;
        new Template("Hud", () =>
        {
            hud = BuildTree(options);
            return hud.Root;
        }).Instantiate();
        return hud!;
    }

    private static Hud BuildTree(HudOptions options)
    {
        var root = new GameObject("Hud");
        GameUiController ui = root.AddComponent<GameUiController>();
        UIManager manager = root.AddComponent<UIManager>();
        manager.ThirdPartyTemplate = options.ThirdParty;
        ui.PlayerCar = options.PlayerCar;
        ui.goAddCoins = CoinBurst.Template;
        AddSounds(root, ui, manager, options.Clips);

        MobileControlForCameraRig rig = root.AddComponent<MobileControlForCameraRig>();
        rig.Cfl = options.FreeLook;

        Canvas hudCanvas = UiFactory.Canvas("HudCanvas", sortingOrder: 10, parent: root.Transform);
        BuildGamePanel(hudCanvas, ui, rig, options.Map);
        BuildBigMap(hudCanvas, ui, options.Map);
        BuildReadyPanel(hudCanvas, ui);
        BuildResultPanel(hudCanvas, ui);
        BuildPausePanel(hudCanvas, ui);
        ui.LoadingPanel = BuildLoadingPanel(hudCanvas);

        manager.InstructionCanvas = BuildInstructionCanvas(root, manager, options.Clips);
        ui.FlashEffect = BuildFlash(root);
        return new Hud(root, ui, manager);
    }

    // ---- Driving view ----

    private static void BuildGamePanel(Canvas canvas, GameUiController ui, MobileControlForCameraRig rig, IReadOnlyList<MapArea> map)
    {
        RectTransform panel = UiFactory.Element(canvas, "GameUiPanel");
        ui.GameUiPanel = panel.GameObject;

        // Behind everything: a finger on the empty screen looks around.
        Image dragArea = UiFactory.Box(panel, "CameraDragArea", Rgba.Clear);
        dragArea.GameObject.AddComponent<CameraDragArea>().Rig = rig;

        BuildCounters(panel, ui);
        BuildTopRightButtons(panel, ui);
        BuildMissionInfo(panel, ui);
        BuildPopups(panel, ui);
        BuildDriftMeter(panel, ui);
        BuildMinimap(panel, ui, map);
        BuildDrivingControls(panel, ui);
    }

    private static void BuildCounters(RectTransform panel, GameUiController ui)
    {
        Image coins = UiFactory.Panel(panel, "CoinCounter");
        coins.RectTransform!.Place(TopLeft, new Vector2(32f, -32f), new Vector2(380f, 104f));
        HudWidgets.CoinIcon(coins, "CoinIcon", 64f).Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(64f, 64f));
        ui.TotalCoinTextInGame = HudWidgets.Line(coins, "TotalCoinTextInGame", "00", GameTheme.CounterSize, new Vector2(0f, 0.5f),
            new Vector2(104f, 0f), new Vector2(260f, 72f), TextAlignment.MiddleLeft);

        Image rank = UiFactory.Panel(panel, "RankCounter");
        rank.RectTransform!.Place(TopLeft, new Vector2(428f, -32f), new Vector2(232f, 104f));
        ui.LevelTextInGame = HudWidgets.RankBadge(rank, "RankBadge", 84f);
        HudWidgets.HolderOf(ui.LevelTextInGame).Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(84f, 84f));
        HudWidgets.Caption(rank, "RankCaption", "RANK", new Vector2(0f, 0.5f), new Vector2(108f, 0f), new Vector2(110f, 40f), TextAlignment.MiddleLeft);
    }

    private static void BuildTopRightButtons(RectTransform panel, GameUiController ui)
    {
        HudWidgets.RoundButton(panel, nameof(GameUiController.PauseButton), "II", 112f, TopRight, new Vector2(-32f, -32f), GameTheme.CounterSize)
            .OnClick.AddListener(ui.PauseButton);
        HudWidgets.RoundButton(panel, nameof(GameUiController.MapBigPanelOpenClose), "MAP", 112f, TopRight, new Vector2(-160f, -32f), 28f)
            .OnClick.AddListener(() => ui.MapBigPanelOpenClose(true));

        // The switch shows the mode the car is in; pressing it changes to the other one.
        Button drift = UiFactory.Button(panel, nameof(GameUiController.DriftModeSwitch), "MODE: DRIFT", ui.DriftModeSwitch, new Vector2(280f, 112f));
        drift.RectTransform!.Place(TopRight, new Vector2(-288f, -32f), new Vector2(280f, 112f));
        drift.GetComponentInChildren<Text>()!.Color = GameTheme.Orange;
        ui.DriftModeOnButton = drift.GameObject;
        Button grip = UiFactory.Button(panel, nameof(GameUiController.DriftModeSwitch), "MODE: GRIP", ui.DriftModeSwitch, new Vector2(280f, 112f));
        grip.RectTransform!.Place(TopRight, new Vector2(-288f, -32f), new Vector2(280f, 112f));
        ui.DriftModeOffButton = grip.GameObject;
        drift.GameObject.SetActive(false);
    }

    private static void BuildMissionInfo(RectTransform panel, GameUiController ui)
    {
        Image info = UiFactory.Panel(panel, "RaceInfoPanel");
        info.RectTransform!.Place(TopCentre, new Vector2(0f, -32f), new Vector2(560f, 196f));
        ui.RaceInfoPanel = info.GameObject;
        ui.RaceInfoTop = HudWidgets.Line(info, "RaceInfoTop", "", GameTheme.BodySize, TopCentre, new Vector2(0f, -16f), new Vector2(520f, 32f), color: GameTheme.Grey);
        ui.RaceInfoMid = HudWidgets.Line(info, "RaceInfoMid", "", GameTheme.CounterSize, TopCentre, new Vector2(0f, -48f), new Vector2(520f, 60f));
        ui.RaceInfoBottom = HudWidgets.Line(info, "RaceInfoBottom", "", GameTheme.BodySize, TopCentre, new Vector2(0f, -108f), new Vector2(520f, 32f), color: GameTheme.Orange);
        ui.DriftCompleteSlider = UiFactory.Slider(info, "DriftCompleteSlider", size: new Vector2(480f, 18f));
        ui.DriftCompleteSlider.RectTransform!.Place(BottomCentre, new Vector2(0f, 20f), new Vector2(480f, 18f));
        info.GameObject.SetActive(false);

        // Chase distance and police meters sit just under the mission information.
        ui.ChaseSlider = UiFactory.Slider(panel, "ChaseSlider", size: new Vector2(520f, 24f));
        ui.ChaseSlider.RectTransform!.Place(TopCentre, new Vector2(0f, -244f), new Vector2(520f, 24f));
        ui.ChaseSliderTxt = HudWidgets.Line(ui.ChaseSlider, "ChaseSliderTxt", "", GameTheme.BodySize, TopCentre, new Vector2(0f, 36f), new Vector2(300f, 32f));
        ui.ChaseSlider.GameObject.SetActive(false);

        RectTransform police = UiFactory.Element(panel, "PoliceLight").Place(TopCentre, new Vector2(0f, -244f), new Vector2(520f, 96f));
        ui.PoliceLight = police.GameObject.AddComponent<CanvasGroup>();
        ui.PoliceLight.Alpha = 0f;
        ui.PoliceLight.BlocksRaycasts = false;
        ui.PoliceSlider = UiFactory.Slider(police, "PoliceSlider", size: new Vector2(520f, 24f));
        ui.PoliceSlider.RectTransform!.Place(TopCentre, Vector2.Zero, new Vector2(520f, 24f));
        Image warning = UiFactory.Panel(police, "PoliceWarning");
        warning.RectTransform!.Place(TopCentre, new Vector2(0f, -36f), new Vector2(520f, 60f));
        ui.PoliceWarning = warning.GameObject;
        ui.PoliceWarningText = HudWidgets.Line(warning, "PoliceWarningText", "", GameTheme.BodySize, Centre, Vector2.Zero, new Vector2(500f, 48f), color: GameTheme.Red);
        warning.GameObject.SetActive(false);
    }

    private static void BuildPopups(RectTransform panel, GameUiController ui)
    {
        RectTransform combo = UiFactory.Element(panel, "ComboTextParent").Place(Centre, new Vector2(0f, 90f), new Vector2(600f, 90f));
        ui.ComboTextParent = combo.Transform;
        ui.ComboAlpha = combo.GameObject.AddComponent<CanvasGroup>();
        ui.ComboAlpha.BlocksRaycasts = false;
        ui.ComboText = HudWidgets.Line(combo, "ComboText", "", 64f, Centre, Vector2.Zero, new Vector2(600f, 90f), color: GameTheme.Orange);
        ui.ComboText.GameObject.SetActive(false);

        RectTransform popup = UiFactory.Element(panel, "PopupCoinTextParent").Place(TopLeft, new Vector2(112f, -150f), new Vector2(300f, 72f));
        ui.PopupCoinTextParent = popup.Transform;
        ui.PopupCoinAlpha = popup.GameObject.AddComponent<CanvasGroup>();
        ui.PopupCoinAlpha.BlocksRaycasts = false;
        ui.PopupCoinText = HudWidgets.Line(popup, "PopupCoinText", "", GameTheme.CounterSize, Centre, Vector2.Zero, new Vector2(300f, 72f),
            TextAlignment.MiddleLeft, GameTheme.Lime);
        ui.PopupCoinText.GameObject.SetActive(false);
    }

    private static void BuildDriftMeter(RectTransform panel, GameUiController ui)
    {
        Image drift = UiFactory.Panel(panel, "DriftSliderPanel");
        drift.RaycastTarget = false;
        drift.RectTransform!.Place(BottomCentre, new Vector2(0f, 40f), new Vector2(520f, 140f));
        ui.DriftSliderPanel = drift.GameObject;
        HudWidgets.Caption(drift, "DriftCaption", "DRIFT", TopCentre, new Vector2(0f, -10f), new Vector2(200f, 30f));
        ui.DriftText = HudWidgets.Line(drift, "DriftText", "0", GameTheme.CounterSize, Centre, new Vector2(0f, 4f), new Vector2(300f, 60f));
        ui.DriftXText = HudWidgets.Line(drift, "DriftXText", "", GameTheme.ButtonTextSize, new Vector2(1f, 0.5f), new Vector2(-24f, 4f),
            new Vector2(120f, 60f), TextAlignment.MiddleRight, GameTheme.Orange);
        ui.DriftSlider = UiFactory.Slider(drift, "DriftSlider", size: new Vector2(460f, 16f));
        ui.DriftSlider.RectTransform!.Place(BottomCentre, new Vector2(0f, 18f), new Vector2(460f, 16f));
        drift.GameObject.SetActive(false);
    }

    private static void BuildMinimap(RectTransform panel, GameUiController ui, IReadOnlyList<MapArea> map)
    {
        Image frame = UiFactory.Panel(panel, "Minimap");
        frame.RaycastTarget = false;
        frame.RectTransform!.Place(BottomLeft, new Vector2(32f, 268f), new Vector2(320f, 320f));
        RectTransform window = UiFactory.Element(frame, "MinimapWindow").Stretch(8f, 8f, 8f, 8f);
        window.GameObject.AddComponent<RectMask>();
        Image ground = UiFactory.Box(window, "Ground", MapGround, 10f);
        ground.RaycastTarget = false;

        RectTransform rotation = UiFactory.Element(window, "MiniMapRotationObject").Place(Centre, Vector2.Zero, Vector2.Zero);
        RectTransform position = UiFactory.Element(rotation, "MiniMapPositionObject").Place(Centre, Vector2.Zero, Vector2.Zero);
        position.GameObject.AddComponent<CityMapGraphic>().Areas = map;
        ui.MiniMapRotationObject = rotation;
        ui.MiniMapPositionObject = position;
        ui.MinimapPoliceIcon = MapIcon(position, "MinimapPoliceIcon", GameTheme.Red);
        ui.MinimapChaseIcon = MapIcon(position, "MinimapChaseIcon", GameTheme.Orange);
        HudWidgets.PlayerArrow(window, "MinimapPlayer", 34f);
    }

    private static RectTransform MapIcon(Component parent, string name, Rgba color)
    {
        Image icon = UiFactory.Box(parent, name, color, 14f);
        icon.RaycastTarget = false;
        icon.OutlineColor = Rgba.White;
        icon.OutlineWidth = 3f;
        icon.RectTransform!.Place(Centre, Vector2.Zero, new Vector2(28f, 28f));
        icon.GameObject.SetActive(false);
        return icon.RectTransform;
    }

    /// <summary>Pedals bottom-right in every mode; the steering control of the chosen mode bottom-left.</summary>
    private static void BuildDrivingControls(RectTransform panel, GameUiController ui)
    {
        DriveButton(panel, "Gas", "GAS", MobileDriveControl.Gas, 190f, BottomRight, new Vector2(-40f, 40f), GameTheme.Lime);
        DriveButton(panel, "Brake", "BRAKE", MobileDriveControl.Brake, 160f, BottomRight, new Vector2(-250f, 40f), GameTheme.Red);
        DriveButton(panel, "Handbrake", "HAND\nBRAKE", MobileDriveControl.Handbrake, 130f, BottomRight, new Vector2(-70f, 250f), GameTheme.Orange);

        RectTransform buttons = UiFactory.Element(panel, "TouchSteerButtons");
        DriveButton(buttons, "SteerLeft", "<", MobileDriveControl.SteerLeft, 170f, BottomLeft, new Vector2(40f, 40f), Rgba.White);
        DriveButton(buttons, "SteerRight", ">", MobileDriveControl.SteerRight, 170f, BottomLeft, new Vector2(230f, 40f), Rgba.White);

        RectTransform wheelGroup = UiFactory.Element(panel, "SteeringWheelControl");
        RectTransform wheelArea = UiFactory.Element(wheelGroup, "SteeringWheelGrip").Place(BottomLeft, new Vector2(40f, 28f), new Vector2(230f, 230f));
        wheelArea.GameObject.AddComponent<Image>().Color = Rgba.Clear;
        wheelArea.GameObject.AddComponent<TouchSteeringWheel>();
        BuildWheelPicture(wheelArea);

        RectTransform tiltGroup = UiFactory.Element(panel, "TiltControl");
        Image tilt = UiFactory.Panel(tiltGroup, "TiltBar");
        tilt.RectTransform!.Place(BottomLeft, new Vector2(40f, 60f), new Vector2(400f, 100f));
        TouchTiltBar bar = tilt.GameObject.AddComponent<TouchTiltBar>();
        HudWidgets.Caption(tilt, "TiltCaption", "TILT", TopCentre, new Vector2(0f, 34f), new Vector2(200f, 30f));
        Image knob = UiFactory.Box(tilt, "TiltKnob", GameTheme.Orange, 30f);
        knob.RaycastTarget = false;
        knob.RectTransform!.Place(Centre, Vector2.Zero, new Vector2(84f, 84f));
        bar.Knob = knob.RectTransform;

        ui.ControlModeGroups = [buttons.GameObject, wheelGroup.GameObject, tiltGroup.GameObject];
        wheelGroup.GameObject.SetActive(false);
        tiltGroup.GameObject.SetActive(false);
    }

    private static void DriveButton(Component parent, string name, string label, MobileDriveControl control, float size, Vector2 anchor, Vector2 position, Rgba accent)
    {
        Button button = HudWidgets.RoundButton(parent, name, label, size, anchor, position, label.Length > 2 ? 28f : 72f);
        button.GetComponentInChildren<Text>()!.Color = accent;
        button.GameObject.AddComponent<MobileDriveButton>().Control = control;
    }

    /// <summary>A wheel rim with three spokes and a top marker, turned by <see cref="SteerWheel"/> to mirror the steering.</summary>
    private static void BuildWheelPicture(RectTransform area)
    {
        RectTransform wheel = UiFactory.Element(area, "SteerWheel").Place(Centre, Vector2.Zero, new Vector2(210f, 210f));
        wheel.GameObject.AddComponent<SteerWheel>();
        Image rim = UiFactory.Box(wheel, "Rim", GameTheme.ButtonNormal, 105f);
        rim.RaycastTarget = false;
        rim.OutlineColor = Rgba.White.WithAlpha(0.85f);
        rim.OutlineWidth = 18f;
        foreach ((string name, float angle) in new[] { ("SpokeLeft", 90f), ("SpokeRight", -90f), ("SpokeDown", 180f) })
        {
            RectTransform arm = UiFactory.Element(wheel, name).Place(Centre, Vector2.Zero, Vector2.Zero);
            arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            Image spoke = UiFactory.Box(arm, "Spoke", Rgba.White.WithAlpha(0.85f), 6f);
            spoke.RaycastTarget = false;
            spoke.RectTransform!.Place(Centre, new Vector2(0f, 50f), new Vector2(16f, 100f));
        }
        Image hub = UiFactory.Box(wheel, "Hub", GameTheme.Orange, 28f);
        hub.RaycastTarget = false;
        hub.RectTransform!.Place(Centre, Vector2.Zero, new Vector2(56f, 56f));
        Image marker = UiFactory.Box(wheel, "TopMarker", GameTheme.Orange, 4f);
        marker.RaycastTarget = false;
        marker.RectTransform!.Place(TopCentre, new Vector2(0f, -2f), new Vector2(22f, 20f));
    }

    // ---- Big map ----

    private static void BuildBigMap(Canvas canvas, GameUiController ui, IReadOnlyList<MapArea> map)
    {
        RectTransform panel = UiFactory.Element(canvas, "MapBigPanel");
        ui.MapBigPanel = panel.GameObject;
        Image backdrop = UiFactory.Box(panel, "Backdrop", MapGround);
        backdrop.RectTransform!.Stretch();
        RectTransform window = UiFactory.Element(panel, "MapWindow").Stretch(32f, 32f, 32f, 32f);
        window.GameObject.AddComponent<RectMask>();

        // The content's origin sits BigMapOffset below the frame, so placing it at (−x, 3500 − z) centres the player;
        // the scale above them both fits the island in the window without moving that centre.
        RectTransform zoom = UiFactory.Element(window, "BigMapZoom").Place(Centre, Vector2.Zero, Vector2.Zero);
        zoom.Transform.LocalScale = new Vector3(BigMapScale, BigMapScale, 1f);
        RectTransform frame = UiFactory.Element(zoom, "BigMapFrame").Place(Centre, new Vector2(0f, -GameUiController.BigMapOffset), Vector2.Zero);
        RectTransform content = UiFactory.Element(frame, "MigMapContent").Place(Centre, Vector2.Zero, Vector2.Zero);
        content.GameObject.AddComponent<CityMapGraphic>().Areas = map;
        ui.MigMapContent = content;
        ui.BigMapPlayerIcon = HudWidgets.PlayerArrow(content, "BigMapPlayerIcon", 44f / BigMapScale);

        Image title = UiFactory.Panel(panel, "MapTitle");
        title.RectTransform!.Place(TopLeft, new Vector2(56f, -56f), new Vector2(300f, 96f));
        HudWidgets.Line(title, "MapTitleText", "CITY MAP", GameTheme.ButtonTextSize, Centre, Vector2.Zero, new Vector2(280f, 60f));
        HudWidgets.RoundButton(panel, nameof(GameUiController.MapBigPanelOpenClose), "X", 112f, TopRight, new Vector2(-56f, -56f), GameTheme.CounterSize)
            .OnClick.AddListener(() => ui.MapBigPanelOpenClose(false));
        panel.GameObject.AddComponent<CanvasGroup>();
        panel.GameObject.AddComponent<PanelMotion>().StartScale = 1f;
        panel.GameObject.SetActive(false);
    }

    // ---- Mission panels ----

    private static void BuildReadyPanel(Canvas canvas, GameUiController ui)
    {
        Image ready = UiFactory.Panel(canvas, "RaceReadyPanel", new Vector2(820f, 560f));
        ready.Color = GameTheme.Panel.WithAlpha(0.94f);
        ui.RaceReadyPanel = ready.GameObject;
        ui.RaceReadyPanelAlpha = ready.GameObject.AddComponent<CanvasGroup>();
        ui.RaceModeImage = UiFactory.Box(ready, "RaceModeImage", GameTheme.Orange, 20f);
        ui.RaceModeImage.RectTransform!.Place(TopLeft, new Vector2(32f, -32f), new Vector2(96f, 96f));
        ui.RaceModeText = HudWidgets.Line(ready, "RaceModeText", "", GameTheme.CounterSize, TopLeft, new Vector2(152f, -32f), new Vector2(620f, 96f), TextAlignment.MiddleLeft);
        ui.RaceDescriptionText = HudWidgets.Line(ready, "RaceDescriptionText", "", GameTheme.BodySize, TopCentre, new Vector2(0f, -150f),
            new Vector2(756f, 130f), TextAlignment.UpperLeft, face: FontFace.Regular);
        HudWidgets.Caption(ready, "RewardCaption", "REWARD", TopLeft, new Vector2(32f, -296f), new Vector2(150f, 40f), TextAlignment.MiddleLeft);
        HudWidgets.CoinIcon(ready, "RewardedCoin", 48f).Place(TopLeft, new Vector2(180f, -292f), new Vector2(48f, 48f));
        ui.RewardedText = HudWidgets.Line(ready, "RewardedText", "", GameTheme.ButtonTextSize, TopLeft, new Vector2(240f, -290f), new Vector2(520f, 50f),
            TextAlignment.MiddleLeft, GameTheme.Orange);
        Button go = UiFactory.Button(ready, nameof(GameUiController.RaceReadyButton), "READY", ui.RaceReadyButton, new Vector2(360f, 104f));
        go.RectTransform!.Place(BottomCentre, new Vector2(0f, 32f), new Vector2(360f, 104f));
        ui.ReadyCountdownSlider = CountdownOverlay(go, "ReadyCountdownSlider");
        ready.GameObject.SetActive(false);

        // The countdown stands over the road after the ready panel has gone: 3, 2, 1, GO!
        ui.RaceCountdownText = HudWidgets.Line(canvas, "RaceCountdownText", "", 160f, Centre, new Vector2(0f, 120f), new Vector2(600f, 220f), color: GameTheme.Orange);

        // The accept bar fills while the car waits in a mission zone.
        // Its caption belongs to the bar, so the two show and hide together.
        ui.RaceAcceptSlider = UiFactory.Slider(canvas, "RaceAcceptSlider", max: AcceptBarSeconds, size: new Vector2(560f, 28f));
        ui.RaceAcceptSlider.RectTransform!.Place(BottomCentre, new Vector2(0f, 220f), new Vector2(560f, 28f));
        ui.RaceAcceptText = HudWidgets.Line(ui.RaceAcceptSlider, "RaceAcceptText", "RACE ACCEPTING", GameTheme.BodySize, TopCentre, new Vector2(0f, 48f), new Vector2(600f, 40f));
        ui.RaceAcceptSlider.GameObject.SetActive(false);
    }

    private static void BuildResultPanel(Canvas canvas, GameUiController ui)
    {
        Image result = UiFactory.Panel(canvas, "FinalPanel", new Vector2(960f, 760f));
        result.Color = GameTheme.Panel.WithAlpha(0.94f);
        ui.FinalPanel = result.GameObject;
        ui.FinalPanelAlpha = result.GameObject.AddComponent<CanvasGroup>();
        ui.FinalPanelImage = UiFactory.Box(result, "FinalPanelImage", ui.MissionCompleteColor, GameTheme.CornerRadius);
        ui.FinalPanelImage.RectTransform!.Place(TopCentre, Vector2.Zero, new Vector2(960f, 140f));
        ui.MissionStatusText = HudWidgets.Line(ui.FinalPanelImage, "MissionStatusText", "", GameTheme.TitleSize, Centre, Vector2.Zero, new Vector2(900f, 120f));
        ui.FinalMissionScoreText = HudWidgets.Line(result, "FinalMissionScoreText", "", GameTheme.ButtonTextSize, TopCentre, new Vector2(0f, -170f), new Vector2(880f, 50f));

        HudWidgets.CoinIcon(result, "RewardCoin", 64f).Place(TopCentre, new Vector2(-150f, -250f), new Vector2(64f, 64f));
        ui.FinalRewardText = HudWidgets.Line(result, "FinalRewardText", "", GameTheme.CounterSize, TopCentre, new Vector2(40f, -244f), new Vector2(300f, 76f),
            TextAlignment.MiddleLeft, GameTheme.Orange);
        HudWidgets.Caption(result, "BalanceCaption", "BALANCE", TopCentre, new Vector2(-130f, -340f), new Vector2(200f, 40f), TextAlignment.MiddleRight);
        ui.TotalCoinTextFinal = HudWidgets.Line(result, "TotalCoinTextFinal", "", GameTheme.ButtonTextSize, TopCentre, new Vector2(120f, -340f), new Vector2(260f, 40f),
            TextAlignment.MiddleLeft);

        ui.LevelText = HudWidgets.RankBadge(result, "LevelBadge", 80f);
        HudWidgets.HolderOf(ui.LevelText).Place(TopLeft, new Vector2(80f, -400f), new Vector2(80f, 80f));
        ui.LevelSlider = UiFactory.Slider(result, "LevelSlider", size: new Vector2(660f, 28f));
        ui.LevelSlider.RectTransform!.Place(TopLeft, new Vector2(200f, -426f), new Vector2(660f, 28f));

        Button doubleReward = UiFactory.Button(result, "OnClick_WatchVideo", "WATCH VIDEO  x2", size: new Vector2(420f, 104f));
        doubleReward.RectTransform!.Place(BottomLeft, new Vector2(48f, 40f), new Vector2(420f, 104f));
        doubleReward.GetComponentInChildren<Text>()!.Color = GameTheme.Lime;
        ui.DoubleRewardGO = doubleReward.GameObject;
        doubleReward.GameObject.SetActive(false);

        Button next = UiFactory.Button(result, nameof(GameUiController.RaceFinishContinueButton), "CONTINUE", ui.RaceFinishContinueButton, new Vector2(380f, 104f));
        next.RectTransform!.Place(BottomRight, new Vector2(-48f, 40f), new Vector2(380f, 104f));
        ui.ContinueCountdownSlider = CountdownOverlay(next, "ContinueCountdownSlider");

        Image rate = UiFactory.Panel(result, "RateWonPanel");
        rate.RectTransform!.Place(BottomCentre, new Vector2(0f, 170f), new Vector2(860f, 120f));
        HudWidgets.Line(rate, "RateQuestion", "Enjoying the ride? Rate us!", GameTheme.BodySize, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(340f, 60f),
            TextAlignment.MiddleLeft);
        Button rateYes = UiFactory.Button(rate, nameof(GameUiController.RateWonGame), "RATE", ui.RateWonGame, new Vector2(200f, 96f));
        rateYes.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-236f, 0f), new Vector2(200f, 96f));
        Button rateNo = UiFactory.Button(rate, nameof(GameUiController.DontRateWonGame), "LATER", ui.DontRateWonGame, new Vector2(200f, 96f));
        rateNo.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(200f, 96f));
        ui.RateWonPanel = rate.GameObject;
        rate.GameObject.SetActive(false);
        result.GameObject.SetActive(false);
    }

    /// <summary>
    /// A translucent sweep over a button that empties as its countdown runs. It lies on top of the button as a
    /// sibling, not a child, so that the touches it catches until it is empty do not reach the button.
    /// </summary>
    private static Image CountdownOverlay(Button button, string name)
    {
        RectTransform target = button.RectTransform!;
        Image overlay = UiFactory.Box(target.Transform.Parent!.GetComponent<RectTransform>()!, name, Rgba.White.WithAlpha(0.18f), GameTheme.CornerRadius);
        RectTransform rect = overlay.RectTransform!;
        rect.AnchorMin = target.AnchorMin;
        rect.AnchorMax = target.AnchorMax;
        rect.Pivot = target.Pivot;
        rect.AnchoredPosition = target.AnchoredPosition;
        rect.SizeDelta = target.SizeDelta;
        overlay.FillMethod = FillMethod.Horizontal;
        overlay.FillAmount = 1f;
        return overlay;
    }

    // ---- Pause ----

    private static void BuildPausePanel(Canvas canvas, GameUiController ui)
    {
        Image scrim = UiFactory.Box(canvas, "PausePanel", GameTheme.Scrim);
        ui.PausePanel = scrim.GameObject;
        Image panel = UiFactory.Panel(scrim, "PauseWindow", new Vector2(1120f, 800f));
        HudWidgets.Line(panel, "PauseTitle", "PAUSED", GameTheme.TitleSize, TopCentre, new Vector2(0f, -36f), new Vector2(800f, 96f));

        HudWidgets.Caption(panel, "QualityCaption", "GRAPHICS QUALITY", TopCentre, new Vector2(0f, -160f), new Vector2(600f, 36f));
        ui.QualityButtons =
        [
            HudWidgets.SettingButton(panel, nameof(GameUiController.LowQuality), "LOW", new Vector2(-330f, 150f), ui.LowQuality),
            HudWidgets.SettingButton(panel, nameof(GameUiController.MediumQuality), "MEDIUM", new Vector2(0f, 150f), ui.MediumQuality),
            HudWidgets.SettingButton(panel, nameof(GameUiController.HighQuality), "HIGH", new Vector2(330f, 150f), ui.HighQuality),
        ];
        HudWidgets.Caption(panel, "ControlCaption", "STEERING", TopCentre, new Vector2(0f, -330f), new Vector2(600f, 36f));
        ui.ControlButtons =
        [
            HudWidgets.SettingButton(panel, nameof(GameUiController.ButtonsControl), "BUTTONS", new Vector2(-330f, -20f), ui.ButtonsControl),
            HudWidgets.SettingButton(panel, nameof(GameUiController.WheelControl), "WHEEL", new Vector2(0f, -20f), ui.WheelControl),
            HudWidgets.SettingButton(panel, nameof(GameUiController.GyroControl), "TILT", new Vector2(330f, -20f), ui.GyroControl),
        ];

        Button garage = UiFactory.Button(panel, nameof(GameUiController.GarageOpen), "GARAGE", ui.GarageOpen, new Vector2(300f, 104f));
        garage.RectTransform!.Place(BottomLeft, new Vector2(80f, 48f), new Vector2(300f, 104f));
        Button cancel = UiFactory.Button(panel, nameof(GameUiController.CancelActiveMission), "QUIT MISSION", ui.CancelActiveMission, new Vector2(300f, 104f));
        cancel.RectTransform!.Place(BottomCentre, new Vector2(0f, 48f), new Vector2(300f, 104f));
        cancel.GetComponentInChildren<Text>()!.Color = GameTheme.Red;
        ui.CancelMissionButton = cancel.GameObject;
        cancel.GameObject.SetActive(false);
        Button resume = UiFactory.Button(panel, nameof(GameUiController.ResumeGame), "RESUME", ui.ResumeGame, new Vector2(300f, 104f));
        resume.RectTransform!.Place(BottomRight, new Vector2(-80f, 48f), new Vector2(300f, 104f));
        resume.GetComponentInChildren<Text>()!.Color = GameTheme.Orange;

        scrim.GameObject.AddComponent<CanvasGroup>();
        scrim.GameObject.AddComponent<PanelMotion>();
        scrim.GameObject.SetActive(false);
    }

    private static GameObject BuildLoadingPanel(Canvas canvas)
    {
        Image loading = UiFactory.Box(canvas, "LoadingPanel", Rgba.FromHex("#101418"));
        HudWidgets.Line(loading, "LoadingText", "LOADING...", GameTheme.CounterSize, Centre, Vector2.Zero, new Vector2(800f, 80f));
        HudWidgets.Spinner(loading, "LoadingSpinner", 96f).Place(Centre, new Vector2(0f, -110f), new Vector2(96f, 96f));
        loading.GameObject.SetActive(false);
        return loading.GameObject;
    }

    // ---- Instruction box and flash ----

    private static GameObject BuildInstructionCanvas(GameObject root, UIManager manager, ClipLibrary? clips)
    {
        Canvas canvas = UiFactory.Canvas("InstructionCanvas", sortingOrder: 20, parent: root.Transform);
        InstructionUI instruction = canvas.GameObject.AddComponent<InstructionUI>();
        Image box = UiFactory.Panel(canvas, "InstructionBox");
        box.RaycastTarget = false;
        box.RectTransform!.Place(TopCentre, new Vector2(0f, -244f), new Vector2(1000f, 120f));
        instruction.InstructionText = UiFactory.Label(box, "InstructionText", "", GameTheme.ButtonTextSize, FontFace.Regular, TextAlignment.MiddleLeft, padded: true);
        instruction.audioType = Source(canvas.GameObject, clips, GameSounds.Typing, loop: true);
        instruction.audioNotif = Source(canvas.GameObject, clips, GameSounds.Notify);
        manager.MyInstruction = instruction;
        return canvas.GameObject;
    }

    private static CanvasGroup BuildFlash(GameObject root)
    {
        Canvas canvas = UiFactory.Canvas("FlashCanvas", sortingOrder: 80, parent: root.Transform);
        Image white = UiFactory.Box(canvas, "FlashEffect", Rgba.White);
        white.RaycastTarget = false;
        CanvasGroup flash = white.GameObject.AddComponent<CanvasGroup>();
        flash.Alpha = 0f;
        flash.BlocksRaycasts = false;
        return flash;
    }

    // ---- Sounds ----

    private static void AddSounds(GameObject root, GameUiController ui, UIManager manager, ClipLibrary? clips)
    {
        // The first source on the root: the clicks of the pause panel must sound while the listener is paused.
        ui.GameMainAudioSources = root.AddComponent<AudioSource>();
        root.AddComponent<AudioIgnorePause>();
        ui.GameMinVolumeAudioSources = Source(root, clips, GameSounds.MusicLoop, loop: true);
        manager.audioIncrement = Source(root, clips, GameSounds.CoinTick, loop: true);
        manager.audioOK = Source(root, clips, GameSounds.Chime);
        manager.audioKO = Source(root, clips, GameSounds.Fail);
        manager.audioAccept = Source(root, clips, GameSounds.Go);
        manager.audioDisable = Source(root, clips, GameSounds.Click);
        if (clips is null) return;
        ui.ButtonClckSounds = clips.Get(GameSounds.Click);
        ui.RacePointEnterSound = clips.Get(GameSounds.Notify);
        ui.RaceAcceptSound = clips.Get(GameSounds.Go);
        ui.CheckpointEnterSound = clips.Get(GameSounds.Chime);
        ui.RaceMusic = clips.Get(GameSounds.MusicLoop);
        ui.PassNearSound = clips.Get(GameSounds.Whoosh);
        ui.RadarSound = clips.Get(GameSounds.Countdown);
        ui.PoliceActivateSound = clips.Get(GameSounds.Siren);
        ui.PoliceHornSound = clips.Get(GameSounds.Horn);
    }

    private static AudioSource Source(GameObject owner, ClipLibrary? clips, string clip, bool loop = false)
    {
        AudioSource source = owner.AddComponent<AudioSource>();
        source.Loop = loop;
        if (clips is not null && clips.TryGet(clip, out AudioClip found)) source.Clip = found;
        return source;
    }
}
