namespace Skidvane.Platform;

/// <summary>Limits of one web request. Every request has a time-out and a size cap: downloads are outside input.</summary>
public sealed record WebRequestOptions
{
    public static readonly WebRequestOptions Default = new();

    /// <summary>The whole exchange, from connecting to the last byte of the body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest body accepted, in bytes; reading stops as soon as a body goes beyond it.</summary>
    public long MaxBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Largest decoded picture, in pixels: a small compressed file can claim an enormous image.</summary>
    public long MaxPicturePixels { get; init; } = 4096L * 4096L;
}
