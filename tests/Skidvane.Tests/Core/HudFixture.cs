/*
 * Builds on a single canvas the HUD widgets that the car's logic writes to, and returns the
 * GameUiController that holds them. Parents are created before the labels placed in them, and the
 * controller is attached only when its references are filled in. A UIManager joins it on the same
 * canvas object, so both are present when Build returns.
 */
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Tests.Core;

/// <summary>The HUD widgets that the car's logic drives, on one canvas, with the interface hub and its count sound.</summary>
public static class HudFixture
{
    public static GameUiController Build()
    {
        Canvas canvas = UiFactory.Canvas("HUD");
        RectTransform comboParent = UiFactory.Element(canvas, "ComboParent");
        RectTransform popupParent = UiFactory.Element(canvas, "PopupParent");
        RectTransform driftPanel = UiFactory.Element(canvas, "DriftPanel");
        Text combo = UiFactory.Label(comboParent, "Combo", "");
        Text popup = UiFactory.Label(popupParent, "Popup", "");
        RectTransform loading = UiFactory.Element(canvas, "Loading");
        // The loading panel starts hidden; the other elements are left as the factory makes them.
        loading.GameObject.SetActive(false);
        // The initialiser is evaluated before AddComponent runs, so the controller already has its
        // widgets when it is attached and its start-up code cannot meet a half-filled HUD.
        var hud = canvas.GameObject.AddComponent(new GameUiController
        {
            TotalCoinTextInGame = UiFactory.Label(canvas, "Coins", ""),
            LevelTextInGame = UiFactory.Label(canvas, "Level", ""),
            ComboText = combo,
            ComboAlpha = combo.GameObject.AddComponent<CanvasGroup>(),
            ComboTextParent = comboParent.Transform,
            PopupCoinText = popup,
            PopupCoinAlpha = popup.GameObject.AddComponent<CanvasGroup>(),
            PopupCoinTextParent = popupParent.Transform,
            DriftSliderPanel = driftPanel.GameObject,
            DriftText = UiFactory.Label(driftPanel, "DriftText", "0"),
            DriftXText = UiFactory.Label(driftPanel, "DriftX", ""),
            DriftSlider = UiFactory.Slider(driftPanel, "DriftSlider"),
            FlashEffect = UiFactory.Element(canvas, "Flash").GameObject.AddComponent<CanvasGroup>(),
            GameMainAudioSources = canvas.GameObject.AddComponent<AudioSource>(),
            PassNearSound = ClipLibrary.Current.Get(GameSounds.EngineLow),
            RacePointEnterSound = ClipLibrary.Current.Get(GameSounds.EngineLow),
            LoadingPanel = loading.GameObject,
            RaceAcceptText = UiFactory.Label(canvas, "AcceptText", "RACE ACCEPTING"),
            RaceAcceptSlider = UiFactory.Slider(canvas, "AcceptSlider", 0f, 2f),
        });
        // This adds a second AudioSource to the canvas object, so the count sound does not share a
        // source with GameMainAudioSources.
        canvas.GameObject.AddComponent(new UIManager { audioIncrement = canvas.GameObject.AddComponent<AudioSource>() });
        return hud;
    }
}
