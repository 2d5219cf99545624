using System.Collections;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Phone;

/// <summary>
/// The companion in the garage. While the player's car stands in her trigger a talk button shows; pressed, she
/// says one short line as 3D text: her greeting the first time, else a congratulation for what the player achieved
/// since (escaping the police, a new rank, coins for a new car), else an encouragement. Every pending achievement is
/// consumed by one talk even though only one line is said.
/// </summary>
public sealed class PhoneGarage : Component
{
    /// <summary>Above this many coins she says the player can buy a new car.</summary>
    public const int NewCarCoins = 64000;

    public const float SpeakDelay = 0.3f;
    public const float LineSeconds = 5f;

    /// <summary>The animator value that is 1 while she talks.</summary>
    public const string SpeakFlag = "Speak";

    public Instruction3D? MyInstruction3D;
    public GameObject? ActionBT;
    public Animator? myFemale;

    public string[] AllIdleMsg =
    [
        "You are almost the\nking of the street :)",
        "Continue to win race,\nto upgrade your rank !",
        "Do some missions\nto buy new cars !",
        "You are my hero!\nBeat them all !",
        "Focus on the road,\nnot your opponent !",
        "Become the best\ndriver of the city !",
        "I love you,\nyou can do it !",
    ];

    public string Achievment_NewRank_Msg1 = "Hi, you've got a\nnew rank ! Good";
    public string Achievment_NewRank_Msg2 = "Nice, your new rank\nis very great !";
    public string Achievment_Police_Msg1 = "The police like\nyou too much :)";
    public string Achievment_Police_Msg2 = "You are too fast\nfor the police !";
    public string Achievment_NewCar_Msg1 = "You are so rich.\nYou can buy new cars !";
    public string Achievment_NewCar_Msg2 = "With money, you\ncan upgrade your car !";
    public string Achievment_Welcome_Msg = "Hello Sova !\nReady to race today ?";

    public bool triggerFemaleOn;

    /// <summary>She is saying a line; the button stays hidden meanwhile.</summary>
    public bool Speaking { get; private set; }

    protected override void Start()
    {
        ActionBT?.SetActive(false);
        if (Settings.Get(SettingsKeys.TotalCoin) > NewCarCoins) Config.Achievment_NewCar = true;
    }

    public void FemaleTriggerEnter()
    {
        triggerFemaleOn = true;
        if (!Speaking) ActionBT?.SetActive(true);
    }

    public void FemaleTriggerExit()
    {
        ActionBT?.SetActive(false);
        triggerFemaleOn = false;
    }

    public void OnClickActionBT()
    {
        if (Speaking) return;
        string idle = AllIdleMsg[Utils.nbRandom(AllIdleMsg.Length)];
        var lines = new List<string>();
        if (Settings.Get(SettingsKeys.TutorialGarage) == 0)
        {
            Settings.Set(SettingsKeys.TutorialGarage, 1);
            lines.Add(Achievment_Welcome_Msg);
        }
        if (Config.Achievment_Police)
        {
            Config.Achievment_Police = false;
            lines.Add(Achievment_Police_Msg1);
            lines.Add(Achievment_Police_Msg2);
        }
        if (Config.Achievment_NewRank)
        {
            Config.Achievment_NewRank = false;
            lines.Add(Achievment_NewRank_Msg1);
            lines.Add(Achievment_NewRank_Msg2);
        }
        if (Config.Achievment_NewCar)
        {
            Config.Achievment_NewCar = false;
            lines.Add(Achievment_NewCar_Msg1);
            lines.Add(Achievment_NewCar_Msg2);
        }
        StartCoroutine(FemaleSpeak(lines.Count > 0 ? lines[Utils.nbRandom(lines.Count)] : idle));
    }

    /// <summary>She turns to talk, the line types above her for five seconds, and the button comes back if the car is still there.</summary>
    public IEnumerator FemaleSpeak(string msg)
    {
        Speaking = true;
        myFemale?.SetFloat(SpeakFlag, 1f);
        ActionBT?.SetActive(false);
        yield return new WaitForSeconds(SpeakDelay);
        MyInstruction3D?.SetInstruction(msg, LineSeconds, SpeakDelay);
        yield return new WaitForSeconds(LineSeconds);
        if (triggerFemaleOn) ActionBT?.SetActive(true);
        myFemale?.SetFloat(SpeakFlag, 0f);
        Speaking = false;
    }
}
