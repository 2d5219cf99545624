using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Menu;

/// <summary>
/// The hidden way into the developer panel: twenty taps while the activator is enabled open a masked password
/// prompt; the right password (a setting) shows the panel. Wrong passwords are limited for the life of the
/// activator: after more than the allowed number, every further twentieth tap only says so. The panel's tools ask
/// the ads network for its mediation test and reset the whole save.
/// </summary>
public sealed class DebugActivator : Component
{
    public const string TooManyToast = "Too many incorrect passwords! Restart the app";
    public const string Placeholder = "Enter developer mode password..";

    public MenuTavo? myMenu;
    public int TapsToPrompt = 20;
    public int PasswordAttemptsPerSession = 3;
    public int TotalTaps;
    public int PasswordAttempts;

    /// <summary>The open password prompt, if any.</summary>
    public KeyboardPrompt? Keyboard;

    private bool Refused => PasswordAttempts > PasswordAttemptsPerSession;

    protected override void OnEnable() => TotalTaps = 0;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && ++TotalTaps >= TapsToPrompt)
        {
            if (Refused) Config.myToast?.showToast(TooManyToast);
            else Keyboard = OnScreenKeyboard.Open("", masked: true, placeholder: Placeholder);
            TotalTaps = 0;
        }
        if (Refused || Keyboard is not { } prompt || prompt.IsVisible) return;
        // A cancelled prompt is neither counted nor accepted.
        if (prompt.Status == KeyboardStatus.Done)
        {
            if (prompt.Text == GameSettings.Current.DeveloperPassword) myMenu?.OnClickDebug();
            else PasswordAttempts++;
        }
        Keyboard = null;
    }

    /// <summary>The developer panel's request for the ads network's mediation test.</summary>
    public void OnClickMediationTest() => Partners.Optional<IMenuAds>()?.ShowMediationTestSuite();

    /// <summary>Deletes everything the store holds, the first-launch marks too, and quits: the next start is a first launch.</summary>
    public void OnClickResetAll()
    {
        Settings.DeleteAll();
        Settings.Save();
        Log.Info("Developer mode: the saved game was reset.");
        Application.Quit();
    }
}
