/*
 * Builds the widgets seen while driving and hands the ones that change at run time to the
 * GameUiController, which keeps them as its fields. BuildGamePanel creates the root panel and then
 * calls one builder per group of widgets, all adding their elements under that panel. The order of
 * creation is also the order of stacking, so what is built later lies over what was built earlier.
 * Widgets that belong to a passing state, such as a mission, a drift or another steering mode, are
 * built in full and then switched off, so their references are ready before they are first shown.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Options;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The driving view: counters, the mode, map and pause buttons, the popups, the drift, police and chase meters, the minimap and the touch controls.</summary>
public static partial class HudBuilder
{
    private static void BuildGamePanel(Canvas canvas, GameUiController ui, MobileControlForCameraRig rig, IReadOnlyList<MapArea> map)
    {
        RectTransform panel = UiFactory.Element(canvas, "GameUiPanel");
        ui.GameUiPanel = panel.GameObject;

        // Behind everything: a finger on the empty screen looks around.
        Image dragArea = UiFactory.Box(panel, "CameraDragArea", Rgba.Clear);
        // The image is fully clear, so it shows nothing and serves only as a surface for touches.
        // It has to stay the first child: created later, it would lie over the buttons and take
        // their presses.
        dragArea.GameObject.AddComponent<CameraDragArea>().Rig = rig;

        BuildCounters(panel, ui);
        BuildTopRightButtons(panel, ui);
        BuildMissionInfo(panel, ui);
        BuildPursuitMeters(panel, ui);
        BuildPopups(panel, ui);
        BuildDriftMeter(panel, ui);
        BuildMinimap(panel, ui, map);
        BuildDrivingControls(panel, ui);
    }

    private static void BuildCounters(RectTransform panel, GameUiController ui)
    {
        Image coins = UiFactory.Panel(panel, "CoinCounter");
        coins.RectTransform!.Place(TopLeft, new Vector2(32f, -32f), new Vector2(380f, 104f));
        // The icon spans 20 to 84 from the panel's left edge, which leaves a gap of 20 before the
        // text starts at 104.
        HudWidgets.CoinIcon(coins, "CoinIcon", 64f).Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(64f, 64f));
        ui.TotalCoinTextInGame = HudWidgets.Line(coins, "TotalCoinTextInGame", "00", GameTheme.CounterSize, new Vector2(0f, 0.5f),
            new Vector2(104f, 0f), new Vector2(260f, 72f), TextAlignment.MiddleLeft);

        Image rank = UiFactory.Panel(panel, "RankCounter");
        // The left offset follows from the coin counter: 32 + 380 wide + a gap of 16 = 428.
        // Widening that counter means moving this panel too.
        rank.RectTransform!.Place(TopLeft, new Vector2(428f, -32f), new Vector2(232f, 104f));
        ui.LevelTextInGame = HudWidgets.RankBadge(rank, "RankBadge", 84f);
        // RankBadge returns the text that shows the rank, not the badge around it, so the badge is
        // reached through HolderOf before it can be placed.
        HudWidgets.HolderOf(ui.LevelTextInGame).Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(84f, 84f));
        HudWidgets.Caption(rank, "RankCaption", "RANK", new Vector2(0f, 0.5f), new Vector2(108f, 0f), new Vector2(110f, 40f), TextAlignment.MiddleLeft);
    }

    private static void BuildTopRightButtons(RectTransform panel, GameUiController ui)
    {
        // The top row is laid out from the right edge with gaps of 16: pause at 32, the map at 32
        // + 112 + 16 = 160 and the mode switch at 160 + 112 + 16 = 288. A change to one width
        // shifts the offsets of those to its left.
        HudWidgets.RoundButton(panel, nameof(GameUiController.PauseButton), "II", 112f, TopRight, new Vector2(-32f, -32f), GameTheme.CounterSize)
            .OnClick.AddListener(ui.PauseButton);
        HudWidgets.RoundButton(panel, nameof(GameUiController.MapBigPanelOpenClose), "MAP", 112f, TopRight, new Vector2(-160f, -32f), 28f)
            .OnClick.AddListener(() => ui.MapBigPanelOpenClose(true));

        // The switch shows the mode the car is in; pressing it changes to the other one.
        Button drift = UiFactory.Button(panel, nameof(GameUiController.DriftModeSwitch), "MODE: DRIFT", ui.DriftModeSwitch, new Vector2(280f, 112f));
        // Both mode buttons take the same spot and call the same handler, so just one of them
        // should be active at a time. They also share one object name, so a search by name cannot
        // tell them apart; use the controller's two fields instead.
        drift.RectTransform!.Place(TopRight, new Vector2(-288f, -32f), new Vector2(280f, 112f));
        drift.GetComponentInChildren<Text>()!.Color = GameTheme.Orange;
        ui.DriftModeOnButton = drift.GameObject;
        Button grip = UiFactory.Button(panel, nameof(GameUiController.DriftModeSwitch), "MODE: GRIP", ui.DriftModeSwitch, new Vector2(280f, 112f));
        grip.RectTransform!.Place(TopRight, new Vector2(-288f, -32f), new Vector2(280f, 112f));
        ui.DriftModeOffButton = grip.GameObject;
        // The view starts with the grip button showing, so the car's mode at the start has to
        // agree or the label is wrong until the controller next switches the pair.
        drift.GameObject.SetActive(false);
    }

    private static void BuildMissionInfo(RectTransform panel, GameUiController ui)
    {
        Image info = UiFactory.Panel(panel, "RaceInfoPanel");
        // The rows are stacked by hand inside the 196 height: the top line covers 16 to 48 from
        // the upper edge, the middle one 48 to 108 and the bottom one 108 to 140, and the slider
        // fills 158 to 176.
        info.RectTransform!.Place(TopCentre, new Vector2(0f, -32f), new Vector2(560f, 196f));
        ui.RaceInfoPanel = info.GameObject;
        ui.RaceInfoTop = HudWidgets.Line(info, "RaceInfoTop", "", GameTheme.BodySize, TopCentre, new Vector2(0f, -16f), new Vector2(520f, 32f), color: GameTheme.Grey);
        ui.RaceInfoMid = HudWidgets.Line(info, "RaceInfoMid", "", GameTheme.CounterSize, TopCentre, new Vector2(0f, -48f), new Vector2(520f, 60f));
        ui.RaceInfoBottom = HudWidgets.Line(info, "RaceInfoBottom", "", GameTheme.BodySize, TopCentre, new Vector2(0f, -108f), new Vector2(520f, 32f), color: GameTheme.Orange);
        ui.DriftCompleteSlider = UiFactory.Slider(info, "DriftCompleteSlider", size: new Vector2(480f, 18f));
        ui.DriftCompleteSlider.RectTransform!.Place(BottomCentre, new Vector2(0f, 20f), new Vector2(480f, 18f));
        // Hidden last, once the controller holds the panel, its three lines and its slider.
        info.GameObject.SetActive(false);
    }

    private static void BuildPopups(RectTransform panel, GameUiController ui)
    {
        // The parent carries the place and the CanvasGroup's alpha, while the text inside is what
        // gets switched off. Showing the popup therefore needs both the text active and the
        // group's alpha above zero.
        RectTransform combo = UiFactory.Element(panel, "ComboTextParent").Place(Centre, new Vector2(0f, 90f), new Vector2(600f, 90f));
        ui.ComboTextParent = combo.Transform;
        ui.ComboAlpha = combo.GameObject.AddComponent<CanvasGroup>();
        // The combo sits near the middle of the screen, where it would otherwise catch fingers
        // meant for the camera drag area behind it.
        ui.ComboAlpha.BlocksRaycasts = false;
        ui.ComboText = HudWidgets.Line(combo, "ComboText", "", 64f, Centre, Vector2.Zero, new Vector2(600f, 90f), color: GameTheme.Orange);
        ui.ComboText.GameObject.SetActive(false);

        // The coin counter ends 32 + 104 = 136 below the top edge, so the popup at 150 appears
        // just beneath it.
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
        // The panel is only a display, so its background lets touches through to the camera drag
        // area.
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
        // The bottom offset of 268 clears the steering controls in the same corner: the wheel's
        // grip area, the tallest of them, reaches 28 + 230 = 258.
        frame.RectTransform!.Place(BottomLeft, new Vector2(32f, 268f), new Vector2(320f, 320f));
        RectTransform window = UiFactory.Element(frame, "MinimapWindow").Stretch(8f, 8f, 8f, 8f);
        window.GameObject.AddComponent<RectMask>();
        Image ground = UiFactory.Box(window, "Ground", MapGround, 10f);
        ground.RaycastTarget = false;

        // The turning object must be the outer one. It pivots on the window's centre, where the
        // player's arrow sits, so the map turns about the player wherever the inner object has
        // been moved. With the two swapped, the map would turn about its own world origin instead.
        RectTransform rotation = UiFactory.Element(window, "MiniMapRotationObject").Place(Centre, Vector2.Zero, Vector2.Zero);
        RectTransform position = UiFactory.Element(rotation, "MiniMapPositionObject").Place(Centre, Vector2.Zero, Vector2.Zero);
        // The map is drawn at one unit per metre without scaling, so moving this object to (−200,
        // −50) brings the world point x 200, z 50 to the centre of the window.
        position.GameObject.AddComponent<CityMapGraphic>().Areas = map;
        ui.MiniMapRotationObject = rotation;
        ui.MiniMapPositionObject = position;
        // The icons get the moving map as their parent, so they can be placed in world metres and
        // follow its shifts and turns.
        BuildPursuitIcons(position, ui);
        // The arrow belongs to the window rather than the map, so it stays put while the map
        // moves, and being added last it is drawn on top.
        HudWidgets.PlayerArrow(window, "MinimapPlayer", 34f);
    }

    /// <summary>Pedals bottom-right in every mode; the steering control of the chosen mode bottom-left.</summary>
    private static void BuildDrivingControls(RectTransform panel, GameUiController ui)
    {
        // The pedals keep gaps of 20: gas ends at 40 + 190 = 230, so the brake starts at 250 from
        // the right and the handbrake at 250 from the bottom.
        DriveButton(panel, "Gas", "GAS", MobileDriveControl.Gas, 190f, BottomRight, new Vector2(-40f, 40f), GameTheme.Lime);
        DriveButton(panel, "Brake", "BRAKE", MobileDriveControl.Brake, 160f, BottomRight, new Vector2(-250f, 40f), GameTheme.Red);
        DriveButton(panel, "Handbrake", "HAND\nBRAKE", MobileDriveControl.Handbrake, 130f, BottomRight, new Vector2(-70f, 250f), GameTheme.Orange);

        // Each steering mode has a parent of its own, so a single SetActive shows or hides all of
        // its parts.
        RectTransform buttons = UiFactory.Element(panel, "TouchSteerButtons");
        DriveButton(buttons, "SteerLeft", "<", MobileDriveControl.SteerLeft, 170f, BottomLeft, new Vector2(40f, 40f), Rgba.White);
        DriveButton(buttons, "SteerRight", ">", MobileDriveControl.SteerRight, 170f, BottomLeft, new Vector2(230f, 40f), Rgba.White);

        RectTransform wheelGroup = UiFactory.Element(panel, "SteeringWheelControl");
        RectTransform wheelArea = UiFactory.Element(wheelGroup, "SteeringWheelGrip").Place(BottomLeft, new Vector2(40f, 28f), new Vector2(230f, 230f));
        // The clear image gives the steering wheel component an area to be touched; the visible
        // wheel is a separate picture inside it that ignores touches.
        wheelArea.GameObject.AddComponent<Image>().Color = Rgba.Clear;
        wheelArea.GameObject.AddComponent<TouchSteeringWheel>();
        BuildWheelPicture(wheelArea);

        RectTransform tiltGroup = UiFactory.Element(panel, "TiltControl");
        Image tilt = UiFactory.Panel(tiltGroup, "TiltBar");
        tilt.RectTransform!.Place(BottomLeft, new Vector2(40f, 60f), new Vector2(400f, 100f));
        TouchTiltBar bar = tilt.GameObject.AddComponent<TouchTiltBar>();
        HudWidgets.Caption(tilt, "TiltCaption", "TILT", TopCentre, new Vector2(0f, 34f), new Vector2(200f, 30f));
        Image knob = UiFactory.Box(tilt, "TiltKnob", GameTheme.Orange, 30f);
        // A finger landing on the knob must reach the bar beneath it, since the bar holds the
        // component.
        knob.RaycastTarget = false;
        knob.RectTransform!.Place(Centre, Vector2.Zero, new Vector2(84f, 84f));
        bar.Knob = knob.RectTransform;

        // The positions in this array stand for the modes: 0 buttons, 1 wheel, 2 tilt. Only the
        // buttons are left active below, so reordering the array changes which mode an index
        // selects.
        ui.ControlModeGroups = [buttons.GameObject, wheelGroup.GameObject, tiltGroup.GameObject];
        wheelGroup.GameObject.SetActive(false);
        tiltGroup.GameObject.SetActive(false);
        // The pedals are looked up by name among the panel's children, so these strings must match
        // the names given to DriveButton above; a mismatch fails here with a null reference while
        // the view is being built. The steering buttons are covered through their group.
        panel.GameObject.AddComponent<TouchControlsVisibility>().Controls =
            [.. new[] { "Gas", "Brake", "Handbrake" }.Select(pedal => panel.Transform.Find(pedal)!.GameObject), .. ui.ControlModeGroups.OfType<GameObject>()];
    }

    private static void DriveButton(Component parent, string name, string label, MobileDriveControl control, float size, Vector2 anchor, Vector2 position, Rgba accent)
    {
        // Labels of up to two characters, here the arrows "<" and ">", are drawn at 72; words such
        // as "GAS" drop to 28 so that they fit the circle.
        Button button = HudWidgets.RoundButton(parent, name, label, size, anchor, position, label.Length > 2 ? 28f : 72f);
        button.GetComponentInChildren<Text>()!.Color = accent;
        button.GameObject.AddComponent<MobileDriveButton>().Control = control;
    }

    /// <summary>A wheel rim with three spokes and a top marker, turned by <see cref="SteerWheel"/> to mirror the steering.</summary>
    private static void BuildWheelPicture(RectTransform area)
    {
        RectTransform wheel = UiFactory.Element(area, "SteerWheel").Place(Centre, Vector2.Zero, new Vector2(210f, 210f));
        wheel.GameObject.AddComponent<SteerWheel>();
        // The radius of 105 is half the wheel's side of 210, which rounds the square into a
        // circle; the hub does the same with 28 for 56.
        Image rim = UiFactory.Box(wheel, "Rim", GameTheme.ButtonNormal, 105f);
        rim.RaycastTarget = false;
        rim.OutlineColor = Rgba.White.WithAlpha(0.85f);
        rim.OutlineWidth = 18f;
        foreach ((string name, float angle) in new[] { ("SpokeLeft", 90f), ("SpokeRight", -90f), ("SpokeDown", 180f) })
        {
            // The arm is a point at the wheel's centre that carries the rotation, so the spoke
            // offset inside it swings around the hub. An angle of 90° turns the arm's up direction
            // to the left, −90° to the right and 180° down.
            RectTransform arm = UiFactory.Element(wheel, name).Place(Centre, Vector2.Zero, Vector2.Zero);
            arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            Image spoke = UiFactory.Box(arm, "Spoke", Rgba.White.WithAlpha(0.85f), 6f);
            spoke.RaycastTarget = false;
            // Centred 50 along the arm and 100 long, the spoke runs from the wheel's centre to
            // 100, just inside the outer radius of 105.
            spoke.RectTransform!.Place(Centre, new Vector2(0f, 50f), new Vector2(16f, 100f));
        }
        // Created after the spokes so that it covers the point where their inner ends meet.
        Image hub = UiFactory.Box(wheel, "Hub", GameTheme.Orange, 28f);
        hub.RaycastTarget = false;
        hub.RectTransform!.Place(Centre, Vector2.Zero, new Vector2(56f, 56f));
        Image marker = UiFactory.Box(wheel, "TopMarker", GameTheme.Orange, 4f);
        marker.RaycastTarget = false;
        marker.RectTransform!.Place(TopCentre, new Vector2(0f, -2f), new Vector2(22f, 20f));
    }
}
