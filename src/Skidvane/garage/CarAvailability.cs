namespace Skidvane.Garage;

/// <summary>Where a car stands in the shop.</summary>
public enum CarState
{
    /// <summary>Bought ("CAR STATUS " + n is set).</summary>
    Owned,

    /// <summary>Its days since the first launch have passed: usable without being bought.</summary>
    TimeUnlocked,

    /// <summary>Enough adverts were watched for it: usable without being bought.</summary>
    AdvertUnlocked,

    TimeLocked,
    AdvertLocked,
    ForSale,
}

/// <summary>
/// The shop's rule for one car: bought, or unlocked by its time or advert lock (recomputed each time, never stored),
/// or still locked, or for sale. A time lock wins over an advert lock; the time lock ends only when strictly more
/// than its days have passed since the first launch.
/// </summary>
public readonly record struct CarAvailability(CarState State, double SecondsLeft, int AdvertsWatched, int AdvertsRequired)
{
    public const int SecondsPerDay = 86400;

    public bool Usable => State is CarState.Owned or CarState.TimeUnlocked or CarState.AdvertUnlocked;

    /// <param name="owned">The car's "CAR STATUS " key is set.</param>
    /// <param name="unlockDays">Days of its time lock; null without one.</param>
    /// <param name="unlockAdverts">Adverts of its advert lock; null without one.</param>
    /// <param name="advertsWatched">Rewarded adverts watched for it so far.</param>
    /// <param name="elapsedSeconds">Seconds since the first launch.</param>
    public static CarAvailability Of(bool owned, int? unlockDays, int? unlockAdverts, int advertsWatched, double elapsedSeconds)
    {
        if (owned) return new(CarState.Owned, 0, advertsWatched, unlockAdverts ?? 0);
        if (unlockDays is { } days)
        {
            int limit = days * SecondsPerDay;
            return elapsedSeconds > limit
                ? new(CarState.TimeUnlocked, 0, advertsWatched, unlockAdverts ?? 0)
                : new(CarState.TimeLocked, limit - elapsedSeconds, advertsWatched, unlockAdverts ?? 0);
        }
        if (unlockAdverts is { } adverts)
            return new(advertsWatched >= adverts ? CarState.AdvertUnlocked : CarState.AdvertLocked, 0, advertsWatched, adverts);
        return new(CarState.ForSale, 0, advertsWatched, 0);
    }
}
