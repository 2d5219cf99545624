namespace Skidvane.Platform;

/// <summary>
/// The desktop window's own settings, which the player's options change while the game runs. Registered in the
/// engine's services by a backend that has a window; a headless run has none.
/// </summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    void SetFullscreen(bool fullscreen);

    /// <summary>The windowed size in pixels; in fullscreen the window leaves it first.</summary>
    void SetWindowSize(int width, int height);

    void SetVSync(bool vsync);
}
