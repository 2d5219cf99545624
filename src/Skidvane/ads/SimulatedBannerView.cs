using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Ads;

/// <summary>
/// Draws the simulated network's banner where the ads controller placed it: a medium rectangle whose top-left corner
/// and size are the banner's density-independent units at the banner's density, in window pixels.
/// </summary>
public sealed class SimulatedBannerView : Component
{
    public SimulatedAdsNetwork? Network;

    /// <summary>The banner's canvas, one unit a window pixel; shown while a banner is visible.</summary>
    public GameObject? Frame;

    /// <summary>The banner itself, laid out in density-independent units and scaled to pixels.</summary>
    public RectTransform? Banner;

    protected override void Update() => Mirror();
    protected override void LateUpdate() => Mirror();

    private void Mirror()
    {
        SimulatedBanner? banner = Network?.VisibleBanner;
        Frame?.SetActive(banner is not null);
        if (banner is null || Banner is null) return;
        Banner.AnchoredPosition = new Vector2(banner.Position.X * banner.Density, -banner.Position.Y * banner.Density);
        Banner.SizeDelta = new Vector2(banner.Size.Width, banner.Size.Height);
        Banner.Transform.LocalScale = new Vector3(banner.Density, banner.Density, 1f);
    }
}
