using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Services;

/// <summary>
/// Shows short messages that go away by themselves. It lives once per process on an object that survives scene
/// loads and is reached through <see cref="Config.myToast"/>; each toast is a fresh copy of <see cref="ToastTemplate"/>
/// in the active scene, so a scene change takes the toasts on screen with it.
/// </summary>
public sealed class ToastManager : Component
{
    /// <summary>The toast's object tree; it must carry a <see cref="Toast"/> component.</summary>
    public Template? ToastTemplate;

    /// <summary>A reward sound that callers play beside their reward toasts; the manager itself never plays it.</summary>
    public AudioSource? audioIAP;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Config.myToast = this;
    }

    protected override void OnDestroy()
    {
        if (Config.myToast == this) Config.myToast = null;
    }

    /// <summary>Shows <paramref name="msg"/> (with optional colour tags) as a new toast beside any already shown.</summary>
    public void showToast(string msg)
    {
        if (ToastTemplate is null)
        {
            Log.Error($"Toast \"{msg}\" not shown: the toast manager has no template.");
            return;
        }
        GameObject copy = ToastTemplate.Instantiate();
        if (copy.GetComponentInChildren<Toast>(includeInactive: true) is not { } toast)
        {
            Log.Error($"Toast \"{msg}\" not shown: the toast template '{ToastTemplate.Name}' has no Toast component.");
            GameObject.Destroy(copy);
            return;
        }
        if (toast.toastText is { } text) text.Content = msg;
    }
}
