using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// How one of the game's mono clips is made: its rate, duration and loop flag, declared here only, and the builder
/// that fills a buffer of that format. The clip's length is known without rendering, and it is the buffer's
/// length by construction.
/// </summary>
internal sealed record ClipRecipe(string Name, int SampleRate, double Seconds, bool Loop, float Peak, Action<SynthBuffer> Fill)
{
    /// <summary>A clip that renders this recipe the first time its samples are read.</summary>
    public AudioClip ToClip() => new(Name, SampleRate, 1, SynthBuffer.FrameCountOf(SampleRate, Seconds), Render);

    private float[] Render()
    {
        var buffer = new SynthBuffer(SampleRate, Seconds, Loop);
        Fill(buffer);
        return buffer.Finish(Peak);
    }
}
