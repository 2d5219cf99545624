using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Sends raylib's own lines through the game's log (warnings and worse only, all on standard error), and keeps the
/// ALSA library from printing its device probing, so that a machine without sound says so once, in the game's words.
/// </summary>
internal static unsafe class BackendLog
{
    /// <summary>raylib's line when no playback device opens; the audio device reports that case itself.</summary>
    private const string NoPlaybackDevice = "AUDIO: Failed to initialize playback device";

    public static void RouteToGameLog()
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        Resume();
        SilenceAlsa();
    }

    /// <summary>Takes raylib's lines back after another watcher of them (the window's opening) is done.</summary>
    public static void Resume() => RL.Raylib.SetTraceLogCallback(&Write);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args) =>
        Forward(level, RL.Logging.GetLogMessage(new IntPtr(format), new IntPtr(args)));

    /// <summary>One of raylib's lines, at its level, into the game's log.</summary>
    public static void Forward(int level, string message)
    {
        if (message.StartsWith(NoPlaybackDevice, StringComparison.Ordinal)) return;
        if (level >= (int)RL.TraceLogLevel.Error) Log.Error($"raylib: {message}");
        else if (level >= (int)RL.TraceLogLevel.Warning) Log.Warning($"raylib: {message}");
    }

    /// <summary>
    /// miniaudio opens ALSA, whose probing of absent cards is written straight to standard error. A handler that
    /// ignores the lines replaces ALSA's printer; where the library is not installed there is nothing to quiet.
    /// </summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&IgnoreAlsaLine);
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaLine(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
