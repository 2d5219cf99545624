namespace Skidvane.Platform.Tests.Scene;

/// <summary>A component that writes every lifecycle call it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "r";

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}.Start");
    protected internal override void Update() => Journal.Add($"{Label}.Update");
    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

/// <summary>Runs an action when its component is destroyed.</summary>
internal sealed class DestroyHook(Action onDestroy) : Component
{
    protected internal override void OnDestroy() => onDestroy();
}

/// <summary>Builds a scene from a delegate, a given number of frames long.</summary>
internal sealed class StepSceneBuilder(string name, int steps, Action<int> step) : ISceneBuilder
{
    public string Name => name;

    public IEnumerable<float> Build()
    {
        for (int i = 0; i < steps; i++)
        {
            step(i);
            yield return (i + 1f) / steps;
        }
    }
}
