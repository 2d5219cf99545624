/*
 * Builds the pause panel and the loading panel, both left inactive for others to show. The pause
 * panel is a scrim over the canvas with the window and the promotion banner as its children, so
 * switching the scrim switches all of it. Buttons call the GameUiController directly, except for
 * settings, which opens the OptionsPanel. The quality and steering buttons are also kept in arrays
 * on the controller.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Options;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The pause panel with the quality and steering choices.</summary>
public static partial class HudBuilder
{
    private static void BuildPausePanel(Canvas canvas, GameUiController ui)
    {
        Image scrim = UiFactory.Box(canvas, "PausePanel", GameTheme.Scrim);
        // The controller gets the scrim, not the window, so that hiding PausePanel removes the
        // darkening and the banner too.
        ui.PausePanel = scrim.GameObject;
        Image panel = UiFactory.Panel(scrim, "PauseWindow", new Vector2(1120f, 800f));
        HudWidgets.Line(panel, "PauseTitle", "PAUSED", GameTheme.TitleSize, TopCentre, new Vector2(0f, -36f), new Vector2(800f, 96f));

        HudWidgets.Caption(panel, "QualityCaption", "GRAPHICS QUALITY", TopCentre, new Vector2(0f, -160f), new Vector2(600f, 36f));
        // Stored from left to right as low, medium, high. Code that picks a button by index
        // depends on this order, so keep it when adding a choice.
        ui.QualityButtons =
        [
            HudWidgets.SettingButton(panel, nameof(GameUiController.LowQuality), "LOW", new Vector2(-330f, 150f), ui.LowQuality),
            HudWidgets.SettingButton(panel, nameof(GameUiController.MediumQuality), "MEDIUM", new Vector2(0f, 150f), ui.MediumQuality),
            HudWidgets.SettingButton(panel, nameof(GameUiController.HighQuality), "HIGH", new Vector2(330f, 150f), ui.HighQuality),
        ];
        HudWidgets.Caption(panel, "ControlCaption", "STEERING", TopCentre, new Vector2(0f, -330f), new Vector2(600f, 36f));
        // Same rule as for the quality buttons: buttons, wheel, tilt.
        ui.ControlButtons =
        [
            HudWidgets.SettingButton(panel, nameof(GameUiController.ButtonsControl), "BUTTONS", new Vector2(-330f, -20f), ui.ButtonsControl),
            HudWidgets.SettingButton(panel, nameof(GameUiController.WheelControl), "WHEEL", new Vector2(0f, -20f), ui.WheelControl),
            HudWidgets.SettingButton(panel, nameof(GameUiController.GyroControl), "TILT", new Vector2(330f, -20f), ui.GyroControl),
        ];

        Button garage = UiFactory.Button(panel, nameof(GameUiController.GarageOpen), "GARAGE", ui.GarageOpen, new Vector2(300f, 104f));
        // Three 300-wide buttons share the 1120-wide window: they cover 80 to 380, 410 to 710 and
        // 740 to 1040, with gaps of 30.
        garage.RectTransform!.Place(BottomLeft, new Vector2(80f, 48f), new Vector2(300f, 104f));
        Button cancel = UiFactory.Button(panel, nameof(GameUiController.CancelActiveMission), "QUIT MISSION", ui.CancelActiveMission, new Vector2(300f, 104f));
        cancel.RectTransform!.Place(BottomCentre, new Vector2(0f, 48f), new Vector2(300f, 104f));
        cancel.GetComponentInChildren<Text>()!.Color = GameTheme.Red;
        ui.CancelMissionButton = cancel.GameObject;
        // Starts hidden; the controller holds the object as CancelMissionButton, to show it when
        // there is a mission to quit.
        cancel.GameObject.SetActive(false);
        Button resume = UiFactory.Button(panel, nameof(GameUiController.ResumeGame), "RESUME", ui.ResumeGame, new Vector2(300f, 104f));
        resume.RectTransform!.Place(BottomRight, new Vector2(-80f, 48f), new Vector2(300f, 104f));
        resume.GetComponentInChildren<Text>()!.Color = GameTheme.Orange;
        Button settings = UiFactory.Button(panel, "OpenSettings", "SETTINGS", () => OptionsPanel.Open(), new Vector2(260f, 80f));
        settings.RectTransform!.Place(TopRight, new Vector2(-32f, -32f), new Vector2(260f, 80f));
        // Sits on the canvas and not on the scrim, which is switched off below, so it stays active
        // while the pause panel is hidden.
        canvas.GameObject.AddComponent<FocusAutoPause>();

        // A child of the scrim rather than of the window, because it stands beside the window and
        // is placed from the screen's edge.
        BuildPromotionBanner(scrim);

        scrim.GameObject.AddComponent<CanvasGroup>();
        scrim.GameObject.AddComponent<PanelMotion>();
        // Done last, once the whole tree is in place, so the game starts with the panel closed.
        scrim.GameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the inactive panel, leaving the caller to store it and switch it on. It belongs to
    /// the canvas, not to the pause panel, so the two show independently.
    /// </summary>
    private static GameObject BuildLoadingPanel(Canvas canvas)
    {
        Image loading = UiFactory.Box(canvas, "LoadingPanel", Rgba.FromHex("#101418"));
        HudWidgets.Line(loading, "LoadingText", "LOADING...", GameTheme.CounterSize, Centre, Vector2.Zero, new Vector2(800f, 80f));
        HudWidgets.Spinner(loading, "LoadingSpinner", 96f).Place(Centre, new Vector2(0f, -110f), new Vector2(96f, 96f));
        loading.GameObject.SetActive(false);
        return loading.GameObject;
    }
}
