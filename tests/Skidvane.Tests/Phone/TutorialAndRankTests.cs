/*
 * Plays a first run's tutorial in a simulated city and checks when its rank and map hints appear
 * and go, then checks the rank ladder at several XP values. The tutorial tests share one helper
 * that answers the first line and leaves the phone on the second. The ladder tests set XP before
 * they open the ladder, because opening is what turns XP into a rank, a scroll position and a bar.
 * The test that receives a MissionCity disposes it, also when the helper created it.
 */
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Phone;
using Skidvane.Platform;
using Skidvane.Tests.Missions;
using static Skidvane.Phone.PhoneMain;

namespace Skidvane.Tests.Phone;

/// <summary>The first run's tutorial with its two hints, and the rank ladder that one of them points at.</summary>
public class TutorialAndRankTests
{
    /// <summary>A first run with the tutorial on its second line, both hints up.</summary>
    private static MissionCity TutorialOnItsSecondLine()
    {
        // The caller owns the returned city and must dispose it. The asserts on the way pin the
        // order: the first line comes without the rank hint, the NOK answer moves StepTuto to 1,
        // and both hints are up once the second line has been read.
        var city = new MissionCity();
        city.Run(4.1f);
        city.ReadTheMessage();
        Assert.Equal("Hey, welcome to <color=lime>SKIDVANE</color> !\n\nI will help you to become the <color=orange>best driver in town</color> !",
            city.Panel().InstructionText!.Content);
        Assert.False(city.Tutorial().goTutoRank!.ActiveSelf);
        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneNOK)));
        Assert.Equal(1, city.Tutorial().StepTuto);
        city.ReadTheMessage();
        Assert.Equal("Find  <color=orange>races</color> and increase your  <color=orange>rank</color>.\n\nGood luck, I'll get back to you soon...\n<color=lime>Bye</color> !",
            city.Panel().InstructionText!.Content);
        Assert.True(city.Tutorial().goTutoRank!.ActiveSelf);
        Assert.True(city.Tutorial().goTutoMap!.ActiveSelf);
        return city;
    }

    [Fact]
    public void TheSecondAnswerEndsTheTutorialAndTheHintsStayUntilLookedAt()
    {
        using MissionCity city = TutorialOnItsSecondLine();
        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));
        Assert.Equal(StatusPhone.None, city.Phone().Status);
        // Two more seconds show that the map hint does not time out once the call is over.
        city.Run(2f);
        Assert.True(city.Tutorial().goTutoMap!.ActiveSelf);

        Assert.True(city.Press(nameof(UIManager.OnClickRank)));
        Assert.False(city.Tutorial().goTutoRank!.ActiveSelf);
        Assert.True(city.Tutorial().goTutoMap!.ActiveSelf);
        // The second press closes the ladder again, since time stands still while it is open.
        Assert.True(city.Press(nameof(UIManager.OnClickRank)));

        city.Hud.MapBigPanelOpenClose(true);
        Assert.False(city.Tutorial().goTutoMap!.ActiveSelf);
    }

    [Fact]
    public void PreparingAMissionHidesBothHints()
    {
        using MissionCity city = TutorialOnItsSecondLine();
        Assert.True(city.Press(nameof(PhoneMain.OnClickPhoneOK)));

        // Neither the ladder nor the big map was opened here, so accepting the mission must clear
        // the hints by itself.
        city.Accept(city.Point(101));

        Assert.False(city.Tutorial().goTutoRank!.ActiveSelf);
        Assert.False(city.Tutorial().goTutoMap!.ActiveSelf);
        Assert.Empty(city.Engine.Log.Errors);
    }

    [Fact]
    public void ALaterRunHasNoTutorial()
    {
        using MissionCity city = PhoneCity.LaterRun();
        // A first run has its message up after 4.1 s, so a silent phone after 9 s means that no
        // tutorial was started.
        city.Run(9f);

        Assert.Equal(StatusPhone.None, city.Phone().Status);
        Assert.False(city.Panel().GameObject.ActiveSelf);
        Assert.False(city.Tutorial().goTutoRank!.ActiveSelf);
    }

    /// <summary>
    /// The content moves 180 units left for each rank above the first: rank 5 gives -(5 - 1) * 180
    /// = -720 and rank 12 gives -1980. A threshold belongs to the rank it opens, as 48000 XP is
    /// already rank 5 with an empty bar.
    /// </summary>
    public static TheoryData<float, int, string, bool, float, float> Ranks => new()
    {
        // XP, rank shown, its name, congratulation, the content's x, the level bar's minimum.
        { 0f, 1, "ROOKIE", false, 0f, 0f },
        { 48000f, 5, "DRIFTER", false, -720f, 48000f },
        { 180000f, 12, "KING OF THE STREET", true, -1980f, 170500f },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void TheLadderCentresAndHighlightsThePlayersRankAndFillsTheBarFromItsThreshold(float xp, int rank, string name, bool congrats, float scrollX, float barFrom)
    {
        using MissionCity city = PhoneCity.LaterRun();
        Settings.Set(SettingsKeys.XP, xp);
        RankGui ladder = city.Scene.Phone!.Ranks!;

        Assert.True(city.Press(nameof(UIManager.OnClickRank)));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(rank, ladder.Rank);
        Assert.Equal(name, ladder.txtNamerank!.Content);
        Assert.Equal(congrats, ladder.Congrats!.ActiveSelf);
        Assert.Equal(scrollX, ladder.ContentScroll!.AnchoredPosition.X, 2);
        Assert.Equal(12, ladder.AllRankUI.Count);
        // Ranks count from 1 and AllRankUI from 0, so rank 5 is element 4.
        for (int i = 0; i < 12; i++) Assert.Equal(i == rank - 1 ? 1f : 0.75f, ladder.AllRankUI[i].Transform.LocalScale.X);
        Assert.Equal(barFrom, ladder.LevelSlider!.MinValue);

        // The bar fills gradually: after one frame it may stand anywhere between threshold and XP,
        // and 1.3 s later it must have arrived. It has to move although TimeScale is 0 until the
        // ladder closes.
        city.Frames(1);
        Assert.InRange(ladder.LevelSlider.Value, barFrom, xp);
        city.Run(1.3f);
        Assert.Equal(xp, ladder.LevelSlider.Value);
        Assert.True(ladder.SelectSprite!.GameObject.ActiveSelf);
        Assert.Equal(ladder.AllRankUI[rank - 1].GetComponent<RectTransform>()!.AnchoredPosition.X, ladder.SelectSprite.AnchoredPosition.X);
        Assert.Equal(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), ladder.AllRankUI[rank - 1].txtLevelUI!.Content);

        Assert.True(city.Press(nameof(UIManager.OnClickRank)));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ladder.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARankGainedSinceTheLadderLastShowedIsShownFullSize()
    {
        using MissionCity city = PhoneCity.LaterRun();
        RankGui ladder = city.Scene.Phone!.Ranks!;
        // Opening and closing once lays the ladder out for the old XP. The second opening must
        // therefore redo the sizes and not reuse them.
        city.HudManager.OnClickRank(true);
        city.HudManager.OnClickRank(false);

        Settings.Set(SettingsKeys.XP, 48000f);
        city.HudManager.OnClickRank(true);

        Assert.Equal(1f, ladder.AllRankUI[4].Transform.LocalScale.X);
        Assert.Equal(0.75f, ladder.AllRankUI[0].Transform.LocalScale.X);
    }
}
