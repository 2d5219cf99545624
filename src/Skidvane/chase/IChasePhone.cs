namespace Skidvane.Chase;

/// <summary>
/// What the chase asks of the phone that offers it: to put the challenge to the player, to hear that no challenger
/// could be found, and to go back to idle when the chase ends. Going back to idle also returns the game to free
/// driving; without a phone in the city the chase does that itself.
/// </summary>
public interface IChasePhone
{
    /// <summary>The challenger is in place: the phone asks the player whether they accept the race.</summary>
    void SetChasePre();

    /// <summary>No challenger could be placed: the phone and the game go back to their idle states.</summary>
    void SetChaseError();

    /// <summary>The phone's state back to none: it hangs up and the game returns to free driving.</summary>
    void SetStatusNone();
}
