using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Phone;
using Skidvane.Platform;
using Skidvane.Tests.Missions;

namespace Skidvane.Tests.Phone;

/// <summary>The shipped city without traffic, seen from the phone: its state machine, its panel, its guide and tutorial.</summary>
internal static class PhoneCity
{
    /// <summary>A later run: the tutorial was seen, so the phone counts down to its first offer at once.</summary>
    public static MissionCity LaterRun(int coins = 1000, int cycleStep = 0, SettingsStore? store = null) => new(store, () =>
    {
        Settings.Set(SettingsKeys.Tutorial, 1);
        Settings.Set(SettingsKeys.TotalCoin, coins);
        Settings.Set(SettingsKeys.StepChooseAction, cycleStep);
    });

    public static PhoneMain Phone(this MissionCity city) => city.Scene.Phone!.Phone;
    public static NextMission Guide(this MissionCity city) => city.Scene.Phone!.Guide;
    public static Tutorial Tutorial(this MissionCity city) => city.Scene.Phone!.Tutorial;
    public static PhoneUI Panel(this MissionCity city) => city.Scene.Phone!.Panel!;

    /// <summary>The panel is up and the message has typed out to its coloured end.</summary>
    public static void ReadTheMessage(this MissionCity city) => city.Run(5f);
}
