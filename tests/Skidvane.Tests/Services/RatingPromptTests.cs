/*
 * Follows the rating prompt from its review request to the launched card and the saved flag that
 * stops it from asking again. Prompt sets up an engine, settings and a manager, while
 * StandInReviews keeps each operation it hands out so that the test decides when it completes or
 * fails. The manager picks results up over frames, so every completion or call is followed by a
 * few frames before anything is checked. The request has to be completed before a launch can exist
 * to be answered.
 */
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Services;
using Skidvane.Testing;

namespace Skidvane.Tests.Services;

/// <summary>The in-app rating prompt against a review service the test answers, and against the desktop's, which has none.</summary>
public class RatingPromptTests
{
    /// <summary>
    /// Operations are returned unfinished and recorded in call order; they stay pending until a
    /// test calls Complete or Fail on them.
    /// </summary>
    private sealed class StandInReviews : IReviewManager
    {
        public List<ReviewOperation> Requests { get; } = new();
        public List<ReviewOperation> Launches { get; } = new();

        public ReviewOperation RequestReviewFlow()
        {
            var op = new ReviewOperation();
            Requests.Add(op);
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo request)
        {
            var op = new ReviewOperation();
            Launches.Add(op);
            return op;
        }
    }

    private sealed class Prompt
    {
        /// <summary>
        /// Settings and service are in place before the manager is created, because it consults
        /// both by the end of the first frame. A null service registers nothing and leaves the
        /// platform's own in use.
        /// </summary>
        public Prompt(IReviewManager? service, int ratePrompted = 0)
        {
            Engine = ContentEngine.Create();
            Settings.Use(SettingsStore.InMemory());
            Settings.Set(SettingsKeys.RatePrompted, ratePrompted);
            if (service is not null) ReviewSdk.Use(service);
            Manager = new GameObject("RatingPopupManager").AddComponent<RatingPopupManager>();
            Frames(1);
        }

        public GameEngine Engine { get; }
        public RatingPopupManager Manager { get; }

        public void Frames(int count) => Engine.RunFrames(count);
    }

    [Fact]
    public void AskedBeforeTheRequestIsReadyTheCardIsLaunchedAsSoonAsItIsAndOnlyOnce()
    {
        var reviews = new StandInReviews();
        var prompt = new Prompt(reviews);
        prompt.Manager.ShowRatePrompt();
        prompt.Frames(2);
        // The request is still pending, so the wish to show the card has to be remembered rather
        // than acted on.
        Assert.Empty(reviews.Launches);

        reviews.Requests.Single().Complete(new ReviewInfo());
        prompt.Frames(2);
        reviews.Launches.Single().Complete();
        prompt.Frames(2);

        Assert.True(prompt.Manager.hasSeenRatePrompt);
        Assert.Equal(1, Settings.Get(SettingsKeys.RatePrompted));
        // Asking again after a finished launch must not add a second one.
        prompt.Manager.ShowRatePrompt();
        prompt.Frames(2);
        Assert.Single(reviews.Launches);
    }

    [Fact]
    public void AFailedLaunchIsAnErrorAndLeavesTheNextRunToTryAgain()
    {
        var reviews = new StandInReviews();
        var prompt = new Prompt(reviews);
        reviews.Requests.Single().Complete(new ReviewInfo());
        prompt.Frames(2);
        prompt.Manager.ShowRatePrompt();
        prompt.Frames(2);

        reviews.Launches.Single().Fail(ReviewErrorCode.ErrorLaunchingFlow);
        prompt.Frames(2);

        // The flag stays 0, which is what lets a later run make its request again.
        Assert.Equal(0, Settings.Get(SettingsKeys.RatePrompted));
        Assert.Contains(prompt.Engine.Log.Errors, e => e.Contains("ErrorLaunchingFlow"));
    }

    [Fact]
    public void OnceShownOnThisInstallationNoRequestIsMade()
    {
        var reviews = new StandInReviews();
        // The constructor already runs the frame in which the other tests get their request, so an
        // empty list means it was skipped.
        _ = new Prompt(reviews, ratePrompted: 1);
        Assert.Empty(reviews.Requests);
    }

    [Fact]
    public void OnTheDesktopTheServiceIsUnavailableSoNothingIsShownAndNothingWentWrong()
    {
        var prompt = new Prompt(service: null);
        prompt.Manager.ShowRatePrompt();
        prompt.Frames(3);

        Assert.False(prompt.Manager.hasSeenRatePrompt);
        Assert.Null(prompt.Manager.androidReviewInfo);
        Assert.Equal(0, Settings.Get(SettingsKeys.RatePrompted));
        // An unavailable service is an expected outcome here, unlike the failed launch above,
        // which is logged as an error.
        Assert.Empty(prompt.Engine.Log.Errors);
    }
}
