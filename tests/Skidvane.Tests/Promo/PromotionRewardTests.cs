/*
 * Tests the one-time coin reward of IASQX_Reward, paid when the player presses the promotion
 * button and then stays away from the window long enough. FocusBackend lets a test switch window
 * focus off and on, and GarageHarness runs the garage on it with fixed frame times. The usual path
 * is PromotionButton to build the button, Press to arm the count, LeaveFor to be away, then a look
 * at the coins and the promise text.
 */
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Promo;
using Skidvane.Testing;

namespace Skidvane.Tests.Promo;

public sealed class PromotionRewardTests
{
    private const float FrameSeconds = 0.0625f;

    /// <summary>The null backend with a window whose focus the test moves, as the player leaving for the store does.</summary>
    private sealed class FocusBackend : IPlatformBackend
    {
        private readonly NullBackend _inner = new(frameSeconds: FrameSeconds);
        public bool Focused { get; set; } = true;
        public bool IsHeadless => true;
        public bool CloseRequested => false;
        public void Attach(GameEngine engine) => _inner.Attach(engine);

        /// <summary>
        /// The focus flag is set after the inner backend has filled the input, so that whatever it
        /// wrote there cannot replace the test's value.
        /// </summary>
        public float BeginFrame(RawInput input)
        {
            float seconds = _inner.BeginFrame(input);
            input.WindowFocused = Focused;
            return seconds;
        }

        public void Present(GameEngine engine) { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() => _inner.Dispose();
    }

    /// <summary>
    /// xUnit creates a new class instance for each test case, so every case starts with a focused
    /// window.
    /// </summary>
    private readonly FocusBackend _window = new();

    // Frames of 1/16 s keep every time exact in binary, so "exactly 12 seconds" is exactly 12.
    private GarageHarness Garage(Action? profile = null)
    {
        var garage = new GarageHarness(profile, host: new HeadlessOptions { FrameSeconds = FrameSeconds, Backend = _window });
        garage.Frames(2);
        return garage;
    }

    /// <summary>
    /// The reward is added last, when the button and the promise text it works with already exist.
    /// The frame at the end lets it start up before the test presses anything.
    /// </summary>
    private static (IASQX_Reward Reward, Button Button, GameObject Promise) PromotionButton(GarageHarness garage)
    {
        garage.Enter();
        var go = new GameObject("PromotionButton");
        go.AddComponent<RectTransform>();
        Button button = go.AddComponent<Button>();
        var promise = new GameObject("TextPromote", go.Transform);
        IASQX_Reward reward = go.AddComponent(new IASQX_Reward { TextPromote = promise });
        garage.Frames(1);
        return (reward, button, promise);
    }

    /// <summary>
    /// The extra frame after focus returns is needed for the game to notice the return, which is
    /// when the absence is judged.
    /// </summary>
    private void LeaveFor(GarageHarness garage, float seconds)
    {
        _window.Focused = false;
        garage.Run(seconds);
        _window.Focused = true;
        garage.Frames(1);
    }

    /// <summary>
    /// 12 seconds are exactly 192 frames of 1/16 s and still pay nothing, because the limit itself
    /// is excluded; 12.5 seconds are 200 frames and pay. After an unpaid absence the promise is
    /// shown again.
    /// </summary>
    [Theory]
    [InlineData(12f, 0, true)]
    [InlineData(12.5f, 10000, false)]
    [InlineData(3f, 0, true)]
    public void LeavingThroughThePromotionPaysOnlyAfterMoreThanTwelveSeconds(float away, int paid, bool promiseShownAgain)
    {
        using GarageHarness garage = Garage();
        int before = Settings.Get(SettingsKeys.TotalCoin);
        (IASQX_Reward reward, Button button, GameObject promise) = PromotionButton(garage);

        button.Press();
        Assert.False(promise.ActiveSelf);
        LeaveFor(garage, away);

        Assert.Equal(before + paid, Settings.Get(SettingsKeys.TotalCoin));
        Assert.Equal(paid > 0 ? 1 : 0, Settings.Get(SettingsKeys.IASReward));
        Assert.Equal(promiseShownAgain, promise.ActiveSelf);
        Assert.False(reward.StartPauseCount);
    }

    [Fact]
    public void TheRewardIsPaidOnceAndThePromiseStaysHiddenOnLaterStarts()
    {
        using GarageHarness garage = Garage();
        int before = Settings.Get(SettingsKeys.TotalCoin);
        (_, Button button, _) = PromotionButton(garage);
        button.Press();
        LeaveFor(garage, 20f);
        // This second press and absence would qualify by length, but the total must grow by 10000
        // and not 20000.
        button.Press();
        LeaveFor(garage, 20f);
        Assert.Equal(before + 10000, Settings.Get(SettingsKeys.TotalCoin));

        (_, Button later, GameObject promise) = PromotionButton(garage);
        Assert.False(promise.ActiveSelf);
        later.Press();
        LeaveFor(garage, 20f);
        Assert.Equal(before + 10000, Settings.Get(SettingsKeys.TotalCoin));
    }

    [Fact]
    public void LosingFocusWithoutPressingTheButtonPaysNothing()
    {
        using GarageHarness garage = Garage();
        int before = Settings.Get(SettingsKeys.TotalCoin);
        PromotionButton(garage);
        // 20 seconds is well over the limit, so the missing press is the only reason that nothing
        // is paid.
        LeaveFor(garage, 20f);
        Assert.Equal(before, Settings.Get(SettingsKeys.TotalCoin));
        Assert.NotNull(GarageController.instance);
    }
}
