using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Quality;

/// <summary>
/// The city's frame-rate watcher: it counts low one-second windows (scattered ones too) and, from the eleventh on,
/// offers once through the phone to lower the quality, when the phone is idle and the player drives freely. At
/// quality 0 there is nothing left to lower, so nothing is counted.
/// </summary>
public sealed class FPSWatch : Component
{
    /// <summary>Low windows needed before the offer: more than this many.</summary>
    public const int LowWindowsBeforeOffer = 10;

    public static FPSWatch? instance => SingleInstance.Of<FPSWatch>();

    public int countLowFps;
    public int alreadycheckLowFps;
    public int currentFPS;

    /// <summary>A frame-rate read-out, hidden at start.</summary>
    public Text? txtFPS;

    public float lastTime;

    protected override void Awake() => SingleInstance.Register(this);

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        alreadycheckLowFps = 0;
        txtFPS?.GameObject.SetActive(false);
        lastTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (FrameWindow.Step(ref lastTime, ref currentFPS) is not { } frames) return;
        if (alreadycheckLowFps != 0 || frames > FrameWindow.LowFrames || Config.QUALITY < 1) return;
        countLowFps++;
        if (countLowFps <= LowWindowsBeforeOffer) return;
        if (Partners.Required<IPhoneFpsOffer>(this) is not { IsIdle: true } phone) return;
        if (UIManager.instance is not { Status: StatusGame.Freeflight }) return;
        alreadycheckLowFps = 1;
        phone.OfferFps();
    }
}
