using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// The desktop window: polls keyboard, mouse and gamepad into <see cref="RawInput"/>, draws the world for every
/// camera and then the UI, presents at the game's target frame rate, and captures screenshots. Only one can be
/// open at a time, and only where there is a display (see <see cref="DisplayUnavailableException"/>).
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IDrawFloor, IWindowControl
{
    private readonly RaylibWindowOptions _options;
    private readonly SceneRenderer _scene;
    private readonly FontLibrary _fonts;
    private readonly PictureTextures _pictures = new();
    private readonly UiPainter _ui;
    private readonly UiDrawList _uiList = new(Vector2.Zero);
    private readonly WorldTextPainter _worldText;
    // Made once: a lambda made per frame would be a garbage allocation every frame.
    private readonly Action<Camera> _paintWorldTexts;
    private UiSystem? _textsToPaint;
    private Vector2 _textWindowSize;
    private readonly RaylibAudioDevice _audio;
    private GameEngine? _engine;
    private long _framesDrawn;
    private int _appliedFrameRate = int.MinValue;
    private bool _disposed;

    public RaylibBackend(RaylibWindowOptions? options = null)
    {
        _options = options ?? new RaylibWindowOptions();
        // On X11, raylib does not stop at a window it could not open: the display is checked before it is asked.
        using X11DisplayProbe? probe = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? X11DisplayProbe.Check() : null;

        RL.ConfigFlags flags = RL.ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= RL.ConfigFlags.VSyncHint;
        if (_options.Hidden) flags |= RL.ConfigFlags.HiddenWindow;
        // Measuring the fonts' glyphs needs no window: it runs while the window opens.
        _fonts = new FontLibrary();
        BackendLog.RouteToGameLog();
        RL.Raylib.SetConfigFlags(flags);
        WindowOpeningWatch.InitWindow(_options.Width, _options.Height, _options.Title);
        probe?.Dispose();
        if (!RL.Raylib.IsWindowReady()) throw new DisplayUnavailableException("The window could not be opened (no OpenGL 3.3 context?).");
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null); // Escape is the game's back key, not a way out
        RL.Raylib.SetWindowMinSize(320, 200);
        if (_options.Fullscreen) SetFullscreen(true);
        _scene = new SceneRenderer();
        _ui = new UiPainter(_fonts, _pictures);
        _worldText = new WorldTextPainter(_fonts);
        _paintWorldTexts = camera => _worldText.Paint(_textsToPaint!.TextMeshes, camera, _textWindowSize);
        _audio = new RaylibAudioDevice();
    }

    public bool IsHeadless => false;

    public bool CloseRequested => RL.Raylib.WindowShouldClose();

    public Vector2 WindowSize => new(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

    public bool IsFullscreen => RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);

    /// <summary>Draw calls of the last frame's world pass (merged chunks, instanced groups, single meshes).</summary>
    public int LastDrawCalls => _scene.LastDrawCalls;

    public int StaticChunkCount => _scene.StaticChunkCount;

    /// <summary>Measures text with the fonts the window draws; handed to the UI when the backend is attached.</summary>
    public ITextMeasurer TextMeasurer => _fonts;

    /// <summary>The sound output (silent but stateful without a device); handed to the audio system when attached.</summary>
    public IAudioDevice AudioDevice => _audio;

    public void Attach(GameEngine engine)
    {
        if (_engine is not null) _engine.Scenes.SceneActivated -= OnSceneActivated;
        _engine = engine;
        engine.Scenes.SceneActivated += OnSceneActivated;
        engine.Services.Set<IWindowControl>(this);
        AdoptUi(engine);
        AdoptAudio(engine);
    }

    public float BeginFrame(RawInput input)
    {
        ApplyFrameRate();
        bool altHeld = RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftAlt) || RL.Raylib.IsKeyDown(RL.KeyboardKey.RightAlt);
        if (altHeld && RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter)) SetFullscreen(!IsFullscreen);
        InputPoller.Poll(input);
        return RL.Raylib.GetFrameTime();
    }

    public void Present(GameEngine engine)
    {
        _engine ??= engine;
        long start = Stopwatch.GetTimestamp();
        RL.Raylib.BeginDrawing();
        double hudMs = DrawFrame(engine);
        long drawn = Stopwatch.GetTimestamp();
        RL.Raylib.EndDrawing();
        double swapMs = Stopwatch.GetElapsedTime(drawn).TotalMilliseconds;
        // The sizes the first frame did not ask for load after it, so that they do not hold it up.
        if (_framesDrawn == 1) _fonts.Warm(WindowSize.Y / 1080f);
        double drawMs = Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds;
        LastParts = new PresentParts(_scene.LastStaticMs, _scene.LastDynamicMs, hudMs, swapMs,
            Math.Max(0, drawMs - _scene.LastStaticMs - _scene.LastDynamicMs - hudMs));
    }

    public PresentParts LastParts { get; private set; }

    public void PrepareRecording(int frames) => _scene.Recorder.Prepare(frames);

    public void RecordNextFrame() => _scene.Recorder.ArmNextFrame();

    public int RecordedFrames => _scene.Recorder.RecordedFrames;

    public double ReplayLast() => _scene.Recorder.ReplayLast(_scene.Shader);

    public double[] ReplayRecorded() => _scene.Recorder.Replay(_scene.Shader);

    /// <summary>
    /// Draws the current state once more into the back buffer and writes it as a PNG. Nothing has changed since the
    /// last <see cref="Present"/>, so the picture is that frame's.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (_engine is null || string.IsNullOrWhiteSpace(path)) return false;
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            RL.Rlgl.LoadIdentity();
            DrawFrame(_engine);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Image image = RL.Raylib.LoadImageFromScreen();
            bool written = RL.Raylib.ExportImage(image, full);
            RL.Raylib.UnloadImage(image);
            if (!written) Log.Error($"Could not write the screenshot '{full}'.");
            return written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot '{path}': {e.Message}");
            return false;
        }
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen) RL.Raylib.ToggleBorderlessWindowed();
    }

    public void SetWindowSize(int width, int height)
    {
        if (!RaylibWindowOptions.IsAllowedSize(width, height)) return;
        if (IsFullscreen) SetFullscreen(false);
        RL.Raylib.SetWindowSize(width, height);
    }

    public void SetVSync(bool vsync)
    {
        if (vsync) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
        else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_engine is not null) _engine.Scenes.SceneActivated -= OnSceneActivated;
        _audio.Dispose();
        _scene.Dispose();
        _pictures.Dispose();
        _fonts.Dispose();
        RL.Raylib.CloseWindow();
    }

    /// <summary>Draws the world and the UI into the back buffer; returns the milliseconds the UI and world texts took.</summary>
    private double DrawFrame(GameEngine engine)
    {
        Vector2 size = WindowSize;
        RenderWorld world = engine.Services.Get<RenderWorld>();
        UiSystem? ui = AdoptUi(engine);
        _textsToPaint = ui;
        _textWindowSize = size;
        // The world's texts are drawn in the main camera's 3D pass, so that what stands in front of them hides them.
        _scene.Draw(world, size, ui is null ? null : _paintWorldTexts);
        long hudStart = Stopwatch.GetTimestamp();
        if (ui is not null)
        {
            ui.BuildDrawList(_uiList, size, reuse: true);
            _ui.Paint(_uiList);
        }
        double hudMs = Stopwatch.GetElapsedTime(hudStart).TotalMilliseconds;
        if (++_framesDrawn % 120 == 0) _pictures.Collect();
        AdoptAudio(engine);
        return hudMs;
    }

    /// <summary>Systems added after <see cref="Attach"/> still get the window's sound, unless given another device.</summary>
    private void AdoptAudio(GameEngine engine)
    {
        if (engine.Services.Find<AudioSystem>() is { Device: NullAudioDevice } audio) audio.UseDevice(_audio);
    }

    /// <summary>The engine's UI, measuring with the window's fonts unless someone chose another measurer.</summary>
    private UiSystem? AdoptUi(GameEngine engine)
    {
        UiSystem? ui = engine.Services.Find<UiSystem>();
        if (ui is not null && ui.TextMeasurer is ApproximateTextMeasurer) ui.TextMeasurer = _fonts;
        return ui;
    }

    private void OnSceneActivated(Scene scene)
    {
        if (_engine is not null) _scene.PrepareStatic(_engine.Services.Get<RenderWorld>());
    }

    private void ApplyFrameRate()
    {
        int wanted = _options.Unpaced ? 0 : _engine is { } engine && engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : _options.DefaultFrameRate;
        if (_options.FrameRateCap > 0 && (wanted <= 0 || wanted > _options.FrameRateCap)) wanted = _options.FrameRateCap;
        if (wanted == _appliedFrameRate) return;
        RL.Raylib.SetTargetFPS(Math.Max(wanted, 0));
        _appliedFrameRate = wanted;
    }
}
