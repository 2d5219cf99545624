using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Options;

/// <summary>
/// In the city, opens the pause panel when the window loses focus, unless the player turned that off; the game
/// stays paused until the player resumes. Nothing happens while another panel already holds the game.
/// </summary>
public sealed class FocusAutoPause : Component
{
    protected override void OnEnable() => Application.FocusChanged += OnFocusChanged;

    protected override void OnDisable() => Application.FocusChanged -= OnFocusChanged;

    private void OnFocusChanged(bool focused)
    {
        PlayerOptionsService options = PlayerOptionsService.Current;
        if (focused || !options.Options.AutoPause || options.Unattended) return;
        if (GameUiController.instance is not { } hud || !IsOpen(hud.GameUiPanel)) return;
        if (IsOpen(hud.PausePanel) || IsOpen(hud.FinalPanel) || IsOpen(hud.LoadingPanel) || IsOpen(hud.MapBigPanel)) return;
        hud.PauseButton();
    }

    private static bool IsOpen(GameObject? panel) => panel is { ActiveInHierarchy: true };
}
