using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Services;

namespace Skidvane.Menu;

/// <summary>
/// The menu of scene 0. At the first start of the process it asks for consent to personalised adverts (until the
/// player agrees), shows a splash while the first interstitial loads, then hands over to the main menu, which lives
/// on the garage controller's panels in front of the player's car. From there the player opens the about,
/// promotion, quit and (after the hidden gesture) developer screens, and Play loads the city behind the loading
/// screen. The back key steps back per screen.
/// This file holds the screens, the back key and the small menu actions; the consent and splash, and the loading
/// of the city, are the other parts of the class.
/// </summary>
public sealed partial class MenuTavo : Component
{
    public const string MenuScreen = "Menu";
    public const string AboutScreen = "About";
    public const string DebugScreen = "Debug";
    public const string SplashScreen = "SplashLoading";
    public const string PubScreen = "Pub";
    public const string ConsentScreen = "AdUnpersonalised";
    public const string LoadingScreen = "Loading";
    public const string QuitScreen = "Quit";

    /// <summary>The screen shown now (one of the names above; another name shows nothing but is kept).</summary>
    public string StepDraw = "";

    /// <summary>The promotion content and the quit buttons of the shared promotion and quit screen.</summary>
    public GameObject? uiPubIas, uiPubQuit;

    public GameObject? uiAbout, uiDebug, uiPub, uiAdUnpersonalised, uiSplashLoading, uiLoading;

    private GarageController? Garage => Partners.Required<GarageController>(this);

    /// <summary>The ads controller, when the run has one.</summary>
    private static IMenuAds? Ads => Partners.Optional<IMenuAds>();

    protected override void Start()
    {
        // The menu scene was loaded before in this process (back from the city): straight to the menu.
        if (Config.MenuOnce)
        {
            SelectUi(MenuScreen);
            ShowInterstitial();
            return;
        }
        Config.MenuOnce = true;
        // Asked again at every launch until the player agrees.
        if (StoredConsent == 1) StartCoroutine(SplashInitAds());
        else SelectUi(ConsentScreen);
    }

    protected override void Update()
    {
        if (Input.BackKeyDown) BackKey();
        if (countLoading > 0f) StepLoadingWait();
    }

    /// <summary>Shows one screen and hides the others, the garage's panels included.</summary>
    public void SelectUi(string ui)
    {
        foreach (GameObject? screen in new[] { uiAbout, uiDebug, uiPub, uiAdUnpersonalised, uiSplashLoading, uiLoading }) screen?.SetActive(false);
        GarageController? garage = Garage;
        garage?.HideAllPanel();
        switch (ui)
        {
            case MenuScreen:
                garage?.StartMe();
                garage?.MainMenuPanel?.SetActive(true);
                garage?.CoinPanel?.SetActive(true);
                break;
            case AboutScreen:
                uiAbout?.SetActive(true);
                break;
            case DebugScreen:
                uiDebug?.SetActive(true);
                break;
            case SplashScreen:
                uiSplashLoading?.SetActive(true);
                break;
            case PubScreen:
                ShowPub(promotion: true);
                break;
            case ConsentScreen:
                uiAdUnpersonalised?.SetActive(true);
                break;
            case LoadingScreen:
                uiLoading?.SetActive(true);
                break;
            case QuitScreen:
                ShowPub(promotion: false);
                break;
        }
        StepDraw = ui;
    }

    private void ShowPub(bool promotion)
    {
        uiPubIas?.SetActive(promotion);
        uiPubQuit?.SetActive(!promotion);
        uiPub?.SetActive(true);
    }

    /// <summary>
    /// The back key: from the main menu's own view it asks whether to quit (inside the garage's panels it only
    /// clicks); on the loading screen it gives up the load; the consent and splash screens ignore it; every other
    /// screen goes back to the menu. A full-screen advert keeps the key for itself.
    /// </summary>
    private void BackKey()
    {
        if (GameEngine.Current.Services.Find<SimulatedAdsNetwork>() is { Showing: not null }) return;
        switch (StepDraw)
        {
            case MenuScreen:
                if (Garage is { } garage && garage.TargetTransform is not null && garage.TargetTransform == garage.CameraMainMenu) SelectUi(QuitScreen);
                ClickSound();
                break;
            case LoadingScreen:
                OnClickPlayAbort();
                break;
            case ConsentScreen:
            case SplashScreen:
                break;
            default:
                SelectUi(MenuScreen);
                ClickSound();
                break;
        }
    }

    /// <summary>The interstitial frequency rule of the menu and garage, on their shared counter; true when one showed.</summary>
    public bool ShowInterstitial() => Garage?.ShowInterstitial() ?? false;

    public void onClickAbout()
    {
        ClickSound();
        SelectUi(AboutScreen);
    }

    public void onClickPub()
    {
        ClickSound();
        SelectUi(PubScreen);
    }

    /// <summary>The main menu's Quit, as desktop games have: the quit screen, which asks first.</summary>
    public void onClickQuit()
    {
        ClickSound();
        SelectUi(QuitScreen);
    }

    /// <summary>The back buttons of the about, promotion and developer screens.</summary>
    public void onClickBack()
    {
        ClickSound();
        RefreshBanners();
        SelectUi(MenuScreen);
    }

    /// <summary>Quits the game; everything is saved already, the store is flushed once more on the way out.</summary>
    public void onClickQuitYes()
    {
        Settings.Save();
        Application.Quit();
    }

    public void onClickQuitNo()
    {
        ClickSound();
        SelectUi(MenuScreen);
    }

    /// <summary>The quit screen's rate button: marks the game rated (once) and opens its store page.</summary>
    public void onClickQuitRate()
    {
        ClickSound();
        StoreRating.RateOnStore();
    }

    public void onClickFB() => OpenLink(GameSettings.Current.Links.Facebook);
    public void onClickYT() => OpenLink(GameSettings.Current.Links.YouTube);
    public void onClickINSTA() => OpenLink(GameSettings.Current.Links.Instagram);

    /// <summary>The developer mode's way in, once its password was given.</summary>
    public void OnClickDebug() => SelectUi(DebugScreen);

    private void OpenLink(string link)
    {
        ClickSound();
        Application.OpenURL(link);
    }

    private void ClickSound() => Garage?.ButtonClickSound();

    /// <summary>The cross-promotion banners, when the run has them.</summary>
    private static void RefreshBanners() => Partners.Optional<IMissionBanners>()?.RefreshBanners(0, 1, false, null);
}
