using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Services;

/// <summary>
/// The rate buttons' action (the won-mission rate panel and the quit screen): the first press records that the
/// player rated, durably, so the rate panel is not offered again; every press opens the game's page in the store
/// (on the desktop, the store's web page) through the application's link policy.
/// </summary>
public static class StoreRating
{
    public static void RateOnStore()
    {
        if (Settings.Get(SettingsKeys.AlreadyRate) == 0)
        {
            Settings.Set(SettingsKeys.AlreadyRate, 1);
            Settings.Save();
        }
        Application.OpenURL(GameSettings.Current.Links.StorePageOf(Config.BundleID));
    }
}
