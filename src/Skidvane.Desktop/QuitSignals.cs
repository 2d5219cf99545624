using System.Runtime.InteropServices;
using Skidvane.Platform;

namespace Skidvane.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C) and SIGHUP into the game's own quit: the loop ends after the frame it is running,
/// then the settings are flushed, the state dump is written and the process exits with 0, as when the window is
/// closed. A second signal, while that is still under way, ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public QuitSignals(GameHost host)
    {
        _registrations = [Register(PosixSignal.SIGTERM), Register(PosixSignal.SIGINT), Register(PosixSignal.SIGHUP)];
        // The signal arrives on a thread of its own; the loop takes it up on its own thread.
        host.BeforeFrame += h =>
        {
            if (_received is { } signal) h.RequestQuit($"{signal} was received");
        };
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations) registration.Dispose();
    }

    private PosixSignalRegistration Register(PosixSignal signal) => PosixSignalRegistration.Create(signal, context =>
    {
        if (_received is not null) return;
        _received = context.Signal.ToString();
        context.Cancel = true;
    });
}
