using Skidvane.Ads;
using Skidvane.Chase;
using Skidvane.Missions;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The city's interface hub: the game status that keeps activities apart, the rank, phone and instruction
/// canvases, and the shared interface sounds. On creation it makes sure the services object exists.
/// </summary>
public sealed class UIManager : Component
{
    public const string ServicesName = "ThirdParty";
    public const string GreetingText = "Salut, je suis lunissa, ta meilleur ami.\n comment va tu?";

    public static UIManager? instance => SingleInstance.Of<UIManager>();

    public StatusGame Status = StatusGame.Freeflight;

    public GameObject? RankCanvas;
    public GameObject? PhoneCanvas;
    public GameObject? InstructionCanvas;

    /// <summary>The on-screen instruction box.</summary>
    public InstructionUI? MyInstruction;

    /// <summary>The services object's template ("ThirdParty"), instantiated when the process has none yet.</summary>
    public Template? ThirdPartyTemplate;

    /// <summary>The coin count-up sound: a looping tick that sounds while any count with sound runs.</summary>
    public AudioSource? audioIncrement;
    public AudioSource? audioOK;
    public AudioSource? audioKO;
    public AudioSource? audioAccept;
    public AudioSource? audioDisable;

    // The frame in which a count last asked for its sound; -1 while none sounds.
    private long _countSoundFrame = -1;

    protected override void Awake()
    {
        if (!SingleInstance.Register(this)) return;
        if (!ServicesExist() && ThirdPartyTemplate is not null) ThirdPartyTemplate.Instantiate().Name = ServicesName;
    }

    protected override void Start()
    {
        RankCanvas?.SetActive(false);
        PhoneCanvas?.SetActive(false);
        InstructionCanvas?.SetActive(false);
        Status = StatusGame.Freeflight;
    }

    protected override void OnDestroy() => SingleInstance.Release(this);

    /// <summary>
    /// Keeps the count-up sound going for this frame, starting it if it is silent. A count calls this every frame it
    /// runs, so the tick ends with the last count, and also when a count is stopped half-way.
    /// </summary>
    public void HoldCountSound()
    {
        if (audioIncrement is null) return;
        if (_countSoundFrame < 0) audioIncrement.Play();
        _countSoundFrame = Time.FrameCount;
    }

    // Counts run as routines, before the late updates: a frame without a request means no count is running.
    protected override void LateUpdate()
    {
        if (_countSoundFrame < 0 || _countSoundFrame == Time.FrameCount) return;
        _countSoundFrame = -1;
        audioIncrement?.Stop();
    }

    /// <summary>The rank screen stops the game while it is up.</summary>
    public void OnClickRank(bool show)
    {
        RankCanvas?.SetActive(show);
        GameUiController.instance?.GameUiPanel?.SetActive(!show);
        Time.TimeScale = show ? 0f : 1f;
    }

    public void OnClickInstruction(bool show)
    {
        if (MyInstruction is null) return;
        if (show) MyInstruction.SetInstruction(GreetingText, 5f, 0.3f);
        else MyInstruction.InstructionEnd();
    }

    /// <summary>The police started a pursuit: a chase ends without a result, the phone hangs up and the guidance to a mission stops.</summary>
    public void PoliceActivated()
    {
        Partners.Required<IMissionChase>(this)?.StopChase(false);
        PhoneCanvas?.SetActive(false);
        Partners.Optional<IChasePhone>()?.SetStatusNone();
        Partners.Optional<IMissionGuide>()?.StopNextMission();
    }

    // The services object is recognised by the ads controller it carries.
    private static bool ServicesExist() => AdmobController.Instance is not null;
}
