using Skidvane.Platform;

namespace Skidvane.Quality;

/// <summary>
/// Counts frames in windows of at least one second of game time, for the frame-rate watchers: each frame either
/// counts in the current window or, once a second has passed, closes it (the closing frame is not counted).
/// </summary>
public static class FrameWindow
{
    /// <summary>A window with this many frames or fewer is low.</summary>
    public const int LowFrames = 23;

    /// <summary>Steps the window; returns the closed window's frame count on the frame that closes one, else null.</summary>
    public static int? Step(ref float lastTime, ref int currentFPS)
    {
        float now = Time.GameTime;
        if (now - lastTime < 1f)
        {
            currentFPS++;
            return null;
        }
        int frames = currentFPS;
        lastTime = now;
        currentFPS = 0;
        return frames;
    }
}
