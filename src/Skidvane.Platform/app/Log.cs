namespace Skidvane.Platform;

/// <summary>
/// Plain-text log lines. Errors are also kept so that a run can report them (the state dump lists them).
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<string> ErrorLines = new();
    private static TextWriter _output = Console.Error;

    /// <summary>Extra listeners, for tests and the in-game console.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static bool Quiet { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static int ErrorCount
    {
        get { lock (Gate) return ErrorLines.Count; }
    }

    public static IReadOnlyList<string> Errors
    {
        get { lock (Gate) return ErrorLines.ToArray(); }
    }

    public static void SetOutput(TextWriter writer)
    {
        lock (Gate) _output = writer;
    }

    public static void ClearErrors()
    {
        lock (Gate) ErrorLines.Clear();
    }

    private static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>? listeners;
        lock (Gate)
        {
            if (level == LogLevel.Error) ErrorLines.Add(message);
            if (!Quiet || level == LogLevel.Error)
            {
                string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
                _output.WriteLine(prefix + message);
            }
            listeners = LineWritten;
        }
        listeners?.Invoke(level, message);
    }
}

public enum LogLevel { Info, Warning, Error }
