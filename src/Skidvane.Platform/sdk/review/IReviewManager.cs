namespace Skidvane.Platform;

/// <summary>
/// What the game needs of the store's in-app review service: prepare a review request, then launch the review card
/// with it. Both answer later, through the operation they return: success (with the prepared request, for the
/// first), or an error code. The store alone decides whether the card really appears; a launch that succeeds only
/// says it was handed over.
/// </summary>
public interface IReviewManager
{
    ReviewOperation RequestReviewFlow();

    ReviewOperation LaunchReviewFlow(ReviewInfo request);
}
