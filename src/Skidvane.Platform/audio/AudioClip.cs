namespace Skidvane.Platform;

/// <summary>
/// A sound held in memory as 32-bit float PCM in [-1, 1], interleaved when it has more than one channel.
/// Clips are immutable, so one clip may be shared by any number of sources and devices. A clip may also be
/// deferred: its format and length are known at once, its samples are rendered the first time someone reads
/// them, so that a run which never plays a sound never pays for making it.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    private readonly float[]? _samples;
    private readonly Lazy<float[]>? _rendered;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        CheckFormat(name, sampleRate, channels);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}' needs a whole, non-zero number of frames of {channels} channel(s).", nameof(samples));

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
        _samples = samples;
    }

    /// <summary>
    /// A clip whose samples <paramref name="render"/> makes on first use, once: readers on other threads at the
    /// same moment wait for that one render and get the same samples. A render that fails, or returns other than
    /// <paramref name="frameCount"/> × <paramref name="channels"/> values, fails every reader of
    /// <see cref="Samples"/> with the same error naming the clip; a pure render would only fail again.
    /// </summary>
    public AudioClip(string name, int sampleRate, int channels, int frameCount, Func<float[]> render)
    {
        CheckFormat(name, sampleRate, channels);
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameCount);

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        _rendered = new Lazy<float[]>(() => Render(render), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>The PCM data, interleaved by channel; reading it renders a deferred clip that was not rendered yet.</summary>
    public ReadOnlySpan<float> Samples => _samples ?? _rendered!.Value;

    /// <summary>Whether the samples exist: always for a clip made from samples, after the first read for a deferred one.</summary>
    public bool IsRendered => _rendered is null || _rendered.IsValueCreated;

    /// <summary>Sample frames: one value per channel at each instant.</summary>
    public int FrameCount { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {SampleRate} Hz)";

    private float[] Render(Func<float[]> render)
    {
        float[]? samples;
        try
        {
            samples = render();
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"Rendering clip '{Name}' failed: {e.Message}", e);
        }
        int expected = FrameCount * Channels;
        if (samples?.Length != expected)
            throw new InvalidOperationException(
                $"Rendering clip '{Name}' gave {samples?.Length.ToString() ?? "no"} samples instead of {expected} ({FrameCount} frames of {Channels} channel(s)).");
        return samples;
    }

    private static void CheckFormat(string name, int sampleRate, int channels)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sample rate must lie in [{MinSampleRate}, {MaxSampleRate}].");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
    }
}
