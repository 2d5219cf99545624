/*
 * Lays out the menu that leads to the customisation panels, and the panel for paid performance
 * steps. BuildHub makes its buttons from a table that pairs each name and label with the
 * controller method to run. BuildPerformance calls PerformanceRow once per rating and unpacks each
 * RatingControls into the controller's members, through which bars, lights and level texts can
 * later be updated. Both methods leave their panels hidden.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The customisation hub and the performance panel.</summary>
public static partial class GarageUi
{
    private static void BuildHub(Canvas canvas, GarageController garage)
    {
        RectTransform panel = Screen(canvas, "UpgradePanel");
        garage.UpgradePanel = panel.GameObject;
        // Added first, so the title and buttons made after it lie on top and stay clickable.
        garage.ctrlCenterPadUpgrade = DragPad(panel, "HubDragPad");
        HudWidgets.Line(panel, "HubTitle", "TUNE & STYLE", GameTheme.CounterSize, TopLeft, new Vector2(96f, -60f), new Vector2(700f, 80f), TextAlignment.MiddleLeft);
        HudWidgets.Line(panel, "HubHint", "Drag to turn the camera round your car.", GameTheme.BodySize, TopLeft, new Vector2(100f, -140f), new Vector2(700f, 40f),
            TextAlignment.MiddleLeft, GameTheme.Grey, FontFace.Regular);
        (string Name, string Label, Action Open)[] entries =
        [
            (nameof(GarageController.CarSetupButton), "PERFORMANCE", garage.CarSetupButton),
            (nameof(GarageController.PaintButton), "PAINT", garage.PaintButton),
            (nameof(GarageController.WheelButton), "WHEELS", garage.WheelButton),
            (nameof(GarageController.CamberButton), "CAMBER", garage.CamberButton),
            (nameof(GarageController.SpoilerButton), "SPOILER", garage.SpoilerButton),
            (nameof(GarageController.NeonButton), "NEON", garage.NeonButton),
            (nameof(GarageController.PlateButton), "PLATE", garage.PlateButton),
        ];
        for (int i = 0; i < entries.Length; i++)
        {
            // Rows are 112 apart and 96 high, which leaves gaps of 16. Seven entries run from 300
            // down to -372; an eighth would end at -532, just 8 above the edge of a 1080-high
            // screen.
            Button button = Action(panel, entries[i].Name, entries[i].Label, entries[i].Open, Right, new Vector2(-Margin, 300f - i * 112f), new Vector2(380f, 96f));
            // Goes by position, so moving another entry to the top of the table moves the
            // highlight to it.
            if (i == 0) button.GetComponentInChildren<Text>()!.Color = GameTheme.Orange;
        }
        Back(panel, nameof(GarageController.BackToMenuFromUpgradeButton), garage.BackToMenuFromUpgradeButton);
        panel.GameObject.SetActive(false);
    }

    /// <summary>Three ratings, each with its bar, five level lights, its level and the button for the next paid step.</summary>
    private static void BuildPerformance(Canvas canvas, GarageController garage)
    {
        RectTransform panel = Screen(canvas, "CarSetupPanel");
        garage.CarSetupPanel = panel.GameObject;
        Image window = UiFactory.Panel(panel, "PerformanceWindow", new Vector2(880f, 640f));
        window.RectTransform!.Place(Right, new Vector2(-Margin, -30f), new Vector2(880f, 640f));
        HudWidgets.Line(window, "PerformanceTitle", "PERFORMANCE", GameTheme.CounterSize, TopLeft, new Vector2(32f, -28f), new Vector2(600f, 70f), TextAlignment.MiddleLeft);
        // Formatted once during the build and not handed to the controller, so the step price must
        // be set beforehand.
        HudWidgets.Caption(window, "PerformancePrice", Utils.FormatCoins(garage.CarSetupUpgradePrice) + " A STEP", TopRight, new Vector2(-32f, -44f),
            new Vector2(300f, 40f), TextAlignment.MiddleRight);

        // SpeedUpgradeButton is the method a click runs, while SpeedUpgadeButton, spelled without
        // the r, is the member that receives the button object. The brake and handling pairs
        // follow the same pattern.
        RatingControls speed = PerformanceRow(window, 0, "SPEED", nameof(GarageController.SpeedUpgradeButton), garage.SpeedUpgradeButton);
        RatingControls brake = PerformanceRow(window, 1, "BRAKE", nameof(GarageController.BrakeUpgradeButton), garage.BrakeUpgradeButton);
        RatingControls handling = PerformanceRow(window, 2, "HANDLING", nameof(GarageController.HandlingUpgradeButton), garage.HandlingUpgradeButton);
        (garage.UpgradeCarSpeed, garage.SpeedUpgradeLevel, garage.SpeedLevelText, garage.SpeedUpgadeButton) = speed;
        (garage.UpgradeCarBrake, garage.BrakeUpgradeLevel, garage.BrakeLevelText, garage.BrakeUpgadeButton) = brake;
        (garage.UpgradeCarHanling, garage.HandlingUpgradeLevel, garage.HanlingLevelText, garage.HandlingUpgadeButton) = handling;

        Back(panel, nameof(GarageController.BackToUpgradeButton), garage.BackToUpgradeButton);
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Unpacked by position, so the order here must match the three assignments in
    /// BuildPerformance.
    /// </summary>
    private sealed record RatingControls(Image Bar, GameObject[] Levels, Text LevelText, GameObject Button);

    /// <summary>
    /// Builds one rating's widgets straight onto the window, without a container of their own; the
    /// name prefix keeps the three rows' labels, bars and sockets apart.
    /// </summary>
    private static RatingControls PerformanceRow(Component window, int row, string name, string buttonName, Action upgrade)
    {
        // Rows start at -130, -298 and -466. The lowest part of the last row, its lights, ends at
        // -592, inside the 640-high window.
        float y = -130f - row * 168f;
        HudWidgets.Line(window, name + "Label", name, GameTheme.ButtonTextSize, TopLeft, new Vector2(32f, y), new Vector2(260f, 44f), TextAlignment.MiddleLeft);
        Text level = HudWidgets.Line(window, name + "LevelText", "LVL1", GameTheme.ButtonTextSize, TopLeft, new Vector2(300f, y), new Vector2(140f, 44f),
            TextAlignment.MiddleLeft, GameTheme.Orange);
        Image bar = Bar(window, name + "Bar", TopLeft, new Vector2(32f, y - 60f), new Vector2(420f, 26f));
        var lights = new GameObject[5];
        for (int i = 0; i < lights.Length; i++)
        {
            Image socket = UiFactory.Box(window, name + "Socket" + i, Rgba.FromHex("#FFFFFF", 0.14f), 6f);
            socket.RaycastTarget = false;
            // Sockets are 38 wide at steps of 50, so the five run from 32 to 270, under the
            // 420-wide bar.
            socket.RectTransform!.Place(TopLeft, new Vector2(32f + i * 50f, y - 104f), new Vector2(38f, 22f));
            Image lit = UiFactory.Box(socket, "Level" + i, GameTheme.Lime, 6f);
            lit.RaycastTarget = false;
            // Only the lit part is returned. Hiding it leaves the dim socket visible as an
            // unreached level; all five start lit, so the controller has to set them.
            lights[i] = lit.GameObject;
        }
        Button button = Action(window, buttonName, "UPGRADE", upgrade, TopRight, new Vector2(-32f, y - 20f), new Vector2(280f, 100f));
        button.GetComponentInChildren<Text>()!.Color = GameTheme.Orange;
        // The button goes back as its GameObject, so the controller can show or hide it as a
        // whole.
        return new RatingControls(bar, lights, level, button.GameObject);
    }
}
