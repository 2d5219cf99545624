using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Services;

/// <summary>
/// Shows the local notifications that are due as the game's toasts while it runs, once a second; ones that fell due
/// while the game was closed appear at the next start. A notification stays recorded until a toast could show it.
/// </summary>
public sealed class NotificationToasts : Component
{
    public const float CheckSeconds = 1f;

    protected override void Start() => InvokeRepeating(ShowDue, 0f, CheckSeconds);

    private void ShowDue()
    {
        if (Config.myToast is not { IsDestroyed: false } toasts) return;
        foreach (LocalNotification due in LocalNotifications.Current.TakeDue(DateTime.UtcNow))
            toasts.showToast($"<color=orange>{due.Title}</color>\n{due.Message}");
    }
}
