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

    /// <summary>The coin count-up sound.</summary>
    public AudioSource? audioIncrement;
    public AudioSource? audioOK;
    public AudioSource? audioKO;
    public AudioSource? audioAccept;
    public AudioSource? audioDisable;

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

    /// <summary>The police started a pursuit: the phone hangs up.</summary>
    public void PoliceActivated() => PhoneCanvas?.SetActive(false);

    // The services object is recognised by its toast manager, the one service it carries so far.
    private static bool ServicesExist() => Config.myToast is { IsDestroyed: false };
}
