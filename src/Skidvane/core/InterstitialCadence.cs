namespace Skidvane.Core;

/// <summary>
/// Paces interstitial adverts: at each opportunity an advert is tried only when the counter is a multiple of
/// <see cref="Config.PubHz"/>; the counter moves on when no advert was due or when one was actually shown, so an
/// advert that was not ready is tried again at the next opportunity.
/// </summary>
public static class InterstitialCadence
{
    /// <summary>Handles one opportunity; <paramref name="tryShowInterstitial"/> returns whether an advert was shown.</summary>
    public static void Opportunity(ref int counter, Func<bool> tryShowInterstitial)
    {
        int remainder = Config.PubHz switch
        {
            -1 => 0,
            0 => counter,
            _ => counter % Config.PubHz,
        };
        if (remainder != 0)
        {
            counter++;
            return;
        }
        if (tryShowInterstitial()) counter++;
    }
}
