using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Removes its object after a number of real seconds (counting through a pause), or as soon as it is disabled.</summary>
public sealed class DestroyTime : Component
{
    public float timeDestroy = 3f;

    protected override void Update()
    {
        timeDestroy -= Time.UnscaledDeltaTime;
        if (timeDestroy <= 0f) GameObject.Destroy(GameObject);
    }

    protected override void OnDisable() => GameObject.Destroy(GameObject);
}
