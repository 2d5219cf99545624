namespace Skidvane.Platform.Raylib;

/// <summary>No display to open a window on; the host reports it and may offer the headless mode instead.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
