using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Services;

namespace Skidvane.Content;

/// <summary>
/// The services object "ThirdParty" that the city creates when the process has none: it survives scene loads and
/// carries the platform services (the toast manager for now), and the toast each message is copied from.
/// </summary>
public static class ServiceTemplates
{
    public static Template ThirdParty { get; } = new(Core.UIManager.ServicesName, BuildThirdParty);

    public static Template Toast { get; } = new("Toast", BuildToast);

    private static GameObject BuildThirdParty()
    {
        var root = new GameObject(Core.UIManager.ServicesName);
        var toasts = new GameObject("ToastManager", root.Transform);
        AudioSource reward = toasts.AddComponent<AudioSource>();
        reward.IgnoreListenerPause = true;
        if (ClipLibrary.Current.TryGet(GameSounds.CoinTick, out AudioClip clip)) reward.Clip = clip;
        ToastManager manager = toasts.AddComponent<ToastManager>();
        manager.ToastTemplate = Toast;
        manager.audioIAP = reward;
        return root;
    }

    /// <summary>A message box at the top of the screen, above every other canvas, that fades in.</summary>
    private static GameObject BuildToast()
    {
        Canvas canvas = UiFactory.Canvas("Toast", sortingOrder: 90);
        Image box = UiFactory.Panel(canvas, "ToastBox");
        box.RaycastTarget = false;
        box.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(960f, 104f));
        box.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        box.GameObject.AddComponent<PanelMotion>();
        Text text = UiFactory.Label(box, "ToastText", "", GameTheme.ButtonTextSize, FontFace.Bold, TextAlignment.MiddleCenter, padded: true);
        Toast toast = canvas.GameObject.AddComponent<Toast>();
        toast.toastText = text;
        return canvas.GameObject;
    }
}
