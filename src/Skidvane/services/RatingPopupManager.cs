using System.Collections;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Services;

/// <summary>
/// Asks for a store rating once per installation through the store's in-app review service: it prepares a review
/// request when the game starts and shows the card when the menu asks (at the end of the loading screen), or as
/// soon as the request is ready if the menu asked first. After one launch that succeeded it never asks again. It
/// lives on the services object, once per process.
/// Where there is no store (the desktop) the service answers every call as unavailable: nothing is prepared or
/// shown, with an information line rather than an error, since nothing went wrong.
/// </summary>
public sealed class RatingPopupManager : Component
{
    public static RatingPopupManager? instance => SingleInstance.Of<RatingPopupManager>();

    /// <summary>The review card was shown on this installation ("rate_prompted" is 1).</summary>
    public bool hasSeenRatePrompt;

    public IReviewManager? androidReviewManager;

    /// <summary>The prepared review request, until it is launched.</summary>
    public ReviewInfo? androidReviewInfo;

    /// <summary>The menu asked for the card before the request was ready.</summary>
    public bool isWaitingToShowAndroidRatePrompt;

    /// <summary>A prepared request waits to be shown.</summary>
    public bool isAndroidReviewPromptReadyToShow;

    protected override void Awake()
    {
        if (!SingleInstance.Register(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        androidReviewManager = ReviewSdk.CreateManager();
    }

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        hasSeenRatePrompt = Settings.Get(SettingsKeys.RatePrompted) == 1;
        if (!hasSeenRatePrompt) StartCoroutine(DoRequestAndroidInAppReviewFlow());
    }

    /// <summary>Shows the card now if a request is ready, otherwise as soon as one is.</summary>
    public void ShowRatePrompt()
    {
        if (isAndroidReviewPromptReadyToShow) StartCoroutine(DoLaunchAndroidInAppReviewFlow());
        else isWaitingToShowAndroidRatePrompt = true;
    }

    public void OnAndroidInAppReviewReady()
    {
        if (isWaitingToShowAndroidRatePrompt) StartCoroutine(DoLaunchAndroidInAppReviewFlow());
        else isAndroidReviewPromptReadyToShow = true;
    }

    /// <summary>Prepares a review request; a failure is not retried in this run.</summary>
    public IEnumerator DoRequestAndroidInAppReviewFlow()
    {
        if (androidReviewManager is null) yield break;
        ReviewOperation request = androidReviewManager.RequestReviewFlow();
        yield return request;
        if (!request.Succeeded || request.Result is null)
        {
            Report("preparing a review", request.Error);
            yield break;
        }
        androidReviewInfo = request.Result;
        OnAndroidInAppReviewReady();
    }

    /// <summary>Shows the card with the prepared request; a launch that succeeded counts as shown, for good.</summary>
    public IEnumerator DoLaunchAndroidInAppReviewFlow()
    {
        isWaitingToShowAndroidRatePrompt = false;
        // Taken at once: a second request while this launch runs finds nothing to launch.
        ReviewInfo? info = androidReviewInfo;
        androidReviewInfo = null;
        if (androidReviewManager is null || info is null) yield break;
        ReviewOperation launch = androidReviewManager.LaunchReviewFlow(info);
        yield return launch;
        isAndroidReviewPromptReadyToShow = false;
        if (!launch.Succeeded)
        {
            Report("showing the review card", launch.Error);
            yield break;
        }
        hasSeenRatePrompt = true;
        Settings.Set(SettingsKeys.RatePrompted, 1);
        Settings.Save();
    }

    private static void Report(string what, ReviewErrorCode error)
    {
        if (error == ReviewErrorCode.ServiceUnavailable) Log.Info($"Rating prompt: no in-app review service here ({error}); nothing is shown.");
        else Log.Error($"Rating prompt: {what} failed: {error}");
    }
}
