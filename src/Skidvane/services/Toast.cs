using System.Collections;
using Skidvane.Platform;

namespace Skidvane.Services;

/// <summary>One toast on screen: its text, and the removal of its whole object 3.5 seconds of real time after it was created.</summary>
public sealed class Toast : Component
{
    public const float LifetimeSeconds = 3.5f;

    public Text? toastText;

    /// <summary>Waits the toast's lifetime in real time, so a paused game still clears its messages, then removes it.</summary>
    public IEnumerator DestroyIt()
    {
        yield return new WaitForSecondsRealtime(LifetimeSeconds);
        GameObject.Destroy(Transform.Root.GameObject);
    }

    protected override void Awake() => StartCoroutine(DestroyIt());
}
