using System.Globalization;

namespace Skidvane.Platform.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; }

    /// <summary>Opens the window hidden (tests and benchmarks under a virtual display).</summary>
    public bool Hidden { get; init; }

    public string Title { get; init; } = "Skidvane";

    /// <summary>Frame cap used while the game leaves <see cref="Time.TargetFrameRate"/> at −1; 0 means uncapped.</summary>
    public int DefaultFrameRate { get; init; } = 60;

    /// <summary>At most this many frames a second, whatever the game asks for; 0 leaves the game's choice.</summary>
    public int FrameRateCap { get; init; }

    /// <summary>
    /// Draws frames back to back, whatever rate the game asks for (only <see cref="FrameRateCap"/> still holds): for a
    /// run whose clock moves a fixed step a frame, which then plays as fast as the window draws.
    /// </summary>
    public bool Unpaced { get; init; }

    /// <summary>Parses a window size written "WIDTHxHEIGHT", such as "1280x720".</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string[] parts = text.Trim().Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && IsAllowedSize(width, height);
    }

    public static bool IsAllowedSize(int width, int height) => width is >= 320 and <= 16384 && height is >= 200 and <= 16384;
}
