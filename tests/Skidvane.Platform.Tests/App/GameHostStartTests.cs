/*
 * Drives the GameHost constructor through one successful start and two failing ones. Each test
 * passes a factory that supplies the backend and a WhileOpening callback that plays the game's
 * first work, then checks what the callback saw, which exception came out and whether the backend
 * was released. RecordingBackend leaves attaching and frame timing to a NullBackend, so frames run
 * without a window.
 */
namespace Skidvane.Platform.Tests.App;

/// <summary>
/// The host opens its backend while a worker opens the settings store and runs the game's first work: both are
/// done before the host is handed out, and a failure on either side is reported with everything released.
/// </summary>
public sealed class GameHostStartTests : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "skidvane-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, recursive: true);
    }

    /// <summary>
    /// Disposed is the value the tests look at. No test disposes the backend itself, so true means
    /// that the host did it.
    /// </summary>
    private sealed class RecordingBackend(Action? onOpen = null) : IPlatformBackend
    {
        private readonly NullBackend _inner = new();

        public bool Disposed { get; private set; }
        public bool IsHeadless => true;
        public bool CloseRequested => false;
        public void Open() => onOpen?.Invoke();
        public void Attach(GameEngine engine) => _inner.Attach(engine);
        public float BeginFrame(RawInput input) => _inner.BeginFrame(input);
        public void Present(GameEngine engine) { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void TheFirstWorkRunsWithTheStoreOpenAndTheEngineCurrentBeforeTheHostIsHandedOut()
    {
        var backend = new RecordingBackend();
        // Results are kept in locals and asserted after construction, on the test's own thread.
        // Null means that the callback never ran, which a stored 0 could not show.
        int? storedThere = null;
        bool systemsThere = false;
        // The factory both creates and opens the backend; the host receives one that is already
        // open.
        using var host = new GameHost(() => { backend.Open(); return backend; }, new GameHostOptions
        {
            DataDirectory = _dataDirectory,
            WhileOpening = h =>
            {
                // The static Settings class must already lead to this host's store here. The later
                // read through host.Store proves that both are the same store.
                Settings.SetInt("Answer", 42);
                storedThere = Settings.GetInt("Answer");
                systemsThere = GameEngine.Current == h.Engine && h.Engine.Services.Find<PhysicsSystem>() is not null;
            },
        });

        Assert.Equal(42, storedThere);
        Assert.True(systemsThere);
        Assert.Same(backend, host.Backend);
        Assert.Equal(42, host.Store.GetInt("Answer"));
        // The host is not disposed yet, so the settings file must have been written during start
        // and not just at shutdown.
        Assert.True(File.Exists(Path.Combine(_dataDirectory, SettingsStore.FileName)));
        host.RunFrame();
        Assert.Equal(1, host.FramesRun);
    }

    [Fact]
    public void ABackendThatCannotOpenIsReportedOnceTheWorkerHasStopped()
    {
        GameHost? started = null;
        // The sleep keeps the worker busy while the factory fails. Assert.Throws needs the exact
        // type, so the factory's exception must arrive as it is, not wrapped in an
        // AggregateException.
        var failure = Assert.Throws<InvalidOperationException>(() => started = new GameHost(
            () => throw new InvalidOperationException("no display"),
            new GameHostOptions { DataDirectory = _dataDirectory, WhileOpening = _ => Thread.Sleep(50) }));

        Assert.Equal("no display", failure.Message);
        Assert.Null(started);
    }

    [Fact]
    public void AFailingFirstWorkIsReportedAndTheOpenedBackendIsReleased()
    {
        var backend = new RecordingBackend();
        // The constructor throws, so the caller gets no host to dispose. The host must therefore
        // release the opened backend before it passes the worker's exception on.
        var failure = Assert.Throws<InvalidDataException>(() => new GameHost(() => backend, new GameHostOptions
        {
            DataDirectory = _dataDirectory,
            WhileOpening = _ => throw new InvalidDataException("bad scene"),
        }));

        Assert.Equal("bad scene", failure.Message);
        Assert.True(backend.Disposed);
    }
}
