using System.Diagnostics;
using System.Runtime.CompilerServices;

using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The game's sounds, synthesised instead of shipping sound files. Every clip has an envelope, a peak below 0.95
/// and no DC offset; loops join seamlessly. A clip is rendered the first time its samples are read, by a device
/// that plays it, so a run without sound never makes them (a few hundred milliseconds of processor). Clips are
/// immutable, so every engine the game starts shares the one library (<see cref="Install"/>) and each clip is
/// rendered at most once per process.
/// </summary>
public static class GameSounds
{
    public const string EngineLoop = "EngineLoop";
    public const string EngineLowOff = VehicleSounds.LowOff;
    public const string EngineLow = VehicleSounds.Low;
    public const string EngineMedium = VehicleSounds.Medium;
    public const string EngineHigh = VehicleSounds.High;
    public const string Click = "Click";
    public const string Whoosh = "Whoosh";
    public const string CoinTick = "CoinTick";
    public const string Horn = "Horn";
    public const string Siren = "Siren";
    public const string Chime = "Chime";
    public const string Fail = "Fail";
    public const string Countdown = "Countdown";
    public const string Go = "Go";
    public const string Crash = "Crash";
    public const string Hit = "Hit";
    public const string Typing = "Typing";
    public const string Notify = "Notify";
    public const string Door = "Door";
    public const string MusicLoop = "MusicLoop";

    private const int ShortRate = 44100;
    private const int LongRate = 22050;

    /// <summary>Every clip: its name, format, peak and builder. A builder fills the buffer it is given.</summary>
    private static readonly ClipRecipe[] Recipes =
    [
        new(MusicLoop, LongRate, DrivingMusic.Seconds, Loop: true, Peak: 0.7f, DrivingMusic.Fill),
        Engine(EngineLoop, new(FiringHz: 100, Harmonics: 10, Darkness: 1.0f, Roughness: 0.35f, NoiseLevel: 0.12f, Seed: 11)),
        Engine(EngineLowOff, new(FiringHz: 60, Harmonics: 6, Darkness: 1.6f, Roughness: 0.5f, NoiseLevel: 0.2f, Seed: 12)),
        Engine(EngineLow, new(FiringHz: 60, Harmonics: 8, Darkness: 1.2f, Roughness: 0.45f, NoiseLevel: 0.12f, Seed: 13)),
        Engine(EngineMedium, new(FiringHz: 90, Harmonics: 10, Darkness: 1.0f, Roughness: 0.35f, NoiseLevel: 0.1f, Seed: 14)),
        Engine(EngineHigh, new(FiringHz: 140, Harmonics: 12, Darkness: 0.85f, Roughness: 0.25f, NoiseLevel: 0.1f, Seed: 15)),
        new(Click, ShortRate, 0.035, Loop: false, Peak: 0.5f, FillClick),
        new(Whoosh, LongRate, 0.7, Loop: false, Peak: 0.6f, FillWhoosh),
        new(CoinTick, ShortRate, 0.16, Loop: false, Peak: 0.5f, FillCoinTick),
        new(Horn, LongRate, 0.6, Loop: false, Peak: 0.7f, FillHorn),
        new(Siren, LongRate, 2.4, Loop: true, Peak: 0.6f, FillSiren),
        new(Chime, ShortRate, 1.3, Loop: false, Peak: 0.7f, FillChime),
        new(Fail, LongRate, 0.95, Loop: false, Peak: 0.7f, FillFail),
        new(Countdown, ShortRate, 0.16, Loop: false, Peak: 0.6f, b => FillBeep(b, 880)),
        new(Go, ShortRate, 0.45, Loop: false, Peak: 0.6f, b => FillBeep(b, 1760)),
        new(Crash, LongRate, 0.8, Loop: false, Peak: 0.85f, FillCrash),
        new(Hit, LongRate, 0.25, Loop: false, Peak: 0.6f, FillHit),
        new(Typing, ShortRate, 0.5, Loop: true, Peak: 0.35f, FillTyping),
        new(Notify, ShortRate, 0.6, Loop: false, Peak: 0.5f, FillNotify),
        new(Door, LongRate, 1.3, Loop: false, Peak: 0.7f, FillDoor),
    ];

    private static readonly Lazy<ClipLibrary> Shared = new(Build);

    /// <summary>The clips of this process; their samples are rendered on first use, or by <see cref="Prepare"/>.</summary>
    public static ClipLibrary Library => Shared.Value;

    /// <summary>
    /// Starts rendering every clip in the background, so that start-up work such as opening the window overlaps
    /// it. Only for a run that plays sound: a device reading a clip meanwhile waits for that clip's render alone.
    /// </summary>
    public static void Prepare() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            Render(Library);
        }
        catch (Exception e)
        {
            // The first reader of the failing clip meets the same failure; a background thread must not end the process.
            Log.Error($"Synthesising the audio clips failed: {e}");
        }
    });

    /// <summary>Makes the game's clips the current engine's library, where its scenes and the vehicle package find them.</summary>
    public static ClipLibrary Install() => GameEngine.Current.Services.Set(Library);

    /// <summary>A fresh library of every clip, none of them rendered yet.</summary>
    public static ClipLibrary Build() => new(Recipes.Select(recipe => recipe.ToClip()));

    /// <summary>Renders every clip of <paramref name="library"/> that is not rendered yet.</summary>
    public static void Render(ClipLibrary library)
    {
        var watch = Stopwatch.StartNew();
        // Clips are independent pure computations: rendering them side by side keeps start-up short.
        Parallel.ForEach(library.Names, name => _ = library.Get(name).Samples);
        Log.Info($"Synthesised {library.Names.Count} audio clips in {watch.Elapsed.TotalMilliseconds:0.0} ms.");
    }

    /// <summary>An engine loop of one second, which holds a whole number of every engine's cycles.</summary>
    private static ClipRecipe Engine(string name, EngineSound.Recipe recipe) =>
        new(name, LongRate, 1.0, Loop: true, Peak: 0.7f, buffer => EngineSound.Fill(buffer, recipe));

    private static readonly Wavetable Bell = new([1f, 0.35f, 0.12f, 0.05f]);
    private static readonly Wavetable Soft = new([1f, 0.25f, 0.08f]);

    /// <summary>A short, soft tick for buttons.</summary>
    private static void FillClick(SynthBuffer b)
    {
        b.AddTone(0, b.Seconds, 2200, 0.6f, new Envelope(0.0005, 0.004, 0.01));
        b.AddTone(0, b.Seconds, 1350, 0.4f, new Envelope(0.0005, 0.006, 0.01));
        b.AddNoise(0, 0.01, 0.3f, new Envelope(0.0003, 0.002, 0.004), 21, 2000f, 9000f);
    }

    /// <summary>Air rushing past: noise through a band-pass that sweeps up and back down as it swells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillWhoosh(SynthBuffer b)
    {
        var noise = new Noise(31);
        var band = new BandPass(b.SampleRate, 1.6f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)(i / (b.Seconds * b.SampleRate));
            float swell = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            float centre = 300f + 2200f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.2f));
            b.Data[i] = band.Next(noise.Next(), centre) * swell * swell;
        }
    }

    /// <summary>Two bright, quick notes, like a coin landing in a pile.</summary>
    private static void FillCoinTick(SynthBuffer b)
    {
        b.AddTone(0, 0.07, 1568, 0.5f, Envelope.Pluck(0.025), Bell);
        b.AddTone(0.035, 0.125, 2093, 0.6f, Envelope.Pluck(0.04), Bell);
    }

    /// <summary>A two-note car horn held for the whole clip: reedy odd harmonics, softened by a low-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillHorn(SynthBuffer b)
    {
        var reed = new Wavetable([1f, 0.1f, 0.45f, 0.05f, 0.22f, 0.03f, 0.1f]);
        b.AddTone(0, b.Seconds, 415, 0.5f, Envelope.Held(0.012, 0.06), reed);
        b.AddTone(0, b.Seconds, 523, 0.45f, Envelope.Held(0.012, 0.06), reed);
        var low = new LowPass(2500f, b.SampleRate);
        for (int i = 0; i < b.Length; i++) b.Data[i] = low.Next(b.Data[i]);
    }

    /// <summary>
    /// A police wail between two tones, 1.2 s for each rise and fall. The pitch curve is rescaled slightly so that
    /// the loop holds a whole number of waveform cycles and so joins without a click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillSiren(SynthBuffer b)
    {
        const double wail = 1.2, low = 650, high = 1000;
        int rate = b.SampleRate;
        var frequencies = new double[b.Length];
        double cycles = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double u = (double)i / rate % wail / wail;
            // Hold the low tone, glide up, hold the high tone, glide down.
            double shape = u < 0.15 ? 0 : u < 0.4 ? Smooth((u - 0.15) / 0.25) : u < 0.65 ? 1 : u < 0.9 ? 1 - Smooth((u - 0.65) / 0.25) : 0;
            frequencies[i] = low + (high - low) * shape;
            cycles += frequencies[i] / rate;
        }
        double tune = Math.Round(cycles) / cycles;
        var tone = new Wavetable([1f, 0.3f, 0.12f, 0.05f]);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            b.Data[i] = tone.At(phase);
            phase += frequencies[i] * tune / rate;
        }
    }

    private static double Smooth(double x) => x * x * (3 - 2 * x);

    /// <summary>A rising major arpeggio of bell tones, each ringing to the end: success.</summary>
    private static void FillChime(SynthBuffer b)
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (int i = 0; i < notes.Length; i++)
            b.AddTone(i * 0.09, b.Seconds - i * 0.09, notes[i], 0.4f, Envelope.Pluck(0.35), Bell);
    }

    /// <summary>Three falling notes, the last one sagging further: failure, without harshness.</summary>
    private static void FillFail(SynthBuffer b)
    {
        b.AddTone(0, 0.2, 392, 0.5f, Envelope.Pluck(0.12), Soft);
        b.AddTone(0.18, 0.2, 330, 0.5f, Envelope.Pluck(0.12), Soft);
        b.AddTone(0.36, 0.59, 262, 0.55f, new Envelope(0.004, 0.3, 0.15), Soft, endFrequency: 233);
    }

    /// <summary>A clean beep as long as its clip, for the countdown; the higher, longer one says "go".</summary>
    private static void FillBeep(SynthBuffer b, double frequency) =>
        b.AddTone(0, b.Seconds, frequency, 0.6f, new Envelope(0.003, double.PositiveInfinity, b.Seconds * 0.3), Soft);

    /// <summary>A heavy low thud with a crunch of debris on top that lasts to the end.</summary>
    private static void FillCrash(SynthBuffer b)
    {
        b.AddTone(0, 0.6, 110, 0.8f, new Envelope(0.002, 0.15, 0.1), endFrequency: 42);
        b.AddNoise(0, 0.5, 1.2f, new Envelope(0.001, 0.08, 0.1), 51, 40f, 900f);
        b.AddNoise(0.01, b.Seconds, 0.45f, new Envelope(0.002, 0.12, 0.2), 52, 1200f, 4000f);
    }

    /// <summary>A light knock of a prop being hit.</summary>
    private static void FillHit(SynthBuffer b)
    {
        b.AddTone(0, b.Seconds, 220, 0.6f, Envelope.Pluck(0.05), endFrequency: 150);
        b.AddNoise(0, 0.12, 0.6f, Envelope.Pluck(0.02), 61, 300f, 3000f);
    }

    /// <summary>Uneven key ticks over half a second, looped while a message is typed out.</summary>
    private static void FillTyping(SynthBuffer b)
    {
        double[] onsets = [0.0, 0.055, 0.12, 0.17, 0.245, 0.3, 0.36, 0.43];
        for (int i = 0; i < onsets.Length; i++)
        {
            b.AddTone(onsets[i], 0.02, 1700 + 180 * (i % 3), 0.35f, new Envelope(0.0004, 0.004, 0.005));
            b.AddNoise(onsets[i], 0.012, 0.25f, new Envelope(0.0003, 0.003, 0.004), 71 + (uint)i, 2500f, 8000f);
        }
    }

    /// <summary>A soft two-note ping announcing a message.</summary>
    private static void FillNotify(SynthBuffer b)
    {
        b.AddTone(0, 0.3, 1318.5, 0.4f, Envelope.Pluck(0.12), Bell);
        b.AddTone(0.11, 0.49, 1760, 0.4f, Envelope.Pluck(0.18), Bell);
    }

    /// <summary>A roller door: a rumbling run that ends with a clunk.</summary>
    private static void FillDoor(SynthBuffer b)
    {
        b.AddNoise(0, 1.1, 1.6f, Envelope.Held(0.15, 0.2), 81, 60f, 700f);
        for (int i = 0; i < 14; i++)
            b.AddTone(0.05 + i * 0.07, 0.05, 95, 0.12f, Envelope.Pluck(0.015));
        b.AddTone(1.05, 0.25, 80, 0.6f, Envelope.Pluck(0.06), endFrequency: 55);
        b.AddNoise(1.05, 0.15, 0.8f, Envelope.Pluck(0.03), 82, 200f, 2500f);
    }
}
