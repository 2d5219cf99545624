using System.Collections;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Menu;

/// <summary>
/// The consent screen for personalised adverts, with its manage link and check box, and the splash that waits up to
/// six seconds for the first interstitial.
/// </summary>
public sealed partial class MenuTavo
{
    /// <summary>The longest the splash waits for an interstitial to load.</summary>
    public const float SplashSeconds = 6f;

    /// <summary>The check box area, shown and hidden by the manage link.</summary>
    public GameObject? personalisationCheckboxGO;

    public GameObject? personalisationAgreeTxt, personalisationDisagreeTxt;
    public GameObject? personalisationAgreeCheckboxTxt, personalisationDisagreeCheckboxTxt;
    public Toggle? personalisationToggle;

    /// <summary>The player's choice on the consent screen.</summary>
    public bool personalisationAgree = true;

    /// <summary>The consent as the ads controller holds it (read from the store when it was made), else as stored.</summary>
    private static int StoredConsent => Ads?.AdPersonalised ?? Settings.Get(SettingsKeys.AdPersonalised);

    /// <summary>The consent screen's confirm button: keeps the choice, durably, and goes on to the splash.</summary>
    public void onClickAdUnpersonalised()
    {
        if (StepDraw != ConsentScreen) return;
        int consent = personalisationAgree ? 1 : -1;
        if (Ads is { } ads) ads.AdPersonalised = consent;
        Settings.Set(SettingsKeys.AdPersonalised, consent);
        Settings.Save();
        ClickSound();
        StartCoroutine(SplashInitAds());
    }

    /// <summary>The manage link: shows or hides the check box.</summary>
    public void onClickPersonalisationManage()
    {
        personalisationCheckboxGO?.SetActive(!personalisationCheckboxGO.ActiveSelf);
        ClickSound();
    }

    /// <summary>The check box: the choice follows it, and so do the texts that say what it means.</summary>
    public void onClickPersonalisationCheckbox()
    {
        if (personalisationToggle is not null) personalisationAgree = personalisationToggle.IsOn;
        personalisationAgreeTxt?.SetActive(personalisationAgree);
        personalisationAgreeCheckboxTxt?.SetActive(personalisationAgree);
        personalisationDisagreeTxt?.SetActive(!personalisationAgree);
        personalisationDisagreeCheckboxTxt?.SetActive(!personalisationAgree);
    }

    /// <summary>
    /// The splash: it waits until an interstitial is ready or six seconds have passed; a ready one is offered by
    /// the frequency rule and counts as the run's first interstitial. Where adverts are not served one counts as
    /// ready at once, so the menu follows straight away.
    /// </summary>
    public IEnumerator SplashInitAds()
    {
        SelectUi(SplashScreen);
        float wait = SplashSeconds;
        while (wait > 0f && !InterstitialReady)
        {
            wait -= Time.DeltaTime;
            yield return null;
        }
        if (Ads is { } ads && ads.isloadingInterstitial())
        {
            ShowInterstitial();
            ads.FirstInt = true;
        }
        SelectUi(MenuScreen);
    }

    /// <summary>Without an ads controller there is nothing to wait for.</summary>
    private static bool InterstitialReady => Ads?.isloadingInterstitial() ?? true;
}
