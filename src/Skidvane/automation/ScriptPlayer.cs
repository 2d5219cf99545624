using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>
/// Plays a script into a running game. Before each frame it runs the steps that are due and lays the keys and
/// mouse button it holds over the device state, so that a scripted press looks to the game like a real one:
/// held across frames, then released.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>Frames a tapped key stays down; a frame with it up always follows before the next tap of that key.</summary>
    public const int TapFrames = 3;

    /// <summary>Frames the mouse button stays down for a click, after one frame of the pointer resting on the spot.</summary>
    public const int ClickFrames = 2;

    /// <summary>Seconds a wait-scene step holds the script at most; then it logs an error and lets the script go on.</summary>
    public const double MaxSceneWaitSeconds = 30;

    private readonly GameHost _host;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly HashSet<Key> _held = new();
    private readonly Dictionary<Key, Queue<int>> _taps = new();
    private readonly Dictionary<Key, int> _tapFramesLeft = new();
    private readonly HashSet<Key> _appliedLastFrame = new();
    private readonly Queue<Vector2> _clicks = new();
    private readonly string _source;
    private int _nextStep;
    private int _clickFrame = -1;
    private Vector2? _pointer;

    // Seconds the script was held by wait-scene and wait-button steps: every later step runs that much after its written time.
    private double _heldSeconds;
    private HeldStep? _wait;
    private long _sceneActivatedAfterFrame = -1;

    public ScriptPlayer(GameHost host, Script script)
    {
        _host = host;
        _steps = script.Steps;
        _source = script.Source;
        host.BeforeFrame += OnBeforeFrame;
        host.Engine.Scenes.SceneActivated += _ => _sceneActivatedAfterFrame = host.FramesRun;
    }

    public bool Finished => _wait is null && _nextStep >= _steps.Count && _tapFramesLeft.Count == 0 && _taps.Count == 0 && _clickFrame < 0 && _clicks.Count == 0;

    private void OnBeforeFrame(GameHost host)
    {
        double now = host.Engine.Time.UnscaledTime;
        if (_wait is not null) KeepWaiting(now);
        while (_wait is null && _nextStep < _steps.Count && _steps[_nextStep].Seconds + _heldSeconds <= now + 1e-9)
            Run(_steps[_nextStep++]);
        ApplyKeys(host.Input);
        ApplyMouse(host.Input);
    }

    private void Run(ScriptStep step)
    {
        switch (step.Action)
        {
            case KeyDownAction down:
                _held.Add(down.Key);
                break;
            case KeyUpAction up:
                _held.Remove(up.Key);
                break;
            case TapAction tap:
                if (!_taps.TryGetValue(tap.Key, out Queue<int>? queue)) _taps[tap.Key] = queue = new Queue<int>();
                queue.Enqueue(TapFrames);
                break;
            case ClickAction click:
                _clicks.Enqueue(new Vector2(click.X, click.Y));
                break;
            case PressAction press:
                if (!_host.Ui.PressButton(press.ObjectName))
                    Log.Error($"{Where(step)}: no active, interactable button on an object named '{press.ObjectName}'.");
                break;
            case TypeAction type:
                _host.Input.TypedCharacters.AddRange(type.Text);
                break;
            case TeleportAction teleport:
                PlayerTeleport.Place(teleport, Where(step));
                break;
            case ScreenshotAction shot:
                if (_host.IsHeadless) Log.Warning($"{Where(step)}: screenshot {shot.Path} skipped: a headless run draws nothing.");
                else _host.RequestScreenshot(shot.Path);
                break;
            case WaitSceneAction wait:
                _wait = new HeldStep(step, $"the scene '{wait.Scene}' did not start", () => SceneRuns(wait.Scene), step.Seconds + _heldSeconds);
                KeepWaiting(_host.Engine.Time.UnscaledTime);
                break;
            case WaitButtonAction wait:
                _wait = new HeldStep(step, $"no active, interactable button named '{wait.ObjectName}' showed",
                    () => _host.Ui.FindActiveButton(wait.ObjectName) is { Interactable: true }, step.Seconds + _heldSeconds);
                KeepWaiting(_host.Engine.Time.UnscaledTime);
                break;
            case QuitAction:
                _host.RequestQuit($"{Where(step)} asked to quit");
                break;
        }
    }

    private string Where(ScriptStep step) => $"{_source}:{step.Line}";

    /// <summary>The scene is active and has run a frame, so its objects have started.</summary>
    private bool SceneRuns(string scene) => _host.Engine.Scenes.Active.Name == scene && _host.FramesRun > _sceneActivatedAfterFrame;

    /// <summary>Lets the script go on once what it waits for holds; or, with an error, once the longest wait is over.</summary>
    private void KeepWaiting(double now)
    {
        HeldStep wait = _wait!;
        bool ready = wait.Ready();
        if (!ready && now - wait.Since < MaxSceneWaitSeconds) return;
        if (!ready) Log.Error($"{Where(wait.Step)}: {wait.Failure} within {MaxSceneWaitSeconds:0} s; the script goes on.");
        _heldSeconds += now - wait.Since;
        _wait = null;
    }

    private sealed record HeldStep(ScriptStep Step, string Failure, Func<bool> Ready, double Since);

    /// <summary>Held keys stay down until key-up; each tap is down for its frames, then up for one frame.</summary>
    private void ApplyKeys(RawInput input)
    {
        foreach (Key key in _appliedLastFrame) input.KeysHeld.Remove(key);
        _appliedLastFrame.Clear();

        foreach (Key key in _tapFramesLeft.Keys.ToArray())
            if (--_tapFramesLeft[key] < 0) _tapFramesLeft.Remove(key);
        foreach ((Key key, Queue<int> queue) in _taps.ToArray())
        {
            if (_tapFramesLeft.ContainsKey(key)) continue;
            _tapFramesLeft[key] = queue.Dequeue();
            if (queue.Count == 0) _taps.Remove(key);
        }

        _appliedLastFrame.UnionWith(_held);
        foreach ((Key key, int framesLeft) in _tapFramesLeft)
            if (framesLeft > 0) _appliedLastFrame.Add(key);
        input.KeysHeld.UnionWith(_appliedLastFrame);
    }

    /// <summary>A click rests the pointer on its spot for a frame, holds the left button, then releases it.</summary>
    private void ApplyMouse(RawInput input)
    {
        if (_clickFrame < 0 && _clicks.TryDequeue(out Vector2 reference))
        {
            _pointer = new Vector2(reference.X / ScriptParser.ReferenceWidth * input.WindowSize.X, reference.Y / ScriptParser.ReferenceHeight * input.WindowSize.Y);
            _clickFrame = 0;
        }
        if (_pointer is { } pointer) input.MousePosition = pointer;
        if (_clickFrame < 0) return;

        bool down = _clickFrame is >= 1 and <= ClickFrames;
        input.MouseButtonsHeld[0] = down;
        _clickFrame = _clickFrame > ClickFrames ? -1 : _clickFrame + 1;
    }
}
