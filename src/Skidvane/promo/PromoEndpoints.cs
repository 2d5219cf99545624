using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Promo;

/// <summary>
/// Where the promotion feed and the statistics server are: the stored settings, unless the command line gave other
/// addresses for this run (--promo-url, --stats-url). The overrides belong to the running engine.
/// </summary>
public static class PromoEndpoints
{
    private static Overrides Values => GameEngine.Current.Services.GetOrAdd(static () => new Overrides());

    public static void Override(string? promoUrl, string? statsUrl)
    {
        Values.PromoUrl = promoUrl;
        Values.StatsUrl = statsUrl;
    }

    public static string PromoRoot => (Values.PromoUrl ?? Settings.Get(SettingsKeys.PromoUrl)).TrimEnd('/');

    public static string StatsUrl => Values.StatsUrl ?? Settings.Get(SettingsKeys.StatsUrl);

    public static string AndroidList => PromoRoot + "/ad/1.json";
    public static string TvList => PromoRoot + "/ad/6.json";
    public static string SecondList => PromoRoot + "/ad/qx.json";

    private sealed class Overrides
    {
        public string? PromoUrl;
        public string? StatsUrl;
    }
}
