/*
 * Builds small anonymous objects from the live managers on each call and changes nothing in them.
 * A manager that does not exist gives null instead of an object of zeros.
 */
using Skidvane.Platform;
using Skidvane.Services;

namespace Skidvane.Promo;

/// <summary>The state dump's view of the cross-promotion and the launch statistics.</summary>
public static class PromoState
{
    public static object? ReadPromo()
    {
        if (IAS_Manager.Instance is not { } manager) return null;
        // Flattens lists and slots into one sequence, so one list with two slots of three adverts
        // counts as six. SecondList below is null on its own when its manager is absent.
        List<AdData> adverts = manager.advertData.SelectMany(l => l.slotInts).SelectMany(s => s.advert).ToList();
        return new
        {
            ListsLoaded = manager.advertData.Count,
            AdvertsKnown = adverts.Count,
            PicturesCached = adverts.Count(a => a.isTextureFileCached),
            PicturesReady = adverts.Count(a => a.isTextureReady),
            SlotsShown = ShownButtons(),
            SecondList = IASQX_Manager.Instance?.State.ToString(),
        };
    }

    public static object? ReadStats() =>
        STATQX_Manager.instance is { } stats ? new { Reply = stats.LastReply, stats.PubHz } : null;

    /// <summary>Advert buttons on screen that show a picture now.</summary>
    private static int ShownButtons() =>
        GameObject.FindObjectsOfType<IAS_HandlerCanvas>().Count(button => button.isTextureAssigned && button.IsActiveAndEnabled);
}
