/*
 * Builds the panels a mission passes through and hands their parts to the GameUiController, which
 * fills and shows them. BuildReadyPanel makes the ready panel, the countdown text over the road
 * and the accept bar; BuildResultPanel makes the result panel with its reward, level, rating and
 * continue parts. Texts that depend on the mission start empty, and the panels and the accept bar
 * start inactive. Both methods use CountdownOverlay to lay a sweep over their main button.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The mission panels: the accept bar, the ready panel, the mission information and the result panel.</summary>
public static partial class HudBuilder
{
    /// <summary>
    /// The countdown text and the accept bar are children of the canvas, not of the ready panel, so
    /// they can show while that panel is hidden.
    /// </summary>
    private static void BuildReadyPanel(Canvas canvas, GameUiController ui)
    {
        Image ready = UiFactory.Panel(canvas, "RaceReadyPanel", new Vector2(820f, 560f));
        // Right of the middle, below the top counters: the left of the screen is the banner advert's during the intro.
        ready.RectTransform!.Place(TopRight, new Vector2(-40f, -146f), new Vector2(820f, 560f));
        ready.Color = GameTheme.Panel.WithAlpha(0.94f);
        ui.RaceReadyPanel = ready.GameObject;
        // One group over the whole panel lets the controller fade the background, texts and button
        // together.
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
        // The object takes its name from the handler through nameof, so renaming the method
        // renames the button object too.
        Button go = UiFactory.Button(ready, nameof(GameUiController.RaceReadyButton), "READY", ui.RaceReadyButton, new Vector2(360f, 104f));
        go.RectTransform!.Place(BottomCentre, new Vector2(0f, 32f), new Vector2(360f, 104f));
        // Must follow the Place call above, because the overlay copies the button's rectangle as
        // it is at this moment.
        ui.ReadyCountdownSlider = CountdownOverlay(go, "ReadyCountdownSlider");
        ready.GameObject.SetActive(false);

        // The countdown stands over the road after the ready panel has gone, clear below the instruction box: 3, 2, 1, GO!
        ui.RaceCountdownText = HudWidgets.Line(canvas, "RaceCountdownText", "", 160f, Centre, new Vector2(0f, -20f), new Vector2(600f, 220f), color: GameTheme.Orange);

        // The accept bar fills while the car waits in a mission zone.
        // Its caption belongs to the bar, so the two show and hide together.
        ui.RaceAcceptSlider = UiFactory.Slider(canvas, "RaceAcceptSlider", max: AcceptBarSeconds, size: new Vector2(560f, 28f));
        ui.RaceAcceptSlider.RectTransform!.Place(BottomCentre, new Vector2(0f, 220f), new Vector2(560f, 28f));
        // The positive y lifts the caption above the bar's top edge.
        ui.RaceAcceptText = HudWidgets.Line(ui.RaceAcceptSlider, "RaceAcceptText", "RACE ACCEPTING", GameTheme.BodySize, TopCentre, new Vector2(0f, 48f), new Vector2(600f, 40f));
        ui.RaceAcceptSlider.GameObject.SetActive(false);
    }

    /// <summary>
    /// The controller's colour and handlers are read while building, so ui must exist and carry its
    /// MissionCompleteColor before this call.
    /// </summary>
    private static void BuildResultPanel(Canvas canvas, GameUiController ui)
    {
        Image result = UiFactory.Panel(canvas, "FinalPanel", new Vector2(960f, 760f));
        result.Color = GameTheme.Panel.WithAlpha(0.94f);
        ui.FinalPanel = result.GameObject;
        ui.FinalPanelAlpha = result.GameObject.AddComponent<CanvasGroup>();
        // The header strip starts in the mission-complete colour and is kept on the controller, so
        // that it can be recoloured for another outcome.
        ui.FinalPanelImage = UiFactory.Box(result, "FinalPanelImage", ui.MissionCompleteColor, GameTheme.CornerRadius);
        ui.FinalPanelImage.RectTransform!.Place(TopCentre, Vector2.Zero, new Vector2(960f, 140f));
        // A child of the header strip, so it stays centred on it.
        ui.MissionStatusText = HudWidgets.Line(ui.FinalPanelImage, "MissionStatusText", "", GameTheme.TitleSize, Centre, Vector2.Zero, new Vector2(900f, 120f));
        ui.FinalMissionScoreText = HudWidgets.Line(result, "FinalMissionScoreText", "", GameTheme.ButtonTextSize, TopCentre, new Vector2(0f, -170f), new Vector2(880f, 50f));

        HudWidgets.CoinIcon(result, "RewardCoin", 64f).Place(TopCentre, new Vector2(-150f, -250f), new Vector2(64f, 64f));
        ui.FinalRewardText = HudWidgets.Line(result, "FinalRewardText", "", GameTheme.CounterSize, TopCentre, new Vector2(40f, -244f), new Vector2(300f, 76f),
            TextAlignment.MiddleLeft, GameTheme.Orange);
        HudWidgets.Caption(result, "BalanceCaption", "BALANCE", TopCentre, new Vector2(-130f, -340f), new Vector2(200f, 40f), TextAlignment.MiddleRight);
        ui.TotalCoinTextFinal = HudWidgets.Line(result, "TotalCoinTextFinal", "", GameTheme.ButtonTextSize, TopCentre, new Vector2(120f, -340f), new Vector2(260f, 40f),
            TextAlignment.MiddleLeft);

        ui.LevelText = HudWidgets.RankBadge(result, "LevelBadge", 80f);
        // RankBadge returns the text inside the badge, so its holder is looked up and placed
        // instead; moving the text alone would leave the badge behind. The badge spans 400 to 480
        // below the panel's top and the slider 426 to 454, so both centre on 440.
        HudWidgets.HolderOf(ui.LevelText).Place(TopLeft, new Vector2(80f, -400f), new Vector2(80f, 80f));
        ui.LevelSlider = UiFactory.Slider(result, "LevelSlider", size: new Vector2(660f, 28f));
        ui.LevelSlider.RectTransform!.Place(TopLeft, new Vector2(200f, -426f), new Vector2(660f, 28f));

        Button doubleReward = UiFactory.Button(result, nameof(GameUiController.OnClick_WatchVideo), "WATCH VIDEO  x2", ui.OnClick_WatchVideo, new Vector2(420f, 104f));
        // The bottom row fits the 960-wide panel: this button covers 48 to 468 from the left and
        // CONTINUE 532 to 912, leaving 64 between them.
        doubleReward.RectTransform!.Place(BottomLeft, new Vector2(48f, 40f), new Vector2(420f, 104f));
        doubleReward.GetComponentInChildren<Text>()!.Color = GameTheme.Lime;
        ui.DoubleRewardGO = doubleReward.GameObject;
        // Hidden on its own account, so showing the result panel does not bring up the offer; the
        // controller has to activate it through DoubleRewardGO.
        doubleReward.GameObject.SetActive(false);

        Button next = UiFactory.Button(result, nameof(GameUiController.RaceFinishContinueButton), "CONTINUE", ui.RaceFinishContinueButton, new Vector2(380f, 104f));
        next.RectTransform!.Place(BottomRight, new Vector2(-48f, 40f), new Vector2(380f, 104f));
        // As with the ready button, the overlay is made only once the button has been placed.
        ui.ContinueCountdownSlider = CountdownOverlay(next, "ContinueCountdownSlider");

        Image rate = UiFactory.Panel(result, "RateWonPanel");
        // Its lower edge at 170 clears the button row, which ends at 40 + 104 = 144.
        rate.RectTransform!.Place(BottomCentre, new Vector2(0f, 170f), new Vector2(860f, 120f));
        HudWidgets.Line(rate, "RateQuestion", "Enjoying the ride? Rate us!", GameTheme.BodySize, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(340f, 60f),
            TextAlignment.MiddleLeft);
        Button rateYes = UiFactory.Button(rate, nameof(GameUiController.RateWonGame), "RATE", ui.RateWonGame, new Vector2(200f, 96f));
        // Both buttons hang from the right edge: LATER covers 16 to 216 inwards and RATE starts at
        // 236, a gap of 20.
        rateYes.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-236f, 0f), new Vector2(200f, 96f));
        Button rateNo = UiFactory.Button(rate, nameof(GameUiController.DontRateWonGame), "LATER", ui.DontRateWonGame, new Vector2(200f, 96f));
        rateNo.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(200f, 96f));
        ui.RateWonPanel = rate.GameObject;
        // Inactive separately from the result panel, so the rating question appears only when
        // RateWonPanel is activated as well.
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
        // The button must already have a parent with a RectTransform. Being created after the
        // button, the overlay comes later among the siblings and so lies above it. Hiding only the
        // button leaves the overlay standing.
        Image overlay = UiFactory.Box(target.Transform.Parent!.GetComponent<RectTransform>()!, name, Rgba.White.WithAlpha(0.18f), GameTheme.CornerRadius);
        RectTransform rect = overlay.RectTransform!;
        // The rectangle is copied once, not followed: moving or resizing the button later leaves
        // the overlay where it was.
        rect.AnchorMin = target.AnchorMin;
        rect.AnchorMax = target.AnchorMax;
        rect.Pivot = target.Pivot;
        rect.AnchoredPosition = target.AnchoredPosition;
        rect.SizeDelta = target.SizeDelta;
        overlay.FillMethod = FillMethod.Horizontal;
        // Starts full and covers the whole button; at 0.25 only a quarter of the width remains
        // covered.
        overlay.FillAmount = 1f;
        return overlay;
    }
}
