using System.Globalization;
using Skidvane.Platform;

namespace Skidvane.Ads;

/// <summary>
/// Draws the simulated network's full-screen advert: an interstitial, or a rewarded advert with its countdown, over
/// everything else, with a close button. The game behind it is paused (time and sound) while it is up and resumes as
/// it was when it closes.
/// </summary>
public sealed class SimulatedAdScreen : Component
{
    public const string CloseButtonName = "SimulatedAdClose";

    public SimulatedAdsNetwork? Network;

    /// <summary>The full-screen canvas, shown while an advert is up.</summary>
    public GameObject? Frame;
    public Text? Kind;
    public Text? Title;
    public Text? Tagline;
    public Text? Unit;
    public Text? CallToAction;

    /// <summary>The pictures of the two advertised products: tyres between screens, a drink in the rewarded videos.</summary>
    public GameObject? TyreArt;
    public GameObject? CanArt;
    public Text? Countdown;
    public Slider? Progress;
    public Text? CloseLabel;

    private SimulatedFullScreenAd? _shown;
    private (float TimeScale, bool AudioPaused)? _behind;

    /// <summary>The close button: the advert ends, rewarded or not.</summary>
    public void OnClickClose()
    {
        _shown?.Close();
        Mirror();
    }

    // Both: an advert put up by another component's update is drawn in the same frame.
    protected override void Update() => Mirror();
    protected override void LateUpdate() => Mirror();

    protected override void OnDestroy() => Resume();

    private void Mirror()
    {
        SimulatedFullScreenAd? showing = Network?.Showing;
        if (showing != _shown)
        {
            _shown = showing;
            if (showing is null) Resume();
            else Present(showing);
        }
        if (showing is not null) Refresh(showing);
    }

    private void Present(SimulatedFullScreenAd ad)
    {
        _behind ??= (Time.TimeScale, AudioListener.Pause);
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
        bool rewarded = ad.GrantsReward;
        SetText(Kind, ad.Format switch
        {
            AdFormats.Rewarded => "REWARDED VIDEO",
            AdFormats.RewardedInterstitial => "REWARDED INTERSTITIAL",
            _ => "INTERSTITIAL",
        });
        SetText(Title, rewarded ? "NITRO FIZZ" : "HARBOUR TYRES");
        SetText(Tagline, rewarded ? "The drink that keeps you sideways." : "Grip for every corner of the island.");
        SetText(CallToAction, rewarded ? "GRAB A CAN" : "SHOP NOW");
        SetText(Unit, "Unit " + ad.UnitId);
        TyreArt?.SetActive(!rewarded);
        CanArt?.SetActive(rewarded);
        Countdown?.GameObject.SetActive(rewarded);
        Progress?.GameObject.SetActive(rewarded);
        Frame?.SetActive(true);
    }

    private void Refresh(SimulatedFullScreenAd ad)
    {
        if (!ad.GrantsReward)
        {
            SetText(CloseLabel, "CLOSE");
            return;
        }
        if (Progress is not null) Progress.Value = 1f - ad.SecondsLeft / ad.RewardSeconds;
        if (ad.RewardEarned)
        {
            SetText(Countdown, "<color=lime>REWARD EARNED</color>");
            SetText(CloseLabel, "CLOSE");
            return;
        }
        string seconds = MathF.Ceiling(ad.SecondsLeft).ToString(CultureInfo.InvariantCulture);
        SetText(Countdown, $"Reward in <color=orange>{seconds}</color> s");
        SetText(CloseLabel, "CLOSE  (NO REWARD)");
    }

    private void Resume()
    {
        Frame?.SetActive(false);
        if (_behind is not { } behind) return;
        _behind = null;
        Time.TimeScale = behind.TimeScale;
        AudioListener.Pause = behind.AudioPaused;
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }
}
