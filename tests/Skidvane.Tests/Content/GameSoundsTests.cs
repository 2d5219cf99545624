/*
 * Checks the synthesised clips as data, then how they are used. The waveform tests measure level,
 * offset, loop seams and exact samples. Others cover rendering, which is lazy: a clip knows its
 * format at once but computes its samples when they are first read, and a faulty recipe fails only
 * then. Two headless runs play a race start and the garage and require that no clip was rendered.
 * Tests that look at IsRendered build their own ClipLibrary, because other tests may already have
 * read the shared one.
 */
using Skidvane.Content;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Content;

public class GameSoundsTests
{
    /// <summary>
    /// Shared by the tests that only read samples. Reading renders a clip for good, so nothing here
    /// may assume that a clip from this library is still unrendered.
    /// </summary>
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

    /// <summary>
    /// Theory rows taken from Expected, so a new clip needs one entry there to be covered by both
    /// the length and the loop tests.
    /// </summary>
    public static IEnumerable<object[]> Lengths => Expected.Select(e => new object[] { e.Name, e.MinLength, e.MaxLength });

    public static IEnumerable<object[]> Looping => Expected.Select(e => new object[] { e.Name, e.Loops });

    [Fact]
    public void TheLibraryHoldsExactlyTheExpectedClips()
    {
        // Both sides are sorted, so the order does not matter, but a clip missing from either side
        // fails. A name listed twice fails as well.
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

        // The sums are doubles because a clip can have hundreds of thousands of samples, and a
        // float total would lose the small ones.
        double sum = 0, squares = 0;
        float peak = 0f;
        foreach (float x in s)
        {
            // Checked per sample because a NaN would otherwise surface only in the totals, with no
            // sign of where it came from.
            Assert.True(float.IsFinite(x));
            sum += x;
            squares += x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        // The peak must leave headroom below full scale at 1, yet be loud enough to hear.
        Assert.InRange(peak, 0.2f, 0.95f);
        // The root mean square guards against a clip that is near silent apart from one spike,
        // which the peak alone would let through.
        Assert.InRange(Math.Sqrt(squares / s.Length), 0.02, 1.0);
        // The mean should be close to zero; a constant offset makes a click when playback starts
        // or stops.
        Assert.InRange(Math.Abs(sum / s.Length), 0, 0.002);
    }

    [Theory]
    [MemberData(nameof(Looping))]
    public void LoopsJoinWithoutAClickAndOneShotsStartAndEndInSilence(string name, bool loops)
    {
        ReadOnlySpan<float> s = Library.Get(name).Samples;
        if (!loops)
        {
            // A one-shot that began or ended away from zero would jump from or to silence, heard
            // as a click.
            Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
            Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
            return;
        }
        // Continuing the wave straight on from its last two samples must land on the first one about as well as
        // it lands on each next sample around the seam; a jump or a kink at the seam would stand out.
        const int window = 64;
        // The largest prediction error among the first and the last 64 samples. It stays inside
        // the clip, so the seam is judged against the roughness of the wave beside it: a noisy
        // loop is allowed a rougher join than a smooth one.
        float nearby = 0f;
        for (int i = 2; i < window; i++)
            nearby = MathF.Max(nearby, MathF.Max(ExtrapolationError(s[i - 2], s[i - 1], s[i]), ExtrapolationError(s[^(i + 1)], s[^i], s[^(i - 1)])));
        // Two checks because the seam falls inside two triples: last two samples then the first,
        // and last sample then the first two. The small constant keeps a very smooth loop from
        // failing on rounding.
        Assert.InRange(ExtrapolationError(s[^2], s[^1], s[0]), 0f, 1.5f * nearby + 1e-4f);
        Assert.InRange(ExtrapolationError(s[^1], s[0], s[1]), 0f, 1.5f * nearby + 1e-4f);
    }

    /// <summary>
    /// Extends the line through two samples by one step and returns how far the third lies from it.
    /// With 0.1 then 0.3 the line reaches 0.5, so a third sample of 0.4 gives 0.1.
    /// </summary>
    private static float ExtrapolationError(float before, float last, float next) => MathF.Abs(next - (2 * last - before));

    [Fact]
    public void EngineLoopsRepeatTheirCycleExactlyAcrossTheSeam()
    {
        // The harmonic part repeats every engine cycle; a loop that did not hold whole cycles would drift here.
        AudioClip clip = Library.Get(GameSounds.EngineMedium);
        ReadOnlySpan<float> s = clip.Samples;
        // At 22050 samples a second this is exactly 490 samples, with nothing lost in the integer
        // division.
        int period = clip.SampleRate / 45;
        double difference = 0, level = 0;
        for (int i = 0; i < period; i++)
        {
            // Pairs the first cycle with the last one, place by place: in a clip of 22050 samples,
            // sample 0 is set against sample 21560.
            difference += Math.Abs(s[i] - s[s.Length - period + i]);
            level += Math.Abs(s[i]);
        }
        // Measured against the clip's own level, so loudness does not matter. The allowance of
        // half leaves room for sound that does not repeat from cycle to cycle.
        Assert.True(difference < 0.5 * level, $"last cycle differs from the first by {difference / level:P0}");
    }

    [Fact]
    public void SynthesisIsDeterministic()
    {
        ClipLibrary again = GameSounds.Build();
        Assert.Equal(Library.Names.Order(), again.Names.Order());
        // Compares without any tolerance, so unseeded randomness anywhere in the synthesis would
        // fail here, naming the clip.
        foreach (string name in Library.Names)
            Assert.True(Library.Get(name).Samples.SequenceEqual(again.Get(name).Samples), name);
    }

    /// <summary>
    /// Each clip as the synthesiser has always made it: rate, frames, the sum of its squared samples and its samples
    /// a fifth, half and four fifths of the way in. A changed note, seed, filter or length moves them.
    /// </summary>
    public static TheoryData<string, int, int, double, float, float, float> Made => new()
    {
        { GameSounds.Chime, 44100, 57330, 1023.2403123071193, 0.05570642650127411f, 0.051050469279289246f, 0.017647529020905495f },
        { GameSounds.Click, 44100, 1544, 8.784324737472462, 0.0852106437087059f, -0.010772716253995895f, -0.001208334811963141f },
        { GameSounds.CoinTick, 44100, 7056, 108.99993751540313, 0.11136510223150253f, 0.15103910863399506f, -0.011714222840964794f },
        { GameSounds.Countdown, 44100, 7056, 903.6631688016928, 0.5977525115013123f, 0.23031462728977203f, -0.19067908823490143f },
        { GameSounds.Crash, 22050, 17640, 258.5636571868243, -0.11391881853342056f, -0.002661006757989526f, 0.0007971423910930753f },
        { GameSounds.Door, 22050, 28665, 664.6255554957172, -0.02293134108185768f, -0.14062689244747162f, 0.052788395434617996f },
        { GameSounds.EngineHigh, 22050, 22050, 1335.1412633724722, -0.5554459691047668f, -0.5722163915634155f, -0.5873385667800903f },
        { GameSounds.EngineLoop, 22050, 22050, 2151.6049781116562, -0.28394392132759094f, -0.2796424627304077f, -0.293946772813797f },
        { GameSounds.EngineLowOff, 22050, 22050, 2490.6438122069567, -0.2784665822982788f, -0.2592166066169739f, -0.27801328897476196f },
        { GameSounds.EngineLow, 22050, 22050, 1339.7715000623894, -0.21023589372634888f, -0.218618705868721f, -0.21492186188697815f },
        { GameSounds.EngineMedium, 22050, 22050, 1082.3317514539513, -0.16552139818668365f, -0.2638553977012634f, -0.1887417584657669f },
        { GameSounds.Fail, 22050, 20948, 972.4197635646685, 0.3921390473842621f, -0.41424810886383057f, -0.14021754264831543f },
        { GameSounds.Go, 44100, 19845, 2580.9269887804153, 0.2332739531993866f, -0.11617469042539597f, -0.15867137908935547f },
        { GameSounds.Hit, 22050, 5512, 46.506585652991774, -0.09473057836294174f, 0.007215829100459814f, -0.004333968739956617f },
        { GameSounds.Horn, 22050, 13230, 1472.738888744334, -0.4619699716567993f, -0.19150325655937195f, 0.4268663823604584f },
        { GameSounds.MusicLoop, 22050, 352800, 4443.0106046543915, -0.04549681022763252f, 0.026613924652338028f, 0.14146564900875092f },
        { GameSounds.Notify, 44100, 26460, 369.65568743212907, 0.011569684371352196f, 0.037038832902908325f, 0.04224003851413727f },
        { GameSounds.Siren, 22050, 52920, 8639.465881347896, 0.015181989409029484f, -2.1417307927151796e-09f, 0.015181989409029484f },
        { GameSounds.Typing, 44100, 22050, 28.376411543276774, 2.0452976968954317e-05f, 0.03332635015249252f, 2.0452976968954317e-05f },
        { GameSounds.Whoosh, 22050, 15435, 215.81507455335026, -0.09982264786958694f, -0.09795798361301422f, 0.004851425066590309f },
    };

    [Theory]
    [MemberData(nameof(Made))]
    public void EveryClipKnowsItsLengthBeforeRenderingAndRendersTheSamplesItAlwaysHad(
        string name, int rate, int frames, double energy, float atFifth, float atHalf, float atFourFifths)
    {
        // Built anew so that the clip is certain to be unrendered when IsRendered is checked
        // below.
        AudioClip clip = GameSounds.Build().Get(name);
        Assert.Equal((rate, 1, frames), (clip.SampleRate, clip.Channels, clip.FrameCount));
        // Rate, channels, frame count and length are all read before the samples, so none of them
        // may trigger the rendering.
        Assert.Equal((float)frames / rate, clip.Length);
        Assert.False(clip.IsRendered);

        // Reading Samples is what renders the clip.
        ReadOnlySpan<float> s = clip.Samples;
        Assert.Equal(frames, s.Length);
        double squares = 0;
        foreach (float x in s) squares += x * x;
        // The tolerance is a millionth of the expected sum, so loud and quiet clips are held to
        // the same relative accuracy.
        Assert.Equal(energy, squares, energy * 1e-6);
        // Integer division picks the sample: for 1544 frames the three places are 308, 772 and
        // 1235.
        Assert.Equal(atFifth, s[frames / 5], 1e-6f);
        Assert.Equal(atHalf, s[frames / 2], 1e-6f);
        Assert.Equal(atFourFifths, s[frames * 4 / 5], 1e-6f);
    }

    /// <summary>
    /// The last column is a piece of the expected message, so each row must fail for its own
    /// reason. The third row has a whole number of seconds and still fails because the clip is not
    /// marked as looping.
    /// </summary>
    public static TheoryData<int, double, bool, int, string> UnloopableEngines => new()
    {
        { 22050, 0.5, true, 90, "whole seconds" },
        { 22050, 1.5, true, 90, "whole seconds" },
        { 22050, 1.0, false, 90, "whole seconds" },
        { 22050, 1.0, true, 94, "firing frequency" },
        { 44100, 2.0, true, 0, "firing frequency" },
    };

    [Theory]
    [MemberData(nameof(UnloopableEngines))]
    public void AnEngineClipThatCouldNotLoopSeamlesslyFailsItsRenderNamingTheClipAndWhy(int rate, double seconds, bool loop, int firingHz, string reason)
    {
        var recipe = new ClipRecipe("Unloopable", rate, seconds, loop, 0.7f,
            buffer => EngineSound.Fill(buffer, new(FiringHz: firingHz, Harmonics: 8, Darkness: 1f, Roughness: 0.4f, NoiseLevel: 0.1f, Seed: 1)));
        // Making the clip must succeed even though the recipe is bad; the error belongs to the
        // first read of its samples.
        AudioClip clip = recipe.ToClip();

        // Reads Length because a span cannot be boxed into the object that the lambda returns.
        // Getting that far already forces the rendering.
        var error = Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
        Assert.Contains("'Unloopable'", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void RenderingALibraryRendersEveryClipOfItAndOnlyIt()
    {
        // The second library is the control: if clips were shared between builds, rendering the
        // first would mark these too.
        ClipLibrary library = GameSounds.Build(), other = GameSounds.Build();
        Assert.All(library.Names, name => Assert.False(library.Get(name).IsRendered, name));

        GameSounds.Render(library);

        Assert.All(library.Names, name => Assert.True(library.Get(name).IsRendered, name));
        Assert.All(other.Names, name => Assert.False(other.Get(name).IsRendered, name));
    }

    [Fact]
    public void AHeadlessRaceStartPlaysItsEngineMusicAndCountdownWithoutRenderingAClip()
    {
        ClipLibrary library = GameSounds.Build();
        // The callback puts this library into the engine's services while the run is being set up,
        // so that the game plays these clips and their IsRendered flags can be checked afterwards.
        using var run = new MissionRun(201, profile: () => GameEngine.Current.Services.Set(library));
        CityHarness city = run.City;
        run.StartAtGo();
        city.Devices = new DriverDevices { ThrottleKey = true };
        city.Run(2f);

        city.Enter();
        Assert.IsType<NullAudioDevice>(city.Engine.Services.Get<AudioSystem>().Device);
        AudioSource music = city.Hud.GameMinVolumeAudioSources!;
        Assert.True(music.IsPlaying);
        Assert.Same(library.Get(GameSounds.MusicLoop), music.Clip);
        VehicleController vehicle = city.Vehicle;
        AudioSource[] engine = [vehicle.EngineSoundLowOff!, vehicle.EngineSoundLow!, vehicle.EngineSoundMedium!, vehicle.EngineSoundHigh!];
        // One audible source is enough, since the four engine sounds are mixed by volume and some
        // may be silent at a given speed.
        Assert.Contains(engine, s => s.IsPlaying && s.Volume > 0.1f);
        // Shows that the sources play this library's own clips. Without it, the unrendered check
        // below could pass because the game was using other ones.
        Assert.All(engine, s => Assert.Same(library.Get(s.Clip!.Name), s.Clip));
        Assert.DoesNotContain(library.Names, name => library.Get(name).IsRendered);
        Assert.Empty(city.Engine.Log.Errors);
    }

    [Fact]
    public void AHeadlessGaragePlaysItsButtonsAndViewChangesWithoutRenderingAClip()
    {
        ClipLibrary library = GameSounds.Build();
        // As in the race test, the library is in place before the garage plays anything.
        using var garage = new GarageHarness(profile: () => GameEngine.Current.Services.Set(library));
        garage.Frames(1);
        Assert.True(garage.Press(nameof(GarageController.GarageButton)));
        garage.Frames(1);

        GarageController controller = garage.Garage;
        Assert.True(controller.GarageMainAudioSources!.IsPlaying);
        Assert.True(controller.audioWoosh!.IsPlaying);
        Assert.Same(library.Get(GameSounds.Whoosh), controller.audioWoosh.Clip);
        // The view has to come to rest at the shop before the car is changed.
        garage.SettleAtShop();
        controller.CarChange(Left: false);
        garage.Run(1f);

        // Comes last so that it covers the button press, the change of view and the change of car
        // together.
        Assert.DoesNotContain(library.Names, name => library.Get(name).IsRendered);
        Assert.Empty(garage.Engine.Log.Errors);
    }

    [Fact]
    public void ClipsAreFoundByExactNameAndAnUnknownNameSaysWhich()
    {
        Assert.Same(Library.Get(GameSounds.Horn), Library.Get("Horn"));
        // Lookup is case-sensitive. TryGet reports an unknown name by returning false, where Get
        // throws.
        Assert.False(Library.TryGet("horn", out _));
        var error = Assert.Throws<KeyNotFoundException>(() => Library.Get("Trumpet"));
        Assert.Contains("Trumpet", error.Message);
    }

    [Fact]
    public void ALibraryRefusesTwoClipsOfTheSameName()
    {
        var clip = new AudioClip("Beep", 22050, 1, new float[10]);
        // The two clips differ in sample rate, so it is the name alone that makes them clash.
        Assert.Throws<ArgumentException>(() => new ClipLibrary([clip, new AudioClip("Beep", 44100, 1, new float[10])]));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others: 12 samples divide evenly by 3 channels, so
    /// only the channel count is at fault there, while 11 samples over 2 channels leave a frame
    /// incomplete.
    /// </summary>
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
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException, so the constructor may use the one that suits each case.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip(name, rate, channels, new float[samples]));
    }

    [Fact]
    public void ClipLengthCountsFramesNotSamples()
    {
        // A frame holds one sample per channel: 44100 samples over 2 channels are 22050 frames,
        // which at 44100 a second last 0.5 s. Counting samples instead would give a full second.
        var stereo = new AudioClip("Stereo", 44100, 2, new float[44100]);
        Assert.Equal(22050, stereo.FrameCount);
        Assert.Equal(0.5f, stereo.Length);
    }
}
