namespace Skidvane.Garage;

/// <summary>
/// What the garage asks of the ads controller, in the controller's own names: the reward event and the rewarded
/// video request (reward ids "freecoin" and "carreward"), the interstitial request, and the flag that the first
/// interstitial opportunity of the run was used. The garage finds it among the engine's services and does without
/// it: a reward request then only says that no video is available, and no interstitial shows.
/// </summary>
public interface IGarageAds
{
    /// <summary>Raised with the reward id when the player has earned a reward; every listener gets every reward.</summary>
    event Action<string>? OnRewardAdRewarded;

    /// <summary>Whether the first interstitial opportunity since the game started has been used.</summary>
    bool FirstInt { get; set; }

    /// <summary>Shows a rewarded video for the reward id; the reward follows through <see cref="OnRewardAdRewarded"/>.</summary>
    void showRewardVideo(string rewardID);

    /// <summary>True when an interstitial is now being shown.</summary>
    bool showInterstitial();
}
