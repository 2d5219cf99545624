namespace Skidvane.Quality;

/// <summary>
/// What the frame-rate watcher asks of the phone: whether it is idle, and to offer the player a lower quality
/// ("increase FPS"), which the phone applies when the player accepts. The city's phone is required: without it the
/// watcher logs the missing partner and makes no offer.
/// </summary>
public interface IPhoneFpsOffer
{
    /// <summary>The phone shows nothing and waits for nothing.</summary>
    bool IsIdle { get; }

    /// <summary>Shows the offer to lower the quality.</summary>
    void OfferFps();
}
