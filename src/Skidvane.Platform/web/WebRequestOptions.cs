namespace Skidvane.Platform;

/// <summary>
/// Limits of one web request. Every request has a time-out and a size cap: downloads are outside input. A limit
/// that could never work (a time-out of zero, a negative one, an endless one, a cap that admits nothing) is
/// refused with <see cref="ArgumentOutOfRangeException"/> when the options are made, rather than leaving a
/// request that fails at once or waits for ever.
/// </summary>
public sealed record WebRequestOptions
{
    /// <summary>The longest time-out a request can be given (the timer's own limit, about 24 days).</summary>
    public static readonly TimeSpan MaxTimeout = TimeSpan.FromMilliseconds(int.MaxValue);

    public static readonly WebRequestOptions Default = new();

    private readonly TimeSpan _timeout = TimeSpan.FromSeconds(10);
    private readonly long _maxBytes = 8 * 1024 * 1024;
    private readonly long _maxPicturePixels = 4096L * 4096L;

    /// <summary>The whole exchange, from connecting to the last byte of the body; more than zero, at most <see cref="MaxTimeout"/>.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        init => _timeout = value > TimeSpan.Zero && value <= MaxTimeout
            ? value
            : throw new ArgumentOutOfRangeException(nameof(Timeout), value, $"A web request's time-out must be more than zero and at most {MaxTimeout.TotalDays:0} days.");
    }

    /// <summary>Largest body accepted, in bytes; reading stops as soon as a body goes beyond it.</summary>
    public long MaxBytes
    {
        get => _maxBytes;
        init => _maxBytes = RequirePositive(value, nameof(MaxBytes));
    }

    /// <summary>Largest decoded picture, in pixels: a small compressed file can claim an enormous image.</summary>
    public long MaxPicturePixels
    {
        get => _maxPicturePixels;
        init => _maxPicturePixels = RequirePositive(value, nameof(MaxPicturePixels));
    }

    private static long RequirePositive(long value, string name) =>
        value > 0 ? value : throw new ArgumentOutOfRangeException(name, value, $"A web request's {name} must be more than zero.");
}
