namespace Skidvane.Desktop;

/// <summary>Everything the command line chose for one run, already checked.</summary>
public sealed record LaunchOptions
{
    public string? DataDirectory { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>The command line gave --window: it wins over the size the player stored.</summary>
    public bool WindowSizeGiven { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? ScriptPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public long? ScreenshotFrame { get; init; }
    public string? DumpStatePath { get; init; }
    /// <summary>The window's frame-rate cap given on the command line; the game's own rate when null.</summary>
    public int? FrameRate { get; init; }
    /// <summary>The window's game clock moves 1/N s a frame, frames drawn back to back; the real clock when null.</summary>
    public int? FixedFrameRate { get; init; }
    public bool Bench { get; init; }
    /// <summary>Adverts come from the simulated ads network instead of none (the desktop has no ads network).</summary>
    public bool SimulatedAds { get; init; }
    /// <summary>Root of the promotion feed for this run, instead of the stored setting.</summary>
    public string? PromoUrl { get; init; }
    /// <summary>The launch statistics endpoint for this run, instead of the stored setting.</summary>
    public string? StatsUrl { get; init; }
}
