using Skidvane.Chase;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Quality;

namespace Skidvane.Phone;

/// <summary>
/// The phone's state machine: during free driving it makes an offer every twenty seconds or so (a chase, guidance
/// to a mission, a garage visit once a new car is affordable) in a fixed cycle that is stored, so a restart goes on
/// where the last run stopped. An offer left unanswered is declined after <see cref="TimeBeforeHangout"/> seconds.
/// The very first run opens the tutorial instead, four seconds after the city starts.
/// </summary>
public sealed class PhoneMain : Component, IChasePhone, IPhoneFpsOffer
{
    public enum StatusPhone { None, Chase, Tutorial, FPS, Nextmission, Garage }

    /// <summary>The tutorial opens this long after the first city start; the first offer waits as much longer.</summary>
    public const float TutorialDelay = 4f;

    /// <summary>The garage offer needs this many coins, the price of a new car.</summary>
    public const int GarageOfferCoins = 20000;

    public static PhoneMain? instance => SingleInstance.Of<PhoneMain>();

    public StatusPhone Status = StatusPhone.None;

    /// <summary>Seconds left before the next offer; counts only while idle in free driving.</summary>
    public float currTimeBeforeMission;

    /// <summary>Seconds left before an unanswered offer is declined; 0 or less when none waits.</summary>
    public float currTimeBeforeHangout;

    /// <summary>Position 0–3 in the offer cycle.</summary>
    public int StepChooseAction;

    public float TimeBeforeMissionAfterCompletion = 20f;
    public float TimeBeforeMissionAwake = 10f;
    public float TimeBeforeHangout = 12f;

    private UIManager? Ui => Partners.Required<UIManager>(this);
    private PhoneUI? Panel => Partners.Required<PhoneUI>(this);
    private ChaseMain? Chase => Partners.Required<ChaseMain>(this);
    private NextMission? Guide => Partners.Required<NextMission>(this);
    private Tutorial? Tuto => Partners.Required<Tutorial>(this);

    protected override void Awake() => SingleInstance.Register(this);

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        StepChooseAction = Settings.Get(SettingsKeys.StepChooseAction);
        if (Settings.Get(SettingsKeys.Tutorial) != 0)
        {
            currTimeBeforeMission = TimeBeforeMissionAwake;
            return;
        }
        Invoke(StartTutorial, TutorialDelay);
        currTimeBeforeMission = TimeBeforeMissionAwake + TutorialDelay;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Status == StatusPhone.None && Ui is { Status: StatusGame.Freeflight } && currTimeBeforeMission > 0f)
        {
            currTimeBeforeMission -= dt;
            if (currTimeBeforeMission <= 0f)
            {
                currTimeBeforeMission = 0f;
                ChooseRandomAction();
            }
        }
        if (currTimeBeforeHangout > 0f)
        {
            currTimeBeforeHangout -= dt;
            if (currTimeBeforeHangout <= 0f && Status != StatusPhone.None) OnClickPhoneNOK();
        }
    }

    /// <summary>The next offer of the cycle chase, guidance, garage (chase without the coins for a car), chase.</summary>
    public void ChooseRandomAction()
    {
        if (StepChooseAction == 2 && Settings.Get(SettingsKeys.TotalCoin) < GarageOfferCoins) StepChooseAction = 3;
        switch (StepChooseAction)
        {
            case 1: SetStatus(StatusPhone.Nextmission); break;
            case 2: SetStatus(StatusPhone.Garage); break;
            default: SetStatus(StatusPhone.Chase); break;
        }
        StepChooseAction = (StepChooseAction + 1) % 4;
        Settings.Set(SettingsKeys.StepChooseAction, StepChooseAction);
    }

    public void SetStatus(StatusPhone s)
    {
        Status = s;
        switch (s)
        {
            case StatusPhone.None:
                Panel?.InstructionEnd();
                if (Ui is { } ui) ui.Status = StatusGame.Freeflight;
                if (currTimeBeforeMission <= 0f) ReArm();
                break;
            case StatusPhone.Chase:
                Chase?.StartPreChase();
                break;
            case StatusPhone.Tutorial:
                Tuto?.StartTutorial();
                Settings.Set(SettingsKeys.Tutorial, 1);
                break;
            case StatusPhone.FPS:
                currTimeBeforeHangout = TimeBeforeHangout;
                Show(PhoneTexts.LowFps);
                break;
            case StatusPhone.Nextmission:
                currTimeBeforeHangout = TimeBeforeHangout;
                Guide?.StartNextMission();
                break;
            case StatusPhone.Garage:
                currTimeBeforeHangout = TimeBeforeHangout;
                Show(PhoneTexts.Garage);
                break;
        }
    }

    public void OnClickPhoneOK()
    {
        switch (Status)
        {
            case StatusPhone.None:
                // Nothing is offered (the phone was only opened to say hello): answering closes it.
                currTimeBeforeHangout = 0f;
                Panel?.InstructionEnd();
                break;
            case StatusPhone.Chase:
                currTimeBeforeHangout = 0f;
                Chase?.StartChase();
                Panel?.InstructionEnd();
                ReArm();
                break;
            case StatusPhone.Tutorial:
                AnswerTutorial();
                break;
            case StatusPhone.FPS:
                currTimeBeforeHangout = 0f;
                Partners.Required<GameUiController>(this)?.LowQuality();
                SetStatus(StatusPhone.None);
                break;
            case StatusPhone.Nextmission:
                currTimeBeforeHangout = 0f;
                Guide?.GoShowMe();
                Panel?.InstructionEnd();
                ReArm();
                break;
            case StatusPhone.Garage:
                currTimeBeforeHangout = 0f;
                LoadGarage();
                break;
        }
        Ui?.audioAccept?.Play();
    }

    public void OnClickPhoneNOK()
    {
        switch (Status)
        {
            case StatusPhone.None:
                currTimeBeforeHangout = 0f;
                Panel?.InstructionEnd();
                break;
            case StatusPhone.Chase:
                Chase?.StopChase(false);
                SetStatus(StatusPhone.None);
                currTimeBeforeHangout = 0f;
                ReArm();
                break;
            case StatusPhone.Tutorial:
                AnswerTutorial();
                break;
            case StatusPhone.FPS:
                currTimeBeforeHangout = 0f;
                SetStatus(StatusPhone.None);
                break;
            case StatusPhone.Nextmission:
                currTimeBeforeHangout = 0f;
                Guide?.StopNextMission();
                ReArm();
                break;
            case StatusPhone.Garage:
                currTimeBeforeHangout = 0f;
                SetStatus(StatusPhone.None);
                ReArm();
                break;
        }
        Ui?.audioDisable?.Play();
    }

    /// <summary>The challenger is in place: the phone puts the challenge and waits for the answer.</summary>
    public void SetChasePre()
    {
        currTimeBeforeHangout = TimeBeforeHangout;
        Show(PhoneTexts.ChaseChallenge);
    }

    public void SetChaseError()
    {
        Log.Info(PhoneTexts.ChaseError);
        SetStatus(StatusPhone.None);
    }

    public void SetStatusNone() => SetStatus(StatusPhone.None);

    /// <summary>The phone shows nothing and waits for nothing, so the frame-rate watcher may make its offer.</summary>
    public bool IsIdle => Status == StatusPhone.None;

    /// <summary>The frame-rate watcher's offer to lower the quality; it asks only in free driving with the phone idle.</summary>
    public void OfferFps() => SetStatus(StatusPhone.FPS);

    public void StartTutorial() => SetStatus(StatusPhone.Tutorial);

    /// <summary>A developer's shortcut to a chase offer; a first run's welcome still to come waits for the next run.</summary>
    public void DEBUGPhone()
    {
        CancelInvoke(StartTutorial);
        SetStatus(StatusPhone.Chase);
    }

    /// <summary>The offer shown on the phone, or null while it is down.</summary>
    public string? ShownOffer => Panel is { GameObject.ActiveSelf: true } panel ? panel.Typing.msgInstruction : null;

    // The first line of the tutorial moves on to the second; the second ends it.
    private void AnswerTutorial()
    {
        if (Tuto is not { } tutorial) return;
        if (tutorial.StepTuto != 0) SetStatus(StatusPhone.None);
        else tutorial.SecondLine();
    }

    private void Show(string message) => Panel?.SetInstruction(message, PhoneTexts.MessageTime, PhoneTexts.MessageDelay);

    private void LoadGarage()
    {
        Partners.Required<GameUiController>(this)?.LoadingPanel?.SetActive(true);
        SceneSystem scenes = GameEngine.Current.Scenes;
        if (scenes.SceneCount > GameScenes.Garage && !scenes.IsLoading) scenes.LoadSceneAsync(GameScenes.Garage);
    }

    /// <summary>The next offer in 17 to 23 whole seconds.</summary>
    private void ReArm() => currTimeBeforeMission = TimeBeforeMissionAfterCompletion + Utils.nbRandom(4) * Utils.nbRandomSens();
}
