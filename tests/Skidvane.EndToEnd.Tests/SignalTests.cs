/*
 * Starts a headless game, waits for its first frame, sends it one stop signal and checks that it
 * ends in order, with its dump, log line and settings database written.
 */
namespace Skidvane.EndToEnd.Tests;

/// <summary>A request from outside to stop (kill, Ctrl+C, a closed terminal) takes the game's own quit path.</summary>
public class SignalTests
{
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void ASignalToStopEndsTheRunAsAQuitDoesWithItsDumpAndExitCodeZero(int signal, string name)
    {
        using RunningGame game = GameRun.Launch(null, ["--headless", "--dump-state", "state.json"]);
        Assert.True(game.WaitForError("Start-up to first frame", TimeSpan.FromSeconds(30)), game.StandardError);

        game.Signal(signal);

        using GameResult run = game.WaitForExit(TimeSpan.FromSeconds(30));
        // A process killed by the signal itself would report 128 plus its number, such as 143 for
        // SIGTERM.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal($"{name} was received", (string?)run.ReadDump()["quitReason"]);
        Assert.Contains($"{name} was received", run.StandardError);
        Assert.True(File.Exists(run.PathOf(Path.Combine("data", "settings.db"))));
    }
}
