/*
 * Tests the phone companion in the garage: when her talk button shows, which line she picks, and
 * what one talk uses up. Garage starts the scene on a prepared profile and finds her PhoneGarage;
 * Talk presses the button and returns the line. What she may say depends on the greeting setting
 * and the static Config achievement flags, which is why both are prepared before the scene starts
 * and checked again after a talk.
 */
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Phone;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Phone;

/// <summary>The companion in the garage the game builds: her button, her choice of line and her speaking.</summary>
public class CompanionTests
{
    /// <summary>
    /// Whole messages are compared, line breaks included, so these must match the game's texts
    /// exactly. Either line of a pair may be chosen.
    /// </summary>
    private static readonly string[] PoliceLines = ["The police like\nyou too much :)", "You are too fast\nfor the police !"];
    private static readonly string[] NewCarLines = ["You are so rich.\nYou can buy new cars !", "With money, you\ncan upgrade your car !"];
    private const string Welcome = "Hello Sova !\nReady to race today ?";

    /// <summary>
    /// The profile is written inside the harness's callback so that the values are in place when
    /// the garage starts, where the coins are judged. The caller must dispose the returned harness.
    /// With greeted false the setting is left alone and the greeting is still due.
    /// </summary>
    private static (GarageHarness Garage, PhoneGarage Companion) Garage(int coins = 1000, bool greeted = false, Action? achievements = null)
    {
        var garage = new GarageHarness(() =>
        {
            Settings.Set(SettingsKeys.TotalCoin, coins);
            if (greeted) Settings.Set(SettingsKeys.TutorialGarage, 1);
            achievements?.Invoke();
        });
        garage.Frames(3);
        PhoneGarage companion = garage.Find(CompanionBuilder.CompanionName).GetComponent<PhoneGarage>()!;
        return (garage, companion);
    }

    private static string Talk(GarageHarness garage, PhoneGarage companion)
    {
        Assert.True(garage.Press(nameof(PhoneGarage.OnClickActionBT)), "The talk button is not there to press.");
        garage.Run(0.35f);
        return companion.MyInstruction3D!.Typing.msgInstruction;
    }

    [Fact]
    public void TheCarOnTheStandBringsUpTheTalkButtonAndTheFirstTalkIsTheGreeting()
    {
        (GarageHarness garage, PhoneGarage companion) = Garage();
        using (garage)
        {
            Assert.True(companion.triggerFemaleOn);
            Assert.True(companion.ActionBT!.ActiveSelf);

            Assert.Equal(Welcome, Talk(garage, companion));
            Assert.Equal(1, Settings.Get(SettingsKeys.TutorialGarage));
            Assert.False(companion.ActionBT.ActiveSelf);
            Assert.Equal(1f, companion.myFemale!.GetFloat(PhoneGarage.SpeakFlag));

            // With the 0.35 s already run in Talk this is 5.45 s after the press, when she has
            // finished: the flag drops, the message goes and the button returns. Nothing is
            // pending now, so the next line is an idle one.
            garage.Run(5.1f);
            Assert.True(companion.ActionBT.ActiveSelf);
            Assert.Equal(0f, companion.myFemale.GetFloat(PhoneGarage.SpeakFlag));
            Assert.False(companion.MyInstruction3D!.GameObject.ActiveSelf);
            Assert.Contains(Talk(garage, companion), companion.AllIdleMsg);
        }
    }

    [Fact]
    public void AfterEscapingThePoliceWithTheGreetingStillDueTheLineIsOneOfThreeAndBothAreConsumed()
    {
        (GarageHarness garage, PhoneGarage companion) = Garage(achievements: () => Config.Achievment_Police = true);
        using (garage)
        {
            string line = Talk(garage, companion);

            // The greeting and the two police lines compete in one choice, so any of the three is
            // right. Whichever is spoken, both causes are cleared.
            Assert.Contains(line, new[] { Welcome }.Concat(PoliceLines));
            Assert.False(Config.Achievment_Police);
            Assert.Equal(1, Settings.Get(SettingsKeys.TutorialGarage));
        }
    }

    /// <summary>
    /// The limit itself does not count: 64001 coins set the new-car flag and 64000 do not.
    /// </summary>
    public static TheoryData<int, bool> Fortunes => new() { { 64001, true }, { 64000, false } };

    [Theory]
    [MemberData(nameof(Fortunes))]
    public void MoreThan64000CoinsAtTheGaragesStartMakeHerTalkOfANewCar(int coins, bool newCar)
    {
        (GarageHarness garage, PhoneGarage companion) = Garage(coins, greeted: true);
        using (garage)
        {
            // The garage's start sets the flag and the talk clears it. Since the greeting is
            // already done, a rich player's line can only be one of the new-car pair.
            Assert.Equal(newCar, Config.Achievment_NewCar);
            string line = Talk(garage, companion);

            Assert.Equal(newCar, NewCarLines.Contains(line));
            Assert.False(Config.Achievment_NewCar);
        }
    }

    [Fact]
    public void EveryPendingAchievementIsConsumedByOneTalk()
    {
        (GarageHarness garage, PhoneGarage companion) = Garage(greeted: true, achievements: () =>
        {
            Config.Achievment_Police = true;
            Config.Achievment_NewRank = true;
        });
        using (garage)
        {
            string line = Talk(garage, companion);

            Assert.Contains(line, PoliceLines.Concat(["Hi, you've got a\nnew rank ! Good", "Nice, your new rank\nis very great !"]));
            Assert.False(Config.Achievment_Police);
            Assert.False(Config.Achievment_NewRank);
        }
    }

    [Fact]
    public void ACarLeavingWhileSheSpeaksLeavesTheButtonHiddenAfterwards()
    {
        (GarageHarness garage, PhoneGarage companion) = Garage(greeted: true);
        using (garage)
        {
            Talk(garage, companion);
            Assert.False(garage.Press(nameof(PhoneGarage.OnClickActionBT)));
            // The car leaves in the middle of her speech, and the run then goes past its end, the
            // moment the button would return if the car were still there.
            companion.FemaleTriggerExit();

            garage.Run(5.5f);

            Assert.False(companion.ActionBT!.ActiveSelf);
            Assert.False(companion.triggerFemaleOn);
        }
    }
}
