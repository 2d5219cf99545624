using System.Numerics;
using Skidvane.Ads;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Promo;
using Skidvane.Services;

namespace Skidvane.Content;

/// <summary>
/// The services object "ThirdParty" that the city creates when the process has none: it survives scene loads and
/// carries the platform services (the ads controller, with the simulated adverts when the simulated network serves
/// them, the toast manager and the rating prompt), the toast each message is copied from, and the cover under
/// interstitials.
/// </summary>
public static class ServiceTemplates
{
    public static Template ThirdParty { get; } = new(Core.UIManager.ServicesName, BuildThirdParty);

    public static Template Toast { get; } = new("Toast", BuildToast);

    public static Template LoadingAds { get; } = new("LoadingAds", BuildLoadingAds);

    /// <summary>The unit identifiers of the ads network, one per format; the rewarded interstitial shares the rewarded video's.</summary>
    public const string BannerUnit = "skidvane/banner-mrec";
    public const string InterstitialUnit = "skidvane/interstitial";
    public const string RewardedUnit = "skidvane/rewarded";

    private static GameObject BuildThirdParty()
    {
        var root = new GameObject(Core.UIManager.ServicesName);
        root.AddComponent(new AdmobController
        {
            adBannerId = BannerUnit,
            adIntId = InterstitialUnit,
            adRewardVideo = RewardedUnit,
            adRewardIntVideo = RewardedUnit,
            LoadingAdsTemplate = LoadingAds,
        });
        if (AdsSdk.Network is SimulatedAdsNetwork simulated) SimulatedAdPanels.Build(root.Transform, simulated);
        var toasts = new GameObject("ToastManager", root.Transform);
        AudioSource reward = toasts.AddComponent<AudioSource>();
        reward.IgnoreListenerPause = true;
        if (ClipLibrary.Current.TryGet(GameSounds.CoinTick, out AudioClip clip)) reward.Clip = clip;
        ToastManager manager = toasts.AddComponent<ToastManager>();
        manager.ToastTemplate = Toast;
        manager.audioIAP = reward;
        new GameObject("RatingPopupManager", root.Transform).AddComponent<RatingPopupManager>();
        AddPromotion(root);
        return root;
    }

    /// <summary>The cross-promotion managers, the launch statistics ping and the notifications shown as toasts.</summary>
    private static void AddPromotion(GameObject root)
    {
        new GameObject("IAS", root.Transform).AddComponent<IAS_Manager>();
        new GameObject("IASQX", root.Transform).AddComponent<IASQX_Manager>();
        new GameObject("STATQX", root.Transform).AddComponent<STATQX_Manager>();
        new GameObject("Notifications", root.Transform).AddComponent<NotificationToasts>();
    }

    /// <summary>The cover under an interstitial: the screen darkens behind a spinner until the advert has closed.</summary>
    private static GameObject BuildLoadingAds()
    {
        Canvas canvas = UiFactory.Canvas("LoadingAds", sortingOrder: 95);
        UiFactory.Box(canvas, "Cover", Rgba.FromHex("#101418", 0.92f));
        HudWidgets.Spinner(canvas, "LoadingSpinner", 96f).Place(UiFactory.Center, Vector2.Zero, new Vector2(96f, 96f));
        return canvas.GameObject;
    }

    /// <summary>A message box at the top of the screen, above every other canvas, that fades in.</summary>
    private static GameObject BuildToast()
    {
        Canvas canvas = UiFactory.Canvas("Toast", sortingOrder: 90);
        Image box = UiFactory.Panel(canvas, "ToastBox");
        box.RaycastTarget = false;
        box.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(960f, 104f));
        box.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        box.GameObject.AddComponent<PanelMotion>();
        Text text = UiFactory.Label(box, "ToastText", "", GameTheme.ButtonTextSize, FontFace.Bold, TextAlignment.MiddleCenter, padded: true);
        Toast toast = canvas.GameObject.AddComponent<Toast>();
        toast.toastText = text;
        return canvas.GameObject;
    }
}
