namespace Skidvane.Menu;

/// <summary>
/// What the menu and the developer mode ask of the ads controller, in its own names: the consent to personalised
/// adverts, the first-interstitial flag, whether an interstitial is ready, the banner of the loading screen and the
/// mediation test. The menu finds it among the engine's services and does without it.
/// </summary>
public interface IMenuAds
{
    /// <summary>1 agreed to personalised adverts, -1 declined, 0 not asked yet.</summary>
    int AdPersonalised { get; set; }

    /// <summary>Whether the first interstitial opportunity since the game started has been used.</summary>
    bool FirstInt { get; set; }

    /// <summary>True when an interstitial is loaded and ready to show; always true where adverts are not served.</summary>
    bool isloadingInterstitial();

    void showAd();
    void hideAd();
    void ShowMediationTestSuite();
}
