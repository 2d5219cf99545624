using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The backend of headless runs: no window, no drawing, no devices. Every frame lasts exactly
/// <see cref="FrameSeconds"/>, so a headless run with the same script and seed plays out the same way each time.
/// </summary>
public sealed class NullBackend : IPlatformBackend
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly Vector2 _windowSize;

    /// <param name="width">Width of the pretend window, which scripted clicks are mapped to.</param>
    /// <param name="height">Height of the pretend window.</param>
    /// <param name="frameSeconds">The length of every frame.</param>
    public NullBackend(int width = 1280, int height = 720, float frameSeconds = DefaultFrameSeconds)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The window needs a positive size.");
        if (!(frameSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last some time.");
        _windowSize = new Vector2(width, height);
        FrameSeconds = frameSeconds;
    }

    public float FrameSeconds { get; }

    public bool IsHeadless => true;
    public bool CloseRequested => false;

    public void Attach(GameEngine engine) { }

    public float BeginFrame(RawInput input)
    {
        input.WindowSize = _windowSize;
        input.WindowFocused = true;
        return FrameSeconds;
    }

    public void Present(GameEngine engine) { }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
