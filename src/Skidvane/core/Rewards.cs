using System.Globalization;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Coins and experience earned in the city, written together so that neither is lost without the other.</summary>
public static class Rewards
{
    /// <summary>
    /// Adds the coins and experience; returns the coin balance before and after. A balance at the top of the stored
    /// integer's range stays there rather than wrapping round to a large debt.
    /// </summary>
    public static (int OldBalance, int NewBalance) Pay(int coins, float experience)
    {
        int oldBalance = Settings.Get(SettingsKeys.TotalCoin);
        int newBalance = (int)Math.Clamp((long)oldBalance + coins, int.MinValue, int.MaxValue);
        using (Settings.BeginBatch())
        {
            Settings.Set(SettingsKeys.TotalCoin, newBalance);
            Settings.Set(SettingsKeys.XP, Settings.Get(SettingsKeys.XP) + experience);
        }
        return (oldBalance, newBalance);
    }

    /// <summary>
    /// Pays a reward earned while driving: the HUD's coin counter counts up to the new balance (on a routine of
    /// <paramref name="countOn"/>) and the rank counter shows the new rank.
    /// </summary>
    public static void PayInCity(Component countOn, int coins, float experience)
    {
        (int oldBalance, int newBalance) = Pay(coins, experience);
        if (GameUiController.instance is not { } hud) return;
        if (hud.TotalCoinTextInGame is { } coinText)
            countOn.StartCoroutine(Utils.TextFromTo(oldBalance, newBalance, coinText, Utils.CountUpSpeed, 0f, false));
        if (hud.LevelTextInGame is { } levelText) levelText.Content = CurrentRank.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The rank number of the stored experience, as the HUD shows it.</summary>
    public static int CurrentRank => Utils.LevelToText(Utils.LevelFromXP(Settings.Get(SettingsKeys.XP)));
}
