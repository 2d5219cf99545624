/*
 * Walks the garage scene's menu from launch to quitting and checks which screen follows which
 * action. A test builds its own GarageHarness, finds the MenuTavo through Menu, and acts with
 * Press, which names a button's handler and returns whether it could be pressed, with Tap for
 * keys, or with SelectUi to jump to a screen. Frames must run after an action whose effect comes
 * on a later update. The current screen is read as text from StepDraw, and saved values through
 * Settings or the store.
 */
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Menu;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Menu;

/// <summary>The menu of the garage scene as the game ships it: consent, splash, its screens, the back key and the loading screen.</summary>
public class MenuFlowTests
{
    private static MenuTavo Menu(GarageHarness garage)
    {
        // Looked up afresh on each call, because reloading the scene replaces the menu object.
        garage.Enter();
        return GameObject.FindObjectOfType<MenuTavo>() ?? throw new InvalidOperationException("The garage scene has no menu.");
    }

    private static void Tap(GarageHarness garage, Key key)
    {
        // Held for one frame and released for the next, so the menu sees a single press. Menu and
        // Quit lead to each other, so a press handled twice would end where it began.
        garage.Input.KeysHeld.Add(key);
        garage.Frames(1);
        garage.Input.KeysHeld.Remove(key);
        garage.Frames(1);
    }

    [Fact]
    public void ARefusalBringsTheConsentBackAtTheNextLaunchAndAgreeingSkipsItFromThenOn()
    {
        using SettingsStore store = SettingsStore.InMemory();
        // The three launches share one store and run one after another, so only saved values carry
        // over.
        using (var first = new GarageHarness(consented: false, host: new HeadlessOptions { Store = store }))
        {
            first.Frames(1);
            MenuTavo menu = Menu(first);
            Assert.Equal("AdUnpersonalised", menu.StepDraw);
            Assert.True(menu.personalisationAgree);
            Assert.False(menu.personalisationCheckboxGO!.ActiveSelf);

            Assert.True(first.Press("onClickPersonalisationManage"));
            Assert.True(menu.personalisationCheckboxGO.ActiveSelf);
            // The box starts ticked, so one press turns agreement off and swaps the two texts.
            Assert.True(first.Press("onClickPersonalisationCheckbox"));
            Assert.False(menu.personalisationAgree);
            Assert.True(menu.personalisationDisagreeTxt!.ActiveSelf);
            Assert.False(menu.personalisationAgreeTxt!.ActiveSelf);
            Assert.True(first.Press("onClickAdUnpersonalised"));
            first.Frames(2);
            // The same button stores -1 for a refusal here and 1 for agreement in the second
            // launch.
            Assert.Equal(-1, Settings.Get(SettingsKeys.AdPersonalised));
            Assert.Equal("Menu", menu.StepDraw);
        }
        using (var second = new GarageHarness(consented: false, host: new HeadlessOptions { Store = store }))
        {
            second.Frames(1);
            MenuTavo menu = Menu(second);
            // A stored -1 does not settle the question: the screen returns with agreement ticked
            // again, not with the earlier refusal.
            Assert.Equal("AdUnpersonalised", menu.StepDraw);
            Assert.True(menu.personalisationAgree);
            Assert.True(menu.personalisationToggle!.IsOn);
            Assert.True(second.Press("onClickAdUnpersonalised"));
            second.Frames(2);
            Assert.Equal(1, Settings.Get(SettingsKeys.AdPersonalised));
        }
        using (var third = new GarageHarness(consented: false, host: new HeadlessOptions { Store = store }))
        {
            third.Frames(2);
            Assert.Equal("Menu", Menu(third).StepDraw);
            Assert.True(third.Garage.MainMenuPanel!.ActiveSelf);
        }
    }

    [Fact]
    public void GoCannotBePressedDuringTheFirstFourSecondsEvenWhenTheCityIsBuiltThenItLetsTheCityIn()
    {
        using var garage = new GarageHarness();
        garage.Frames(2);
        MenuTavo menu = Menu(garage);
        // Set before the start button is pressed, since the loading screen's coin text is checked
        // straight after it.
        Settings.Set(SettingsKeys.TotalCoin, 12345);
        Assert.True(garage.Press("OnClickStart"));
        Assert.Equal("Loading", menu.StepDraw);
        Assert.Equal("12,345", menu.CoinTextLoading!.Content);

        garage.Run(3.8f);
        // Establishes that the city is ready, so the refusals below can only come from the minimum
        // wait.
        Assert.True(menu.async!.Progress >= 0.9f, "The city was not built within the wait.");
        Assert.False(garage.Press("OnClickFinalGO"));
        // Calling the handler directly bypasses the button, which shows that the handler itself
        // refuses too.
        menu.OnClickFinalGO();
        garage.Frames(3);
        Assert.Equal(GameScenes.GarageName, garage.Engine.Scenes.Active.Name);
        Assert.InRange(menu.loadingBar!.Value, 0.9f, 0.99f);

        // 3.8 + 0.3 passes the four-second mark: the bar jumps from below 0.99 to 1 and the
        // button's cover is gone.
        garage.Run(0.3f);
        Assert.Equal(1f, menu.loadingBar.Value);
        Assert.Equal(0f, menu.LoadingGoBTImg!.FillAmount);
        Assert.True(garage.Press("OnClickFinalGO"));
        Assert.True(garage.RunUntil(() => garage.Engine.Scenes.Active.Name == GameScenes.CityName, maxSeconds: 2f));
    }

    /// <summary>
    /// Screens opened from the menu go back to it, the menu asks to quit, and the consent and
    /// splash screens ignore the key.
    /// </summary>
    [Theory]
    [InlineData("About", "Menu")]
    [InlineData("Pub", "Menu")]
    [InlineData("Quit", "Menu")]
    [InlineData("Debug", "Menu")]
    [InlineData("Menu", "Quit")]
    [InlineData("AdUnpersonalised", "AdUnpersonalised")]
    [InlineData("SplashLoading", "SplashLoading")]
    public void TheBackKeyStepsBackPerScreen(string screen, string after)
    {
        using var garage = new GarageHarness();
        // Lets the startup screens pass first, so they cannot replace the screen selected below.
        garage.Run(3f);
        MenuTavo menu = Menu(garage);
        menu.SelectUi(screen);

        Tap(garage, Key.Escape);

        Assert.Equal(after, menu.StepDraw);
    }

    [Fact]
    public void TheBackKeyInsideTheGaragePanelsDoesNotAskToQuit()
    {
        using var garage = new GarageHarness();
        garage.Run(3f);
        Assert.True(garage.Press(nameof(GarageController.GarageButton)));

        Tap(garage, Key.Escape);

        // StepDraw would read "Quit" if the key had reached the menu's own handling.
        Assert.Equal("Menu", Menu(garage).StepDraw);
        Assert.False(Menu(garage).uiPub!.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyOnTheLoadingScreenGivesTheCityUpAndTheMenuSceneStartsAgainOnItsMenu()
    {
        using var garage = new GarageHarness();
        garage.Frames(2);
        MenuTavo before = Menu(garage);
        Assert.True(garage.Press("OnClickStart"));
        garage.Run(1f);

        Tap(garage, Key.Escape);
        // Together with the second before the key this exceeds the four-second wait, so a city
        // load still pending would have had time to show.
        garage.Run(4.5f);

        Assert.Equal(GameScenes.GarageName, garage.Engine.Scenes.Active.Name);
        Assert.False(garage.Engine.Scenes.IsLoading);
        MenuTavo after = Menu(garage);
        // A different object proves that the scene was loaded again, not merely switched back to
        // its menu screen.
        Assert.NotSame(before, after);
        Assert.Equal("Menu", after.StepDraw);
        Assert.Equal(GameScenes.GarageName, garage.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void ComingBackFromTheCityShowsTheMenuAtOnceAndMakesOneInterstitialAttempt()
    {
        using var garage = new GarageHarness(ads: true);
        garage.Frames(2);
        garage.Engine.Scenes.LoadScene(GameScenes.City);
        garage.Frames(2);
        Config.nbMissionMenu = 0;
        // Baseline taken just before the return, so requests made earlier do not count.
        int before = garage.Ads.InterstitialRequests;

        garage.Engine.Scenes.LoadScene(GameScenes.Garage);
        garage.Frames(1);

        MenuTavo menu = Menu(garage);
        Assert.Equal("Menu", menu.StepDraw);
        Assert.False(menu.uiSplashLoading!.ActiveSelf);
        Assert.Equal(1, garage.Ads.InterstitialRequests - before);
        // Thirty more frames would expose an attempt that is repeated on each update.
        garage.Frames(30);
        Assert.Equal(1, garage.Ads.InterstitialRequests - before);
    }

    [Fact]
    public void TheQuitScreensRateButtonMarksTheGameRatedOnceAndOpensTheStorePageEachTime()
    {
        using var garage = new GarageHarness();
        garage.Frames(2);
        Menu(garage).SelectUi("Quit");

        Assert.True(garage.Press("onClickQuitRate"));
        Assert.Equal(1, Settings.Get(SettingsKeys.AlreadyRate));
        // 5 is a marker: a second press that wrote the setting again would put it back to 1.
        Settings.Set(SettingsKeys.AlreadyRate, 5);
        Assert.True(garage.Press("onClickQuitRate"));

        Assert.Equal(5, Settings.Get(SettingsKeys.AlreadyRate));
        string[] asked = [.. Application.Services.UrlRequests.Select(r => r.Requested)];
        Assert.Equal(2, asked.Length);
        Assert.All(asked, url => Assert.Equal("market://details?id=" + Config.BundleID, url));
    }

    [Fact]
    public void YesOnTheQuitScreenQuitsAndKeepsTheSave()
    {
        using var garage = new GarageHarness();
        garage.Run(3f);
        Settings.Set(SettingsKeys.TotalCoin, 777);
        Tap(garage, Key.Escape);
        Assert.Equal("Quit", Menu(garage).StepDraw);

        Assert.True(garage.Press("onClickQuitYes"));

        Assert.True(Application.QuitRequested);
        // Read from the store by key name instead of through Settings, so the coins are shown to
        // have reached the save.
        Assert.Equal(777, garage.Store.GetInt(SettingsKeys.TotalCoin.Name, 0));
    }
}
