using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Keeps its object through scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
