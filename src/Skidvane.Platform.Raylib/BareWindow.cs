using System.Diagnostics;
using System.Globalization;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// The yardstick of start-up: a bare Raylib program that opens a window the size the game would, clears and presents
/// one frame, and prints the milliseconds from process start, measured as the game measures its own.
/// </summary>
public static class BareWindow
{
    /// <summary>The executable's only argument that runs this instead of the game.</summary>
    public const string Argument = "--bare-window-probe";

    public static int Run(int width, int height)
    {
        // Checked as the game's window checks it, so that a missing display is one line here too.
        using X11DisplayProbe? probe = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? X11DisplayProbe.Check() : null;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(width, height, "bare");
        probe?.Dispose();
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.SkyBlue);
        RL.Raylib.EndDrawing();
        using Process process = Process.GetCurrentProcess();
        double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        RL.Raylib.CloseWindow();
        Console.WriteLine(ms.ToString("0", CultureInfo.InvariantCulture));
        return 0;
    }
}
