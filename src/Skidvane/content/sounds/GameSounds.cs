using System.Diagnostics;
using System.Runtime.CompilerServices;

using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The game's sounds, synthesised once per process on first use (a few milliseconds) instead of shipping sound
/// files. Every clip has an envelope, a peak below 0.95 and no DC offset; loops join seamlessly. Clips are
/// immutable, so every engine the game starts shares the one built library (<see cref="Install"/>).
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

    private static readonly Lazy<ClipLibrary> Shared = new(Build);

    /// <summary>The clips of this process, built on first use (waiting for a build that <see cref="Prepare"/> started).</summary>
    public static ClipLibrary Library => Shared.Value;

    /// <summary>Starts building the clips in the background, so that start-up work such as opening the window overlaps it.</summary>
    public static void Prepare() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            _ = Shared.Value;
        }
        catch (Exception e)
        {
            // The first reader of the library meets the same failure; a background thread must not end the process.
            Log.Error($"Synthesising the audio clips failed: {e}");
        }
    });

    /// <summary>Makes the game's clips the current engine's library, where its scenes and the vehicle package find them.</summary>
    public static ClipLibrary Install() => GameEngine.Current.Services.Set(Library);

    /// <summary>Synthesises every clip afresh.</summary>
    public static ClipLibrary Build()
    {
        var watch = Stopwatch.StartNew();
        Func<AudioClip>[] recipes =
        [
            () => DrivingMusic.Build(MusicLoop),
            () => EngineSound.Build(EngineLoop, new(FiringHz: 100, Harmonics: 10, Darkness: 1.0f, Roughness: 0.35f, NoiseLevel: 0.12f, Seed: 11)),
            () => EngineSound.Build(EngineLowOff, new(FiringHz: 60, Harmonics: 6, Darkness: 1.6f, Roughness: 0.5f, NoiseLevel: 0.2f, Seed: 12)),
            () => EngineSound.Build(EngineLow, new(FiringHz: 60, Harmonics: 8, Darkness: 1.2f, Roughness: 0.45f, NoiseLevel: 0.12f, Seed: 13)),
            () => EngineSound.Build(EngineMedium, new(FiringHz: 90, Harmonics: 10, Darkness: 1.0f, Roughness: 0.35f, NoiseLevel: 0.1f, Seed: 14)),
            () => EngineSound.Build(EngineHigh, new(FiringHz: 140, Harmonics: 12, Darkness: 0.85f, Roughness: 0.25f, NoiseLevel: 0.1f, Seed: 15)),
            () => BuildClick(),
            () => BuildWhoosh(),
            () => BuildCoinTick(),
            () => BuildHorn(),
            () => BuildSiren(),
            () => BuildChime(),
            () => BuildFail(),
            () => BuildBeep(Countdown, 880, 0.16),
            () => BuildBeep(Go, 1760, 0.45),
            () => BuildCrash(),
            () => BuildHit(),
            () => BuildTyping(),
            () => BuildNotify(),
            () => BuildDoor(),
        ];
        // Clips are independent pure computations: building them side by side keeps start-up short.
        var clips = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => clips[i] = recipes[i]());
        var library = new ClipLibrary(clips);
        Log.Info($"Synthesised {library.Names.Count} audio clips in {watch.Elapsed.TotalMilliseconds:0.0} ms.");
        return library;
    }

    private static readonly Wavetable Bell = new([1f, 0.35f, 0.12f, 0.05f]);
    private static readonly Wavetable Soft = new([1f, 0.25f, 0.08f]);

    /// <summary>A short, soft tick for buttons.</summary>
    private static AudioClip BuildClick()
    {
        var b = new SynthBuffer(ShortRate, 0.035, loop: false);
        b.AddTone(0, 0.035, 2200, 0.6f, new Envelope(0.0005, 0.004, 0.01));
        b.AddTone(0, 0.035, 1350, 0.4f, new Envelope(0.0005, 0.006, 0.01));
        b.AddNoise(0, 0.01, 0.3f, new Envelope(0.0003, 0.002, 0.004), 21, 2000f, 9000f);
        return b.ToClip(Click, 0.5f);
    }

    /// <summary>Air rushing past: noise through a band-pass that sweeps up and back down as it swells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip BuildWhoosh()
    {
        const double seconds = 0.7;
        var b = new SynthBuffer(LongRate, seconds, loop: false);
        var noise = new Noise(31);
        var band = new BandPass(LongRate, 1.6f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)(i / (seconds * LongRate));
            float swell = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            float centre = 300f + 2200f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.2f));
            b.Data[i] = band.Next(noise.Next(), centre) * swell * swell;
        }
        return b.ToClip(Whoosh, 0.6f);
    }

    /// <summary>Two bright, quick notes, like a coin landing in a pile.</summary>
    private static AudioClip BuildCoinTick()
    {
        var b = new SynthBuffer(ShortRate, 0.16, loop: false);
        b.AddTone(0, 0.07, 1568, 0.5f, Envelope.Pluck(0.025), Bell);
        b.AddTone(0.035, 0.125, 2093, 0.6f, Envelope.Pluck(0.04), Bell);
        return b.ToClip(CoinTick, 0.5f);
    }

    /// <summary>A two-note car horn: reedy odd harmonics, softened by a low-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip BuildHorn()
    {
        var reed = new Wavetable([1f, 0.1f, 0.45f, 0.05f, 0.22f, 0.03f, 0.1f]);
        var b = new SynthBuffer(LongRate, 0.6, loop: false);
        b.AddTone(0, 0.6, 415, 0.5f, Envelope.Held(0.012, 0.06), reed);
        b.AddTone(0, 0.6, 523, 0.45f, Envelope.Held(0.012, 0.06), reed);
        var low = new LowPass(2500f, LongRate);
        for (int i = 0; i < b.Length; i++) b.Data[i] = low.Next(b.Data[i]);
        return b.ToClip(Horn, 0.7f);
    }

    /// <summary>
    /// A police wail between two tones, 2.4 s long (two rises and falls). The pitch curve is rescaled slightly so
    /// that the loop holds a whole number of waveform cycles and so joins without a click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip BuildSiren()
    {
        const double seconds = 2.4, wail = 1.2, low = 650, high = 1000;
        var b = new SynthBuffer(LongRate, seconds, loop: true);
        var frequencies = new double[b.Length];
        double cycles = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double u = (double)i / LongRate % wail / wail;
            // Hold the low tone, glide up, hold the high tone, glide down.
            double shape = u < 0.15 ? 0 : u < 0.4 ? Smooth((u - 0.15) / 0.25) : u < 0.65 ? 1 : u < 0.9 ? 1 - Smooth((u - 0.65) / 0.25) : 0;
            frequencies[i] = low + (high - low) * shape;
            cycles += frequencies[i] / LongRate;
        }
        double tune = Math.Round(cycles) / cycles;
        var tone = new Wavetable([1f, 0.3f, 0.12f, 0.05f]);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            b.Data[i] = tone.At(phase);
            phase += frequencies[i] * tune / LongRate;
        }
        return b.ToClip(Siren, 0.6f);
    }

    private static double Smooth(double x) => x * x * (3 - 2 * x);

    /// <summary>A rising major arpeggio of bell tones: success.</summary>
    private static AudioClip BuildChime()
    {
        var b = new SynthBuffer(ShortRate, 1.3, loop: false);
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (int i = 0; i < notes.Length; i++)
            b.AddTone(i * 0.09, 1.3 - i * 0.09, notes[i], 0.4f, Envelope.Pluck(0.35), Bell);
        return b.ToClip(Chime, 0.7f);
    }

    /// <summary>Three falling notes, the last one sagging further: failure, without harshness.</summary>
    private static AudioClip BuildFail()
    {
        var b = new SynthBuffer(LongRate, 0.95, loop: false);
        b.AddTone(0, 0.2, 392, 0.5f, Envelope.Pluck(0.12), Soft);
        b.AddTone(0.18, 0.2, 330, 0.5f, Envelope.Pluck(0.12), Soft);
        b.AddTone(0.36, 0.59, 262, 0.55f, new Envelope(0.004, 0.3, 0.15), Soft, endFrequency: 233);
        return b.ToClip(Fail, 0.7f);
    }

    /// <summary>A clean beep for the countdown; the higher, longer one says "go".</summary>
    private static AudioClip BuildBeep(string name, double frequency, double seconds)
    {
        var b = new SynthBuffer(ShortRate, seconds, loop: false);
        b.AddTone(0, seconds, frequency, 0.6f, new Envelope(0.003, double.PositiveInfinity, seconds * 0.3), Soft);
        return b.ToClip(name, 0.6f);
    }

    /// <summary>A heavy low thud with a crunch of debris on top.</summary>
    private static AudioClip BuildCrash()
    {
        var b = new SynthBuffer(LongRate, 0.8, loop: false);
        b.AddTone(0, 0.6, 110, 0.8f, new Envelope(0.002, 0.15, 0.1), endFrequency: 42);
        b.AddNoise(0, 0.5, 1.2f, new Envelope(0.001, 0.08, 0.1), 51, 40f, 900f);
        b.AddNoise(0.01, 0.8, 0.45f, new Envelope(0.002, 0.12, 0.2), 52, 1200f, 4000f);
        return b.ToClip(Crash, 0.85f);
    }

    /// <summary>A light knock of a prop being hit.</summary>
    private static AudioClip BuildHit()
    {
        var b = new SynthBuffer(LongRate, 0.25, loop: false);
        b.AddTone(0, 0.25, 220, 0.6f, Envelope.Pluck(0.05), endFrequency: 150);
        b.AddNoise(0, 0.12, 0.6f, Envelope.Pluck(0.02), 61, 300f, 3000f);
        return b.ToClip(Hit, 0.6f);
    }

    /// <summary>Half a second of uneven key ticks, looped while a message is typed out.</summary>
    private static AudioClip BuildTyping()
    {
        var b = new SynthBuffer(ShortRate, 0.5, loop: true);
        double[] onsets = [0.0, 0.055, 0.12, 0.17, 0.245, 0.3, 0.36, 0.43];
        for (int i = 0; i < onsets.Length; i++)
        {
            b.AddTone(onsets[i], 0.02, 1700 + 180 * (i % 3), 0.35f, new Envelope(0.0004, 0.004, 0.005));
            b.AddNoise(onsets[i], 0.012, 0.25f, new Envelope(0.0003, 0.003, 0.004), 71 + (uint)i, 2500f, 8000f);
        }
        return b.ToClip(Typing, 0.35f);
    }

    /// <summary>A soft two-note ping announcing a message.</summary>
    private static AudioClip BuildNotify()
    {
        var b = new SynthBuffer(ShortRate, 0.6, loop: false);
        b.AddTone(0, 0.3, 1318.5, 0.4f, Envelope.Pluck(0.12), Bell);
        b.AddTone(0.11, 0.49, 1760, 0.4f, Envelope.Pluck(0.18), Bell);
        return b.ToClip(Notify, 0.5f);
    }

    /// <summary>A roller door: a rumbling run that ends with a clunk.</summary>
    private static AudioClip BuildDoor()
    {
        var b = new SynthBuffer(LongRate, 1.3, loop: false);
        b.AddNoise(0, 1.1, 1.6f, Envelope.Held(0.15, 0.2), 81, 60f, 700f);
        for (int i = 0; i < 14; i++)
            b.AddTone(0.05 + i * 0.07, 0.05, 95, 0.12f, Envelope.Pluck(0.015));
        b.AddTone(1.05, 0.25, 80, 0.6f, Envelope.Pluck(0.06), endFrequency: 55);
        b.AddNoise(1.05, 0.15, 0.8f, Envelope.Pluck(0.03), 82, 200f, 2500f);
        return b.ToClip(Door, 0.7f);
    }
}
