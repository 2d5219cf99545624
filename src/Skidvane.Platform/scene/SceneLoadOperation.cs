namespace Skidvane.Platform;

/// <summary>
/// A scene being built in the background. Progress climbs to 0.9 while building and stays there until
/// <see cref="AllowSceneActivation"/> is set; then the scene replaces the active one and progress reaches 1.
/// </summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(Scene scene, IEnumerator<float> steps)
    {
        Scene = scene;
        Steps = steps;
    }

    public Scene Scene { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// <summary>The load was dropped before its scene became active; it never will.</summary>
    public bool IsCancelled { get; internal set; }

    public bool KeepWaiting => !IsDone && !IsCancelled;

    internal IEnumerator<float> Steps { get; }
    internal bool Built { get; set; }
}
