namespace Skidvane.Platform;

/// <summary>
/// Plain-text log lines, written to the console. Errors are also kept, with the engine that was running when they
/// were logged, so that a run can report its own (the state dump lists them) and parallel tests do not see each
/// other's. Safe to call from any thread: work started from an engine's flow logs to that engine.
/// </summary>
public static class Log
{
    private static readonly object OutputGate = new();
    private static readonly LogRecord OutsideAnyEngine = new();
    private static TextWriter _output = Console.Error;

    /// <summary>Only errors reach the console while set; every line still reaches the record and its listeners.</summary>
    public static bool Quiet { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The record of the current engine, or of lines logged where no engine runs.</summary>
    public static LogRecord Record => GameEngine.HasCurrent ? GameEngine.Current.Log : OutsideAnyEngine;

    public static int ErrorCount => Record.ErrorCount;
    public static IReadOnlyList<string> Errors => Record.Errors;

    /// <summary>Extra listeners of the current engine's lines, for tests and the in-game console.</summary>
    public static event Action<LogLevel, string>? LineWritten
    {
        add => Record.LineWritten += value;
        remove => Record.LineWritten -= value;
    }

    public static void SetOutput(TextWriter writer)
    {
        lock (OutputGate) _output = writer;
    }

    private static void Write(LogLevel level, string message)
    {
        if (!Quiet || level == LogLevel.Error)
        {
            string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            lock (OutputGate) _output.WriteLine(prefix + message);
        }
        Record.Add(level, message);
    }
}

/// <summary>The errors logged in one engine's run and the listeners of its lines.</summary>
public sealed class LogRecord
{
    private readonly object _gate = new();
    private readonly List<string> _errors = new();

    public event Action<LogLevel, string>? LineWritten;

    public int ErrorCount
    {
        get { lock (_gate) return _errors.Count; }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_gate) return _errors.ToArray(); }
    }

    internal void Add(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            lock (_gate) _errors.Add(message);
        LineWritten?.Invoke(level, message);
    }
}

public enum LogLevel { Info, Warning, Error }
