/*
 * Plays the hidden way into the developer panel on the about screen and checks what opens it, what
 * blocks it and what its reset erases. AboutScreen starts a headless garage, switches the menu to
 * the about screen and exposes the DebugActivator that counts taps and wrong passwords. Tests go
 * through Taps, which clicks, and Answer, which clicks until the prompt opens and then submits a
 * text. They read the outcome from the activator's counters, the static OnScreenKeyboard.Current
 * and the menu's StepDraw.
 */
using Skidvane.Core;
using Skidvane.Menu;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Menu;

/// <summary>The developer mode on the about screen of the shipped menu: the taps, the masked prompt, the attempts limit and the reset.</summary>
public class DeveloperModeTests
{
    private sealed class AboutScreen : IDisposable
    {
        public AboutScreen(SettingsStore? store = null)
        {
            // A null store leaves the choice to the host; a given one lets two launches share a
            // save.
            Garage = new GarageHarness(host: new HeadlessOptions { Store = store });
            Garage.Frames(2);
            Menu = GameObject.FindObjectOfType<MenuTavo>()!;
            Menu.SelectUi(MenuTavo.AboutScreen);
            Garage.Frames(1);
            Activator = Menu.uiAbout!.GetComponent<DebugActivator>()!;
        }

        public GarageHarness Garage { get; }
        public MenuTavo Menu { get; }
        public DebugActivator Activator { get; }

        public void Taps(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Press and release take a frame apiece; without the released frame, consecutive
                // taps would merge into one long hold.
                Garage.Input.MouseButtonsHeld[0] = true;
                Garage.Frames(1);
                Garage.Input.MouseButtonsHeld[0] = false;
                Garage.Frames(1);
            }
        }

        /// <summary>Twenty taps, then the password typed into the prompt they open.</summary>
        public void Answer(string password)
        {
            Taps(20);
            KeyboardPrompt prompt = OnScreenKeyboard.Current ?? throw new InvalidOperationException("No prompt opened.");
            prompt.Text = password;
            prompt.Submit();
            // The submitted text is acted on during the next frame, so callers can assert right
            // after Answer.
            Garage.Frames(1);
        }

        public void Dispose() => Garage.Dispose();
    }

    [Fact]
    public void NineteenTapsDoNothingAndTheTwentiethOpensAMaskedPromptAndRestartsTheCount()
    {
        using var about = new AboutScreen();
        about.Taps(19);
        Assert.Null(OnScreenKeyboard.Current);

        about.Taps(1);

        KeyboardPrompt prompt = OnScreenKeyboard.Current!;
        Assert.True(prompt.Masked);
        Assert.Equal("Enter developer mode password..", prompt.Placeholder);
        Assert.Equal(0, about.Activator.TotalTaps);
    }

    /// <summary>
    /// Three wrong answers still leave a fourth prompt that accepts the right one. The last two
    /// rows differ only in letter case and by a trailing space, so the comparison is exact and
    /// nothing is trimmed.
    /// </summary>
    [Theory]
    [InlineData(0, "58cherry", true)]
    [InlineData(3, "58cherry", true)]
    [InlineData(0, "58Cherry", false)]
    [InlineData(0, "58cherry ", false)]
    public void TheRightPasswordOpensTheDeveloperPanelUpToTheFourthPrompt(int wrongFirst, string password, bool opens)
    {
        using var about = new AboutScreen();
        for (int i = 0; i < wrongFirst; i++) about.Answer("wrong");

        about.Answer(password);

        Assert.Equal(opens, about.Menu.StepDraw == "Debug");
        Assert.Equal(opens, about.Menu.uiDebug!.ActiveSelf);
    }

    [Fact]
    public void TheFourthWrongPasswordRefusesFurtherPromptsWithAToast()
    {
        using var about = new AboutScreen();
        for (int i = 0; i < 4; i++) about.Answer("wrong");

        about.Taps(20);

        Assert.Null(OnScreenKeyboard.Current);
        // The refused request is not an attempt, so the count stays at 4.
        Assert.Equal(4, about.Activator.PasswordAttempts);
        Assert.Contains(GameObject.FindObjectsOfType<Text>(), t => t.Content == "Too many incorrect passwords! Restart the app");
    }

    [Fact]
    public void ACancelledPromptIsNeitherCountedNorAccepted()
    {
        using var about = new AboutScreen();
        about.Taps(20);
        // The right text is typed before cancelling, so the panel would open if a cancelled prompt
        // were read.
        OnScreenKeyboard.Current!.Text = "58cherry";
        OnScreenKeyboard.Current!.Cancel();
        about.Garage.Frames(1);

        Assert.Equal((0, "About"), (about.Activator.PasswordAttempts, about.Menu.StepDraw));
    }

    [Fact]
    public void LeavingTheAboutScreenResetsTheTapsButNotTheWrongPasswords()
    {
        using var about = new AboutScreen();
        about.Answer("wrong");
        about.Taps(15);

        about.Menu.onClickBack();
        about.Menu.onClickAbout();
        // 15 + 5 would reach the twenty that open a prompt if the count survived leaving the
        // screen; instead it reads 5.
        about.Taps(5);

        Assert.Null(OnScreenKeyboard.Current);
        Assert.Equal((5, 1), (about.Activator.TotalTaps, about.Activator.PasswordAttempts));
    }

    [Fact]
    public void TheResetDeletesTheSaveAndQuitsSoTheNextStartIsAFirstLaunch()
    {
        using SettingsStore store = SettingsStore.InMemory();
        // The first launch is disposed before the second starts, and the store declared outside
        // outlives both.
        using (var about = new AboutScreen(store))
        {
            Settings.Set(SettingsKeys.TotalCoin, 99999);
            about.Answer("58cherry");

            Assert.True(about.Garage.Press(nameof(DebugActivator.OnClickResetAll)));

            Assert.True(Application.QuitRequested);
            Assert.False(store.HasKey(SettingsKeys.TotalCoin.Name));
        }
        using var next = new GarageHarness(consented: false, host: new HeadlessOptions { Store = store });
        next.Frames(1);
        Assert.Equal("AdUnpersonalised", GameObject.FindObjectOfType<MenuTavo>()!.StepDraw);
        // With the key deleted, the read falls back to 4400 instead of the 99999 saved earlier.
        Assert.Equal(4400, Settings.Get(SettingsKeys.TotalCoin));
    }
}
