using System.Runtime.InteropServices;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Makes sure, before raylib is asked for a window, that the X display in DISPLAY answers and has the GLX extension
/// OpenGL needs. Raylib 5.5 goes on after a window it could not open and crashes in its first OpenGL call, so without
/// this the game dies with SIGSEGV after a raylib warning instead of saying what is wrong. Only the X protocol is
/// used (no OpenGL driver is loaded), so the check costs about a millisecond; a display that has GLX but still cannot
/// give the window its context is caught while the window opens (<see cref="WindowOpeningWatch"/>).
/// <para>
/// The probe's connection stays open until the window is: an X server with no other client (Xvfb) resets when its
/// last client leaves, and a window asked for during that reset would find no display.
/// </para>
/// </summary>
internal sealed class X11DisplayProbe : IDisposable
{
    private readonly IntPtr _library;
    private IntPtr _connection;

    private X11DisplayProbe(IntPtr library, IntPtr connection)
    {
        _library = library;
        _connection = connection;
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero) return;
        _ = Bind<CloseDisplayFn>(_library, "XCloseDisplay")(_connection);
        _connection = IntPtr.Zero;
    }

    public const string Remedy = "Start an X server (for example 'Xvfb :99 &' and 'export DISPLAY=:99'), or run with --headless.";

    /// <summary>
    /// Throws <see cref="DisplayUnavailableException"/> with one clear line when no window can be opened here;
    /// otherwise returns the probe's connection, to be disposed once the window is open.
    /// </summary>
    public static X11DisplayProbe Check()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new DisplayUnavailableException($"No display: the DISPLAY environment variable is not set. {Remedy}");
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library))
            throw new DisplayUnavailableException($"No display: the X client library (libX11.so.6) is not installed. {Remedy}");

        var open = Bind<OpenDisplayFn>(library, "XOpenDisplay");
        IntPtr connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero)
            throw new DisplayUnavailableException($"No display: the X server at DISPLAY '{display}' does not answer. {Remedy}");
        var probe = new X11DisplayProbe(library, connection);
        if (!Bind<QueryExtensionFn>(library, "XQueryExtension")(connection, "GLX", out _, out _, out _))
        {
            probe.Dispose();
            throw new DisplayUnavailableException($"No OpenGL on the display '{display}': its X server has no GLX extension. " + NeedsOpenGl);
        }
        return probe;
    }

    public const string NeedsOpenGl = "The game draws with OpenGL 3.3 (Mesa's software llvmpipe will do); run it on a display that has it, or with --headless.";

    private delegate IntPtr OpenDisplayFn(IntPtr name);
    private delegate int CloseDisplayFn(IntPtr display);
    private delegate bool QueryExtensionFn(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);

    private static T Bind<T>(IntPtr library, string name) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));
}
