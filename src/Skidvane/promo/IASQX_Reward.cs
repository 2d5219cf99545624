/*
 * Watches one button and turns a long enough absence after its click into a single coin payment.
 * OnClickBT arms the watch, losing focus stores the start time, and regaining it disarms and
 * compares the two times. Reward then pays and ends the watching, while FailedReward listens for a
 * click again. A stored payment makes Start return before anything is subscribed.
 */
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Promo;

/// <summary>
/// Pays 10000 coins once, when the player left the game through the promotion button for more than 12 seconds of
/// real time, taken as a download of the promoted game. The window's focus events tell when the player left and came back.
/// </summary>
public sealed class IASQX_Reward : Component
{
    public const int RewardCoins = 10000;
    public const float AwaySeconds = 12f;

    public bool StartPauseCount;
    public float TimeStart;
    public float TimeEnd;
    public GameObject? TextPromote;

    private Button? _button;

    protected override void Start()
    {
        if (Settings.Get(SettingsKeys.IASReward) == 1)
        {
            TextPromote?.SetActive(false);
            return;
        }
        _button = GetComponent<Button>();
        if (_button is null)
        {
            Log.Error($"The promotion reward on '{Name}' has no button to watch.");
            return;
        }
        _button.OnClick.AddListener(OnClickBT);
        Application.FocusChanged += OnFocusChanged;
    }

    protected override void OnDestroy()
    {
        // FocusChanged belongs to Application and would keep calling a destroyed component;
        // removing a handler that was never added does nothing.
        Application.FocusChanged -= OnFocusChanged;
        _button?.OnClick.RemoveListener(OnClickBT);
    }

    public void OnClickBT()
    {
        TextPromote?.SetActive(false);
        // The listener comes off here because FailedReward adds it again; otherwise each failed
        // try would leave one more.
        _button?.OnClick.RemoveListener(OnClickBT);
        StartPauseCount = true;
    }

    private void OnFocusChanged(bool focused)
    {
        if (!StartPauseCount) return;
        if (!focused)
        {
            TimeStart = Time.RealtimeSinceStartup;
            return;
        }
        StartPauseCount = false;
        TimeEnd = Time.RealtimeSinceStartup;
        // The limit itself does not pay: leaving at 100 and returning at 112 fails, returning at
        // 112.5 pays.
        if (TimeEnd - TimeStart > AwaySeconds) Reward();
        else FailedReward();
    }

    public void Reward()
    {
        if (Partners.Required<GarageController>(this) is { } garage) garage.CoinAdd(RewardCoins);
        Config.myToast?.showToast("Thank you for download, you've got <color=orange>10.000 COINS !</color>");
        Settings.Set(SettingsKeys.IASReward, 1);
        // Saved at once, so that the next Start finds the 1 and does not offer the reward again.
        Settings.Save();
        Application.FocusChanged -= OnFocusChanged;
        Config.myToast?.audioIAP?.Play();
    }

    public void FailedReward()
    {
        Config.myToast?.showToast("Download has been <color=red>canceled</color>");
        _button?.OnClick.AddListener(OnClickBT);
        TextPromote?.SetActive(true);
    }
}
