using System.Numerics;
using Skidvane.Platform;
using Skidvane.Promo;

namespace Skidvane.Content;

/// <summary>The promotion banner beside the pause window: the next advert of slot 1, advanced when play resumes.</summary>
public static partial class HudBuilder
{
    public const string PromotionBannerName = "PromotionBanner";

    /// <summary>Square, in the free band right of the 1120-wide pause window on the 1920 reference.</summary>
    private static readonly Vector2 PromotionBannerSize = new(340f, 340f);
    private static readonly Vector2 PromotionBannerPosition = new(-210f, 0f);

    private static void BuildPromotionBanner(Component scrim) =>
        IAS_HandlerCanvas.Install(scrim, PromotionBannerName, new Vector2(1f, 0.5f), PromotionBannerPosition, PromotionBannerSize, jsonFileId: 0, slot: 1, offset: 0);
}
