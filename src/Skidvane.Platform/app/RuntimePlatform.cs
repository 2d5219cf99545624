namespace Skidvane.Platform;

/// <summary>The platform the game runs on. The desktop build reports the real operating system, never a phone.</summary>
public enum RuntimePlatform
{
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>The device's graphics class; the lowest tier makes the first run start at the lowest quality.</summary>
public enum GraphicsTier
{
    Tier1,
    Tier2,
    Tier3,
}

public static class RuntimePlatforms
{
    /// <summary>The desktop system this process runs on; other Unix desktops count as Linux (they share xdg-open and XDG folders).</summary>
    public static RuntimePlatform Detect() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
