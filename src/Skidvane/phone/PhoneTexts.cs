/*
 * Keeps the wording the phone types out and the two timings sent with each message. PhoneMain and
 * Tutorial hand them to PhoneUI, whose Typewriter removes the colour tags while typing and shows
 * the tagged original at the end. Tags must match Typewriter.StrippedTags exactly, or they are
 * typed as text.
 */
namespace Skidvane.Phone;

/// <summary>The phone's lines, exactly as the player reads them.</summary>
public static class PhoneTexts
{
    public const string ChaseChallenge = "Hi, this car want to fight with you ! Do you accept the race ?";
    public const string LowFps = "Ouch, the performance seems to be <color=orange>low...</color>\n\nDo you want to <color=orange>increase FPS</color> ?";
    public const string Garage = "Hey, you can get a new <color=lime>CAR</color> !\nDo you want to go to the <color=orange>GARAGE</color> ?";
    public const string NextMission = "Hello, there is a <color=orange>new mission</color> next to you.\nIt will be good training.\n\nDo you want me to <color=orange>guide</color> you?";
    public const string TutorialWelcome = "Hey, welcome to <color=lime>SKIDVANE</color> !\n\nI will help you to become the <color=orange>best driver in town</color> !";
    public const string TutorialGoodLuck = "Find  <color=orange>races</color> and increase your  <color=orange>rank</color>.\n\nGood luck, I'll get back to you soon...\n<color=lime>Bye</color> !";
    /// <summary>
    /// Written to the log by PhoneMain.SetChaseError, not to the panel.
    /// </summary>
    public const string ChaseError = "Phone : ChaseError";

    /// <summary>Lifetime 0 keeps a phone message up until the offer is answered.</summary>
    public const float MessageTime = 0f;
    /// <summary>
    /// Typewriter.Step counts this only while typing is active, so a hidden panel waits 0.3 seconds
    /// after its opening animation.
    /// </summary>
    public const float MessageDelay = 0.3f;
}
