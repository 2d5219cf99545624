/*
 * Tests the phone's offers in the shipped city: when they come, in which order, and what
 * accepting, cancelling or ignoring them does. Most tests start from PhoneCity.LaterRun, whose
 * cycleStep selects the first offer, and run the city just past the ten-second countdown. From
 * there an offer sets the phone's status, an answer or a timeout acts on it, and the countdown to
 * the next is set again. Times are checked by running to just before a moment and then just past
 * it. ReadTheMessage takes five seconds of game time, which count towards an offer's timeout.
 */
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Phone;
using Skidvane.Platform;
using Skidvane.Tests.Chase;
using Skidvane.Tests.Missions;
using static Skidvane.Phone.PhoneMain;

namespace Skidvane.Tests.Phone;

/// <summary>When the phone makes its offers in the shipped city, in which order, and what answering them does.</summary>
public class PhoneOfferTests
{
    [Fact]
    public void TheFirstRunOpensTheTutorialAtFourSecondsAndMakesTheFirstOfferNoEarlierThanFourteen()
    {
        using var city = new MissionCity();
        PhoneMain phone = city.Phone();

        // 3.9 s and then 0.2 s more enclose the fourth second.
        city.Run(3.9f);
        Assert.Equal(StatusPhone.None, phone.Status);
        Assert.Equal(0, Settings.Get(SettingsKeys.Tutorial));
        city.Run(0.2f);
        Assert.Equal(StatusPhone.Tutorial, phone.Status);
        // The setting is written when the tutorial opens, not when it is finished, so leaving
        // halfway still makes the next start a later run.
        Assert.Equal(1, Settings.Get(SettingsKeys.Tutorial));
        Assert.True(city.Panel().GameObject.ActiveSelf);

        // The tutorial takes two presses of OK, and the second one closes the panel and frees the
        // phone.
        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));
        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));
        Assert.Equal(StatusPhone.None, phone.Status);
        Assert.False(city.Panel().GameObject.ActiveSelf);
        // 4.1 s have already run, so this brings the time since the start to 13.8 s. Closing the
        // tutorial early must not bring the offer forward.
        city.Run(13.8f - 4.1f);
        Assert.Equal(StatusPhone.None, phone.Status);
        Assert.True(city.RunUntil(() => phone.Status != StatusPhone.None, maxSeconds: 1f), "No offer came after fourteen seconds.");
        Assert.Equal(StatusPhone.Chase, phone.Status);
    }

    [Fact]
    public void ALaterRunMakesItsFirstOfferTenSecondsAfterTheStartWithoutTheTutorial()
    {
        using MissionCity city = PhoneCity.LaterRun();
        PhoneMain phone = city.Phone();

        city.Run(9.9f);
        Assert.Equal(StatusPhone.None, phone.Status);
        city.Run(0.2f);
        Assert.Equal(StatusPhone.Chase, phone.Status);
        // A chase offer changes more than the phone: the chase enters its opening stage and the
        // game leaves free driving for a mission.
        Assert.Equal(StatusChase.Pre, city.Chase().Status);
        Assert.Equal(StatusGame.Mission, city.Status);
    }

    [Fact]
    public void OutsideFreeDrivingNoOfferIsMadeAndTheCountdownStandsStill()
    {
        using MissionCity city = PhoneCity.LaterRun();
        PhoneMain phone = city.Phone();
        city.Run(2f);
        // About 8 s are left here, so the 15 s run below would produce an offer if the countdown
        // did not stand still.
        float left = phone.currTimeBeforeMission;

        city.HudManager.Status = StatusGame.Loading;
        city.Run(15f);

        Assert.Equal(StatusPhone.None, phone.Status);
        Assert.Equal(left, phone.currTimeBeforeMission);
        city.HudManager.Status = StatusGame.Freeflight;
        // The time left from before the interruption is enough, so the countdown continues where
        // it stopped instead of starting over.
        city.Run(left + 0.1f);
        Assert.Equal(StatusPhone.Chase, phone.Status);
    }

    /// <summary>
    /// The cycle has four steps: chase, guide, garage, chase. With 19999 coins the garage step is
    /// passed over and the chase after it comes in its place, so the two rows differ from the third
    /// offer on. 20000 coins are enough.
    /// </summary>
    public static TheoryData<int, StatusPhone[]> Cycles => new()
    {
        { 19999, [StatusPhone.Chase, StatusPhone.Nextmission, StatusPhone.Chase, StatusPhone.Chase, StatusPhone.Nextmission, StatusPhone.Chase] },
        { 20000, [StatusPhone.Chase, StatusPhone.Nextmission, StatusPhone.Garage, StatusPhone.Chase, StatusPhone.Chase, StatusPhone.Nextmission] },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void TheOffersFollowTheCycleAndTheGarageNeedsTwentyThousandCoins(int coins, StatusPhone[] expected)
    {
        using MissionCity city = PhoneCity.LaterRun(coins);
        PhoneMain phone = city.Phone();
        var offered = new List<StatusPhone>();

        foreach (StatusPhone _ in expected)
        {
            // Asks for the next offer directly instead of waiting for the countdown. Each is
            // declined at once, so the phone is free again before the next request.
            phone.ChooseRandomAction();
            offered.Add(phone.Status);
            phone.OnClickPhoneNOK();
            Assert.Equal(StatusPhone.None, phone.Status);
        }

        Assert.Equal(expected, offered);
    }

    [Fact]
    public void TheCyclePositionSurvivesARestart()
    {
        SettingsStore store = SettingsStore.InMemory();
        // Two choices move the position from 0 to 2, and the second offer is still open when the
        // city is disposed, so the position must be stored when the choice is made and not when it
        // is answered.
        using (MissionCity first = PhoneCity.LaterRun(coins: 30000, store: store))
        {
            first.Phone().ChooseRandomAction();
            first.Phone().OnClickPhoneNOK();
            first.Phone().ChooseRandomAction();
            Assert.Equal(StatusPhone.Nextmission, first.Phone().Status);
        }

        // No profile is seeded this time, so the tutorial setting, the coins and the position all
        // come from the store.
        using var second = new MissionCity(store);
        Assert.Equal(2, second.Phone().StepChooseAction);
        second.Run(10.1f);
        Assert.Equal(StatusPhone.Garage, second.Phone().Status);
    }

    [Fact]
    public void OkOnTheGarageOfferLoadsTheGarageWithoutReArmingTheOffers()
    {
        using MissionCity city = PhoneCity.LaterRun(coins: 25000, cycleStep: 2);
        PhoneMain phone = city.Phone();
        city.Run(10.1f);
        Assert.Equal(StatusPhone.Garage, phone.Status);
        city.ReadTheMessage();
        Assert.Equal("Hey, you can get a new <color=lime>CAR</color> !\nDo you want to go to the <color=orange>GARAGE</color> ?",
            city.Panel().InstructionText!.Content);

        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));

        // A declined offer sets a new countdown, but here it must stay at 0, because the city is
        // being left.
        Assert.Equal(0f, phone.currTimeBeforeMission);
        Assert.True(city.Hud.LoadingPanel!.ActiveSelf);
        Assert.True(city.RunUntil(() => city.Engine.Scenes.Active.Name == "Garage", maxSeconds: 20f), "The garage was not loaded.");
    }

    /// <summary>
    /// The number is the cycle step that leads to the offer: 2 for the garage, 1 for the guide. The
    /// first word of the text decides whether the test presses cancel or waits.
    /// </summary>
    public static TheoryData<string, StatusPhone, int> Declines => new()
    {
        { "cancel on the garage offer", StatusPhone.Garage, 2 },
        { "no answer to the garage offer", StatusPhone.Garage, 2 },
        { "cancel on the guide's offer", StatusPhone.Nextmission, 1 },
        { "no answer to the guide's offer", StatusPhone.Nextmission, 1 },
    };

    [Theory]
    [MemberData(nameof(Declines))]
    public void ADeclinedOfferFreesThePhoneAndTheNextComesSeventeenToTwentyThreeSecondsLater(string how, StatusPhone offer, int cycleStep)
    {
        using MissionCity city = PhoneCity.LaterRun(coins: 25000, cycleStep: cycleStep);
        PhoneMain phone = city.Phone();
        city.Run(10.1f);
        Assert.Equal(offer, phone.Status);

        bool cancelled = how.StartsWith("cancel", StringComparison.Ordinal);
        if (cancelled) Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneNOK)));
        else
        {
            // The offer came shortly before 10.1 s, so 11.8 s later it is not quite twelve seconds
            // old, and 0.3 s more takes it past them.
            city.Run(11.8f);
            Assert.Equal(offer, phone.Status);
            city.Run(0.3f);
        }

        Assert.Equal(StatusPhone.None, phone.Status);
        Assert.Equal(StatusGame.Freeflight, city.Status);
        Assert.False(city.Panel().GameObject.ActiveSelf);
        // The lower limit gives way by 0.3 s because, without an answer, the new countdown may
        // already have been running during the last 0.3 s.
        Assert.InRange(phone.currTimeBeforeMission, 17f - 0.3f, 23f);
        // After a cancel no frame has run yet, so the countdown still shows the value it was set
        // to, which must be a whole number of seconds.
        if (cancelled) Assert.Equal(phone.currTimeBeforeMission, MathF.Round(phone.currTimeBeforeMission));
    }

    [Fact]
    public void AnFpsOfferLeftUnansweredForTwelveSecondsIsDeclinedWithoutChangingQuality()
    {
        using MissionCity city = PhoneCity.LaterRun();
        city.Run(1f);
        int quality = Settings.Get(SettingsKeys.Quality);

        Assert.True(city.Phone().IsIdle);
        city.Phone().OfferFps();
        Assert.Equal(StatusPhone.FPS, city.Phone().Status);
        Assert.False(city.Phone().IsIdle);
        city.ReadTheMessage();
        Assert.Equal("Ouch, the performance seems to be <color=orange>low...</color>\n\nDo you want to <color=orange>increase FPS</color> ?",
            city.Panel().InstructionText!.Content);
        // Reading the message has used 5 of the 12 seconds; the last 0.1 s goes past the limit.
        city.Run(12f - 5f + 0.1f);

        Assert.Equal(StatusPhone.None, city.Phone().Status);
        Assert.Equal(quality, Settings.Get(SettingsKeys.Quality));
    }

    [Fact]
    public void OkOnTheFpsOfferLowersTheQuality()
    {
        using MissionCity city = PhoneCity.LaterRun();
        Settings.Set(SettingsKeys.Quality, 2);
        city.Phone().OfferFps();
        city.ReadTheMessage();

        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));

        // Accepting takes the quality from 2 straight to 0, not down by a single step.
        Assert.Equal(0, Settings.Get(SettingsKeys.Quality));
        Assert.Equal(StatusPhone.None, city.Phone().Status);
    }

    [Fact]
    public void AChaseOfferedByThePhoneStartsWhenThePlayerAccepts()
    {
        using MissionCity city = PhoneCity.LaterRun();
        PhoneMain phone = city.Phone();
        city.Run(10.1f);
        Assert.Equal(StatusPhone.Chase, phone.Status);
        // The offer starts without a message. The challenge appears on the panel only about twelve
        // seconds later, which the next run waits for.
        Assert.False(city.Panel().GameObject.ActiveSelf);

        city.Run(12.2f);
        Assert.True(city.Panel().GameObject.ActiveSelf);
        city.ReadTheMessage();
        Assert.Equal("Hi, this car want to fight with you ! Do you accept the race ?", city.Panel().InstructionText!.Content);
        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));

        Assert.Equal(StatusChase.Chase, city.Chase().Status);
        Assert.Equal(StatusPhone.Chase, phone.Status);
        Assert.False(city.Panel().GameObject.ActiveSelf);
        Assert.InRange(phone.currTimeBeforeMission, 17f, 23f);
        // Longer than the twelve seconds allowed for an answer, so an accepted chase must not be
        // called off by that limit. The phone stays busy with it.
        city.Run(13f);
        Assert.Equal(StatusPhone.Chase, phone.Status);
    }

    [Fact]
    public void AChaseChallengeLeftUnansweredForTwelveSecondsIsCalledOff()
    {
        using MissionCity city = PhoneCity.LaterRun();
        PhoneMain phone = city.Phone();
        city.Run(10.1f + 12.1f);
        Assert.True(city.Chase().ChallengeAsked);

        // The twelve seconds count from the challenge, not from the offer before it. The chase is
        // still on after 11.5 s and must be over 0.3 s later, with the game back in free driving.
        city.Run(11.5f);
        Assert.Equal(StatusPhone.Chase, phone.Status);
        city.Run(0.3f);

        Assert.Equal(StatusPhone.None, phone.Status);
        Assert.Equal(StatusChase.Finish, city.Chase().Status);
        Assert.Equal(StatusGame.Freeflight, city.Status);
    }

    [Fact]
    public void ThePoliceComingHangUpThePhone()
    {
        using MissionCity city = PhoneCity.LaterRun(cycleStep: 1);
        city.Run(10.1f);
        Assert.Equal(StatusPhone.Nextmission, city.Phone().Status);

        // Called directly, without a real pursuit. The open offer must end in the same call, since
        // no frame runs before the asserts.
        city.HudManager.PoliceActivated();

        Assert.Equal(StatusPhone.None, city.Phone().Status);
        Assert.False(city.Panel().GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePhoneTypesOnlyOnceItHasRisenIntoView()
    {
        using MissionCity city = PhoneCity.LaterRun();
        PhoneUI panel = city.Panel();

        // The last argument is the 0.3 s the phone needs to rise. At 0.26 s nothing may be typed
        // yet, and at 0.36 s typing must have begun.
        panel.SetInstruction("Hello <color=orange>driver</color>", 0f, 0.3f);
        city.Run(0.26f);
        Assert.False(panel.Typing.isInstruction);
        Assert.Equal("", panel.InstructionText!.Content);
        city.Run(0.1f);
        Assert.True(panel.Typing.isInstruction);
        city.Run(1.5f);
        Assert.Equal("Hello <color=orange>driver</color>", panel.InstructionText.Content);

        panel.InstructionNewLine("Bye", 0f, 0.3f);
        // A new line clears the old text at once, before its own delay has passed, so two messages
        // never show together.
        Assert.Equal("", panel.InstructionText.Content);
        city.Run(0.5f);
        Assert.Equal("Bye", panel.InstructionText.Content);
    }

    [Fact]
    public void TheHudsPhoneGreetsWhenOpenedAndAnsweringClosesIt()
    {
        using MissionCity city = PhoneCity.LaterRun();
        // Here the HUD opens the phone and no offer is involved, so OK has nothing to start: it
        // closes the panel and the status is None.
        city.HudManager.OnClickPhone(true);
        city.ReadTheMessage();
        Assert.Equal("Salut, je suis lunissa, ta meilleur ami.\n comment va tu?", city.Panel().InstructionText!.Content);

        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));

        Assert.False(city.Panel().GameObject.ActiveSelf);
        Assert.Equal(StatusPhone.None, city.Phone().Status);
    }
}
