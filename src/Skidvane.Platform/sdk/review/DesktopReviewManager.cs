namespace Skidvane.Platform;

/// <summary>
/// The review service of a desktop build: there is no store to rate the game in, so every call fails at once with
/// <see cref="ReviewErrorCode.ServiceUnavailable"/> and nothing is ever shown. It counts what it was asked.
/// </summary>
public sealed class DesktopReviewManager : IReviewManager
{
    public int FlowRequests { get; private set; }
    public int Launches { get; private set; }

    public ReviewOperation RequestReviewFlow()
    {
        FlowRequests++;
        return ReviewOperation.Failed(ReviewErrorCode.ServiceUnavailable);
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo request)
    {
        Launches++;
        return ReviewOperation.Failed(ReviewErrorCode.ServiceUnavailable);
    }
}
