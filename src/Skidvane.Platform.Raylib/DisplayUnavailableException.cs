namespace Skidvane.Platform.Raylib;

/// <summary>No display to open a window on; the host reports it and may offer the headless mode instead.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }

    /// <summary>Throws when there is plainly no display: on Linux, GLFW crashes instead of failing when DISPLAY is unset.</summary>
    public static void ThrowIfMissing()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        throw new DisplayUnavailableException(
            "No display: the DISPLAY environment variable is not set. Start an X server (for example 'Xvfb :99 &' and 'export DISPLAY=:99'), or run with --headless.");
    }
}
