using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Ads;

/// <summary>
/// The medium-rectangle banner: created hidden, centred on the middle of the screen's left 62.5 % and vertically,
/// shown around the loading screen and the mission intro, and rebuilt after it was shown or failed to load.
/// </summary>
public sealed partial class AdmobController
{
    /// <summary>The banner's centre lies at this share of the screen's width: the middle of its left 62.5 %.</summary>
    public const float BannerCentreShare = 0.625f * 0.5f;

    /// <summary>A banner wider than this share of the screen's width is never shown.</summary>
    public const float MaxBannerWidthShare = 0.626f;

    public static readonly string ScreenSizeWarning = "WARNING PROBELEME SCREEN SIZE " + new string('!', 58);

    public IBannerAd? bannerView { get; private set; }

    /// <summary>The last banner is too wide for the screen; it is never shown.</summary>
    public bool isMini { get; private set; }

    /// <summary>The next <see cref="reloadAd"/> destroys the banner and builds a new one (after it was shown or failed).</summary>
    public bool refreshBanner { get; private set; } = true;

    /// <summary>The banner was shown and not hidden since.</summary>
    public bool BannerShown { get; private set; }

    public bool isAdMini() => false;

    /// <summary>Creates the banner, or rebuilds it when it is due for a refresh; it is left hidden.</summary>
    public void reloadAd()
    {
        if (!AdsInit) return;
        if (bannerView is not null && !refreshBanner)
        {
            DebugLog("Admob : Request Banner");
            return;
        }
        refreshBanner = false;
        DestroyBanner();

        float screenWidth = GarageController.ResWidth, screenHeight = GarageController.ResHeight;
        if (screenWidth < 1f)
        {
            Log.Warning(ScreenSizeWarning);
            screenWidth = Input.WindowSize.X;
            screenHeight = Input.WindowSize.Y;
        }

        IBannerAd banner = _network.CreateBanner(adBannerId, AdSize.MediumRectangle);
        bannerView = banner;
        banner.OnAdFailedToLoad += HandleOnBannerAdFailed;
        banner.LoadAd(CreateGenericRequest()!);

        float width = banner.GetWidthInPixels(), height = banner.GetHeightInPixels();
        isMini = width / screenWidth > MaxBannerWidthShare;
        // Positions are in density-independent units: the pixel offsets over the banner's own density.
        float scale = width > 0f ? width / AdSize.MediumRectangle.Width : 1f;
        int x = (int)MathF.Round(MathF.Max(0f, (screenWidth * BannerCentreShare - width * 0.5f) / scale), MidpointRounding.ToEven);
        int y = (int)MathF.Round(MathF.Max(0f, (screenHeight * 0.5f - height * 0.5f) / scale), MidpointRounding.ToEven);
        banner.SetPosition(x, y);
        banner.Hide();
        DebugLog("Admob : Request Banner");
    }

    /// <summary>Shows the banner unless it is too wide; once shown it is rebuilt at the next hide.</summary>
    public void showAd()
    {
        if (!AdsInit || isMini) return;
        if (bannerView is not null)
        {
            bannerView.Show();
            BannerShown = true;
            refreshBanner = true;
        }
        DebugLog("Admob : Show Banner");
    }

    /// <summary>Hides the banner and refreshes it (a new one only after it was shown or failed).</summary>
    public void hideAd()
    {
        if (!AdsInit) return;
        bannerView?.Hide();
        BannerShown = false;
        reloadAd();
        DebugLog("Admob : Destroy and Request Banner");
    }

    private void HandleOnBannerAdFailed(string message)
    {
        Log.Warning("Admob : " + message);
        refreshBanner = true;
    }

    private void DestroyBanner()
    {
        if (bannerView is not { } banner) return;
        banner.OnAdFailedToLoad -= HandleOnBannerAdFailed;
        banner.Destroy();
        bannerView = null;
        BannerShown = false;
    }
}
