using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Phone;

/// <summary>
/// The first run's welcome: two lines on the phone, then two hints pointing at the rank badge and the map button.
/// Each hint stays until the player has opened what it points at, or a mission is prepared.
/// </summary>
public sealed class Tutorial : Component, IMissionTutorial
{
    public static Tutorial? instance => SingleInstance.Of<Tutorial>();

    public GameObject? goTutoRank;
    public GameObject? goTutoMap;

    /// <summary>0 while the first line shows, 1 on the second.</summary>
    public int StepTuto;

    private PhoneUI? Panel => Partners.Required<PhoneUI>(this);

    protected override void Awake()
    {
        if (!SingleInstance.Register(this)) return;
        StopTutorialAll();
    }

    protected override void OnDestroy() => SingleInstance.Release(this);

    public void StartTutorial()
    {
        StepTuto = 0;
        Panel?.SetInstruction(PhoneTexts.TutorialWelcome, PhoneTexts.MessageTime, PhoneTexts.MessageDelay);
    }

    public void SecondLine()
    {
        StepTuto = 1;
        goTutoRank?.SetActive(true);
        goTutoMap?.SetActive(true);
        Panel?.InstructionNewLine(PhoneTexts.TutorialGoodLuck, PhoneTexts.MessageTime, PhoneTexts.MessageDelay);
    }

    public void StopTutorialRank() => goTutoRank?.SetActive(false);

    public void StopTutorialMap() => goTutoMap?.SetActive(false);

    public void StopTutorialAll()
    {
        StopTutorialRank();
        StopTutorialMap();
    }
}
