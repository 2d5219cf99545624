namespace Skidvane.Platform;

/// <summary>
/// A sound held in memory as 32-bit float PCM in [-1, 1], interleaved when it has more than one channel.
/// Clips are immutable, so one clip may be shared by any number of sources and devices.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    private readonly float[] _samples;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sample rate must lie in [{MinSampleRate}, {MaxSampleRate}].");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}' needs a whole, non-zero number of frames of {channels} channel(s).", nameof(samples));

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>The PCM data, interleaved by channel.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Sample frames: one value per channel at each instant.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {SampleRate} Hz)";
}
