using System.Numerics;
using Skidvane.Platform;
using Skidvane.Promo;

namespace Skidvane.Content;

/// <summary>The promotion banner beside the pause window: the next advert of slot 1, advanced when play resumes.</summary>
public static partial class HudBuilder
{
    public const string PromotionBannerName = "PromotionBanner";

    /// <summary>
    /// Square, in the 400-wide free band right of the 1120-wide pause window on the 1920 reference; the position is
    /// the banner's right edge, 45 from the screen's, which leaves 25 to the window.
    /// </summary>
    private static readonly Vector2 PromotionBannerSize = new(330f, 330f);
    private static readonly Vector2 PromotionBannerPosition = new(-45f, 0f);

    private static void BuildPromotionBanner(Component scrim) =>
        IAS_HandlerCanvas.Install(scrim, PromotionBannerName, new Vector2(1f, 0.5f), PromotionBannerPosition, PromotionBannerSize, jsonFileId: 0, slot: 1, offset: 0);
}
