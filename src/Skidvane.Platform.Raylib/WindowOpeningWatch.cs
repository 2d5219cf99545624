using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Opens the raylib window while watching raylib's log. Raylib 5.5 does not stop when GLFW cannot start or cannot
/// make the window (a display whose OpenGL has no 3.3 core context, such as indirect GLX over ssh): it goes on to
/// use the window it does not have and the process dies with SIGSEGV. GLFW reports such a failure first, through
/// raylib's log, so that line ends the process right there, before any drawing call, with one clear line and exit
/// code 1. Every other line goes to the game's log as it does outside the opening.
/// </summary>
internal static unsafe class WindowOpeningWatch
{
    public const int ExitCode = 1;

    public static void InitWindow(int width, int height, string title)
    {
        RL.Raylib.SetTraceLogCallback(&OnLog);
        try
        {
            RL.Raylib.InitWindow(width, height, title);
        }
        finally
        {
            BackendLog.Resume();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* arguments)
    {
        string line = RL.Logging.GetLogMessage((IntPtr)format, (IntPtr)arguments);
        if (WindowFailure(line) is { } reason)
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            Console.Error.WriteLine($"The window could not be opened on the display '{display}': {reason}. {X11DisplayProbe.NeedsOpenGl}");
            Environment.Exit(ExitCode);
        }
        BackendLog.Forward(level, line);
    }

    private const string GlfwError = "GLFW: Error: ";
    private const string Description = " Description: ";

    // GLFW's API_UNAVAILABLE, VERSION_UNAVAILABLE, FORMAT_UNAVAILABLE and PLATFORM_UNAVAILABLE: no window or no
    // context of the version asked for. Its other errors while opening (a feature a platform lacks) are harmless.
    private static readonly int[] FatalGlfwErrors = [65542, 65543, 65545, 65550];

    /// <summary>Why the window cannot open, when the line says it; null for every other line.</summary>
    private static string? WindowFailure(string line)
    {
        if (line.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal) || line.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal))
            return line;
        if (!line.StartsWith(GlfwError, StringComparison.Ordinal)) return null;
        int split = line.IndexOf(Description, StringComparison.Ordinal);
        string code = split < 0 ? "" : line[GlfwError.Length..split];
        if (!int.TryParse(code, out int error) || !FatalGlfwErrors.Contains(error)) return null;
        return line[(split + Description.Length)..];
    }
}
