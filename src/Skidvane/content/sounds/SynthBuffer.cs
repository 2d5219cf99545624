using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skidvane.Content;

/// <summary>
/// A mono mixing buffer for building a clip. In a loop buffer, sound written past the end continues at the
/// beginning, exactly as it would be heard when the loop repeats: that is what makes loops seamless.
/// </summary>
internal sealed class SynthBuffer
{
    private readonly Dictionary<ToneKey, float[]> _tones = new();

    public SynthBuffer(int sampleRate, double seconds, bool loop)
    {
        SampleRate = sampleRate;
        Seconds = seconds;
        IsLoop = loop;
        Data = new float[FrameCountOf(sampleRate, seconds)];
    }

    /// <summary>The samples a buffer of this rate and duration holds: what a clip declares before it is rendered.</summary>
    public static int FrameCountOf(int sampleRate, double seconds) => Math.Max(1, (int)Math.Round(seconds * sampleRate));

    public int SampleRate { get; }

    /// <summary>The duration the buffer was made for; <see cref="Length"/> is it rounded to whole samples.</summary>
    public double Seconds { get; }

    public bool IsLoop { get; }
    public float[] Data { get; }
    public int Length => Data.Length;

    public int IndexOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>A pitched note; with <paramref name="endFrequency"/> it glides exponentially to that pitch.</summary>
    public void AddTone(double start, double duration, double frequency, float amplitude, Envelope envelope,
                        Wavetable? timbre = null, double endFrequency = 0)
    {
        var key = new ToneKey(duration, frequency, amplitude, envelope, timbre ?? Wavetable.Sine, endFrequency);
        if (!_tones.TryGetValue(key, out float[]? samples))
        {
            samples = RenderTone(key);
            _tones.Add(key, samples);
        }
        MixIn(IndexOf(start), samples);
    }

    /// <summary>A noise burst limited to the band between <paramref name="lowHz"/> and <paramref name="highHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddNoise(double start, double duration, float amplitude, Envelope envelope, uint seed, float lowHz, float highHz)
    {
        int count = Math.Max(1, IndexOf(duration));
        var samples = new float[count];
        var noise = new Noise(seed);
        var high = new HighPass(lowHz, SampleRate);
        var low = new LowPass(highHz, SampleRate);
        var env = new EnvelopeCursor(envelope, count, SampleRate);
        for (int i = 0; i < count; i++) samples[i] = amplitude * env.Next() * low.Next(high.Next(noise.Next()));
        MixIn(IndexOf(start), samples);
    }

    /// <summary>Adds samples from <paramref name="start"/> on, wrapping around a loop and cut at the end of a one-shot.</summary>
    public void MixIn(int start, ReadOnlySpan<float> samples)
    {
        int at = IsLoop ? start % Data.Length : start;
        while (samples.Length > 0 && at < Data.Length)
        {
            int n = Math.Min(samples.Length, Data.Length - at);
            Add(Data.AsSpan(at, n), samples[..n]);
            samples = samples[n..];
            if (!IsLoop) break;
            at = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(Span<float> target, ReadOnlySpan<float> source)
    {
        int i = 0;
        for (; i <= target.Length - Vector<float>.Count; i += Vector<float>.Count)
            (new Vector<float>(target[i..]) + new Vector<float>(source[i..])).CopyTo(target[i..]);
        for (; i < target.Length; i++) target[i] += source[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderTone(ToneKey key)
    {
        int count = Math.Max(1, IndexOf(key.Duration));
        var samples = new float[count];
        double glide = key.EndFrequency > 0 ? Math.Pow(key.EndFrequency / key.Frequency, 1.0 / count) : 1.0;
        double step = key.Frequency / SampleRate;
        double phase = 0;
        var env = new EnvelopeCursor(key.Envelope, count, SampleRate);
        for (int i = 0; i < count; i++)
        {
            samples[i] = key.Amplitude * env.Next() * key.Timbre.AtWrapped(phase);
            phase += step;
            if (phase >= 1.0) phase -= 1.0;
            step *= glide;
        }
        return samples;
    }

    /// <summary>
    /// Finishes the buffer as a clip's samples whose peak is <paramref name="peak"/>: a loop loses its mean; a
    /// one-shot loses its DC through a gentle high-pass and gets short fades so that it starts and ends at silence.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Finish(float peak)
    {
        if (IsLoop) RemoveMean();
        else
        {
            var dcBlock = new HighPass(10f, SampleRate);
            for (int i = 0; i < Data.Length; i++) Data[i] = dcBlock.Next(Data[i]);
            FadeEdges(0.001, 0.01);
        }
        Normalize(peak);
        return Data;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RemoveMean()
    {
        double sum = 0;
        foreach (float s in Data) sum += s;
        float mean = (float)(sum / Data.Length);
        for (int i = 0; i < Data.Length; i++) Data[i] -= mean;
    }

    private void FadeEdges(double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(Data.Length, Math.Max(1, IndexOf(inSeconds)));
        int fadeOut = Math.Min(Data.Length, Math.Max(1, IndexOf(outSeconds)));
        for (int i = 0; i < fadeIn; i++) Data[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) Data[Data.Length - 1 - i] *= (float)i / fadeOut;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Normalize(float peak)
    {
        float max = 0f;
        foreach (float s in Data) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float gain = peak / max;
        for (int i = 0; i < Data.Length; i++) Data[i] *= gain;
    }

    /// <summary>A note as rendered: the music repeats the same notes, which are rendered only once.</summary>
    private readonly record struct ToneKey(double Duration, double Frequency, float Amplitude, Envelope Envelope, Wavetable Timbre, double EndFrequency);
}
