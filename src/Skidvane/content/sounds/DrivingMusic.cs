namespace Skidvane.Content;

/// <summary>
/// Sixteen seconds of driving music at 120 beats per minute: the chords Am, F, C, G twice, as a soft pad with
/// an arpeggio, a bass line and a simple beat. It is rendered into a loop buffer, so the pad's last release
/// rings on into the first bar when it repeats.
/// </summary>
internal static class DrivingMusic
{
    private const double Beat = 0.5;
    private const double Bar = 4 * Beat;
    private const int Bars = 8;

    /// <summary>The length of the piece, and so of the loop buffer it is rendered into.</summary>
    public const double Seconds = Bars * Bar;

    private static readonly Wavetable Pad = new([1f, 0.45f, 0.22f, 0.1f]);
    private static readonly Wavetable Keys = new([1f, 0.3f, 0.12f, 0.05f]);
    private static readonly Wavetable Bass = new([1f, 0.35f, 0.12f]);

    /// <summary>A chord: its bass root and three pad notes in close voicing, as MIDI note numbers.</summary>
    private readonly record struct Chord(int Root, int Low, int Mid, int High);

    private static readonly Chord[] Progression =
    [
        new(33, 57, 60, 64), // Am
        new(29, 57, 60, 65), // F
        new(36, 55, 60, 64), // C
        new(31, 55, 59, 62), // G
    ];

    /// <summary>Renders the piece into a loop buffer of <see cref="Seconds"/>.</summary>
    public static void Fill(SynthBuffer music)
    {
        // The four parts are independent, so they are rendered side by side, the first into the music itself,
        // and then mixed.
        Action<SynthBuffer, int, Chord>[] parts = [AddPad, AddArpeggio, AddBass, AddDrums];
        var stems = new SynthBuffer[parts.Length];
        Parallel.For(0, parts.Length, p =>
        {
            SynthBuffer stem = p == 0 ? music : new SynthBuffer(music.SampleRate, music.Seconds, music.IsLoop);
            for (int bar = 0; bar < Bars; bar++) parts[p](stem, bar, Progression[bar % Progression.Length]);
            stems[p] = stem;
        });
        for (int p = 1; p < stems.Length; p++) music.MixIn(0, stems[p].Data);
    }

    private static double Frequency(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    private static double StartOf(int bar) => bar * Bar;

    private static bool InSecondHalf(int bar) => bar >= Progression.Length;

    private static void AddPad(SynthBuffer buffer, int bar, Chord chord)
    {
        double start = StartOf(bar);
        var envelope = Envelope.Held(0.25, 0.45);
        foreach (int note in (int[])[chord.Low, chord.Mid, chord.High])
        {
            // Two slightly detuned voices per note make the pad wide and gentle.
            buffer.AddTone(start, Bar + 0.3, Frequency(note) * 0.9985, 0.05f, envelope, Pad);
            buffer.AddTone(start, Bar + 0.3, Frequency(note) * 1.0015, 0.05f, envelope, Pad);
        }
    }

    private static void AddArpeggio(SynthBuffer buffer, int bar, Chord chord)
    {
        double start = StartOf(bar);
        int[] tones = [chord.Low + 12, chord.Mid + 12, chord.High + 12, chord.Mid + 24];
        int[] pattern = InSecondHalf(bar) ? [0, 2, 1, 3, 2, 1, 3, 2] : [0, 1, 2, 1, 3, 2, 1, 2];
        for (int step = 0; step < pattern.Length; step++)
        {
            float accent = step % 2 == 0 ? 0.09f : 0.065f;
            buffer.AddTone(start + step * Beat / 2, 0.45, Frequency(tones[pattern[step]]), accent, Envelope.Pluck(0.16), Keys);
        }
    }

    private static void AddBass(SynthBuffer buffer, int bar, Chord chord)
    {
        double start = StartOf(bar);
        // Root on the beats, an octave jump on the last off-beat to push into the next bar.
        double[] onsets = [0, 1, 1.5, 2, 3, 3.5];
        for (int i = 0; i < onsets.Length; i++)
        {
            int note = i == onsets.Length - 1 ? chord.Root + 12 : chord.Root;
            buffer.AddTone(start + onsets[i] * Beat, 0.42, Frequency(note), 0.22f, Envelope.Pluck(0.3), Bass);
        }
    }

    private static void AddDrums(SynthBuffer buffer, int bar, Chord chord)
    {
        double start = StartOf(bar);
        uint seed = (uint)bar;
        for (int beat = 0; beat < 4; beat++)
        {
            double at = start + beat * Beat;
            if (beat % 2 == 0 || (InSecondHalf(bar) && beat == 3)) AddKick(buffer, at);
            if (beat % 2 == 1) AddSnare(buffer, at, seed * 16 + (uint)beat);
            for (int half = 0; half < 2; half++)
            {
                float level = half == 0 ? 0.05f : 0.035f;
                buffer.AddNoise(at + half * Beat / 2, 0.06, level, Envelope.Pluck(0.018), seed * 64 + (uint)(beat * 2 + half), 6000f, 10000f);
            }
        }
    }

    private static void AddKick(SynthBuffer buffer, double at) =>
        buffer.AddTone(at, 0.3, 140, 0.45f, new Envelope(0.002, 0.12, 0.04), endFrequency: 48);

    private static void AddSnare(SynthBuffer buffer, double at, uint seed)
    {
        buffer.AddTone(at, 0.15, 190, 0.12f, Envelope.Pluck(0.05), endFrequency: 160);
        buffer.AddNoise(at, 0.22, 0.32f, Envelope.Pluck(0.07), seed, 1200f, 7000f);
    }
}
