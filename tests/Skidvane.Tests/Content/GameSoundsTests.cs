using Skidvane.Content;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

public class GameSoundsTests
{
    private static ClipLibrary Library => GameSounds.Library;

    /// <summary>Every clip with its expected length range in seconds and whether it loops.</summary>
    private static readonly (string Name, float MinLength, float MaxLength, bool Loops)[] Expected =
    [
        (GameSounds.EngineLoop, 0.5f, 2f, true),
        (GameSounds.EngineLowOff, 0.5f, 2f, true),
        (GameSounds.EngineLow, 0.5f, 2f, true),
        (GameSounds.EngineMedium, 0.5f, 2f, true),
        (GameSounds.EngineHigh, 0.5f, 2f, true),
        (GameSounds.Siren, 1f, 4f, true),
        (GameSounds.Typing, 0.2f, 1f, true),
        (GameSounds.MusicLoop, 8f, 16f, true),
        (GameSounds.Click, 0.01f, 0.1f, false),
        (GameSounds.Whoosh, 0.3f, 1.2f, false),
        (GameSounds.CoinTick, 0.05f, 0.3f, false),
        (GameSounds.Horn, 0.2f, 1.5f, false),
        (GameSounds.Chime, 0.5f, 2f, false),
        (GameSounds.Fail, 0.3f, 1.5f, false),
        (GameSounds.Countdown, 0.05f, 0.4f, false),
        (GameSounds.Go, 0.2f, 1f, false),
        (GameSounds.Crash, 0.3f, 1.5f, false),
        (GameSounds.Hit, 0.1f, 0.5f, false),
        (GameSounds.Notify, 0.2f, 1f, false),
        (GameSounds.Door, 0.5f, 2f, false),
    ];

    public static IEnumerable<object[]> Lengths => Expected.Select(e => new object[] { e.Name, e.MinLength, e.MaxLength });

    public static IEnumerable<object[]> Looping => Expected.Select(e => new object[] { e.Name, e.Loops });

    [Fact]
    public void TheLibraryHoldsExactlyTheExpectedClips()
    {
        Assert.Equal(Expected.Select(e => e.Name).Order(), Library.Names.Order());
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EveryClipIsMonoAudibleBelowClippingAndFreeOfDc(string name, float minLength, float maxLength)
    {
        AudioClip clip = Library.Get(name);
        ReadOnlySpan<float> s = clip.Samples;
        Assert.Equal(name, clip.Name);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minLength, maxLength);

        double sum = 0, squares = 0;
        float peak = 0f;
        foreach (float x in s)
        {
            Assert.True(float.IsFinite(x));
            sum += x;
            squares += x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        Assert.InRange(peak, 0.2f, 0.95f);
        Assert.InRange(Math.Sqrt(squares / s.Length), 0.02, 1.0);
        Assert.InRange(Math.Abs(sum / s.Length), 0, 0.002);
    }

    [Theory]
    [MemberData(nameof(Looping))]
    public void LoopsJoinWithoutAClickAndOneShotsStartAndEndInSilence(string name, bool loops)
    {
        ReadOnlySpan<float> s = Library.Get(name).Samples;
        if (!loops)
        {
            Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
            Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
            return;
        }
        // Continuing the wave straight on from its last two samples must land on the first one about as well as
        // it lands on each next sample around the seam; a jump or a kink at the seam would stand out.
        const int window = 64;
        float nearby = 0f;
        for (int i = 2; i < window; i++)
            nearby = MathF.Max(nearby, MathF.Max(ExtrapolationError(s[i - 2], s[i - 1], s[i]), ExtrapolationError(s[^(i + 1)], s[^i], s[^(i - 1)])));
        Assert.InRange(ExtrapolationError(s[^2], s[^1], s[0]), 0f, 1.5f * nearby + 1e-4f);
        Assert.InRange(ExtrapolationError(s[^1], s[0], s[1]), 0f, 1.5f * nearby + 1e-4f);
    }

    private static float ExtrapolationError(float before, float last, float next) => MathF.Abs(next - (2 * last - before));

    [Fact]
    public void EngineLoopsRepeatTheirCycleExactlyAcrossTheSeam()
    {
        // The harmonic part repeats every engine cycle; a loop that did not hold whole cycles would drift here.
        AudioClip clip = Library.Get(GameSounds.EngineMedium);
        ReadOnlySpan<float> s = clip.Samples;
        int period = clip.SampleRate / 45;
        double difference = 0, level = 0;
        for (int i = 0; i < period; i++)
        {
            difference += Math.Abs(s[i] - s[s.Length - period + i]);
            level += Math.Abs(s[i]);
        }
        Assert.True(difference < 0.5 * level, $"last cycle differs from the first by {difference / level:P0}");
    }

    [Fact]
    public void SynthesisIsDeterministic()
    {
        ClipLibrary again = GameSounds.Build();
        Assert.Equal(Library.Names.Order(), again.Names.Order());
        foreach (string name in Library.Names)
            Assert.True(Library.Get(name).Samples.SequenceEqual(again.Get(name).Samples), name);
    }

    [Fact]
    public void ClipsAreFoundByExactNameAndAnUnknownNameSaysWhich()
    {
        Assert.Same(Library.Get(GameSounds.Horn), Library.Get("Horn"));
        Assert.False(Library.TryGet("horn", out _));
        var error = Assert.Throws<KeyNotFoundException>(() => Library.Get("Trumpet"));
        Assert.Contains("Trumpet", error.Message);
    }

    [Fact]
    public void ALibraryRefusesTwoClipsOfTheSameName()
    {
        var clip = new AudioClip("Beep", 22050, 1, new float[10]);
        Assert.Throws<ArgumentException>(() => new ClipLibrary([clip, new AudioClip("Beep", 44100, 1, new float[10])]));
    }

    public static TheoryData<string, int, int, int> BadClips => new()
    {
        { "", 22050, 1, 10 },
        { "Rate", 4000, 1, 10 },
        { "Channels", 22050, 3, 12 },
        { "Empty", 22050, 1, 0 },
        { "Half frame", 22050, 2, 11 },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void AClipWithImpossibleFormatIsRefused(string name, int rate, int channels, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip(name, rate, channels, new float[samples]));
    }

    [Fact]
    public void ClipLengthCountsFramesNotSamples()
    {
        var stereo = new AudioClip("Stereo", 44100, 2, new float[44100]);
        Assert.Equal(22050, stereo.FrameCount);
        Assert.Equal(0.5f, stereo.Length);
    }
}
