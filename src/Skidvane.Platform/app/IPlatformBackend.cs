namespace Skidvane.Platform;

/// <summary>
/// The outside world of one run: a window with a renderer, audio output and devices, or the null backend of
/// headless runs. The host loop asks it for input, runs a frame, then has it present the frame.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>True once the window was closed by the user.</summary>
    bool CloseRequested { get; }

    /// <summary>Called once the engine exists, before the first frame.</summary>
    void Attach(GameEngine engine);

    /// <summary>Fills the device state for the coming frame and returns the seconds since the previous one.</summary>
    float BeginFrame(RawInput input);

    /// <summary>Draws the frame that just ran (scene and UI) and presents it.</summary>
    void Present(GameEngine engine);

    /// <summary>Writes the last presented frame as a PNG; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);
}
