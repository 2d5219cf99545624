using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// The garage's controller. It keeps the screen size first seen in the run, which the ads' banner placement
/// reads; the garage or the city's HUD, whichever starts first, records it.
/// </summary>
public sealed class GarageController : Component
{
    private static ScreenSize Recorded => GameEngine.Current.Services.GetOrAdd(static () => new ScreenSize());

    /// <summary>The screen's width in pixels as first seen in the run; 0 until recorded.</summary>
    public static float ResWidth { get => Recorded.Width; set => Recorded.Width = value; }

    /// <summary>The screen's height in pixels as first seen in the run; 0 until recorded.</summary>
    public static float ResHeight { get => Recorded.Height; set => Recorded.Height = value; }

    /// <summary>Records the current screen size unless one was recorded already (width below 1 means not yet).</summary>
    public static void CaptureScreenSize()
    {
        if (ResWidth >= 1f) return;
        ResWidth = Input.WindowSize.X;
        ResHeight = Input.WindowSize.Y;
    }

    private sealed class ScreenSize
    {
        public float Width, Height;
    }
}
