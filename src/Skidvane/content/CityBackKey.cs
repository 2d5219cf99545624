using Skidvane.Core;
using Skidvane.Options;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Escape (the back key) in the city steps back one screen: it closes the big map, resumes from the pause panel,
/// and otherwise opens the pause panel. Leaving for the garage is the pause panel's garage button. While a
/// full-screen advert covers the game, the advert has the screen and the key does nothing here.
/// </summary>
public sealed class CityBackKey : Component
{
    protected override void Update()
    {
        if (!Input.BackKeyDown || GameUiController.instance is not { } hud) return;
        if (GameEngine.Current.Services.Find<SimulatedAdsNetwork>() is { Showing: not null }) return;
        if (OptionsPanel.Find() is { IsOpen: true }) return; // the settings panel takes the key itself
        if (IsOpen(hud.MapBigPanel)) hud.MapBigPanelOpenClose(false);
        else if (IsOpen(hud.PausePanel)) hud.ResumeGame();
        else if (!IsOpen(hud.FinalPanel) && !IsOpen(hud.LoadingPanel)) hud.PauseButton();
    }

    private static bool IsOpen(GameObject? panel) => panel is { ActiveInHierarchy: true };
}
