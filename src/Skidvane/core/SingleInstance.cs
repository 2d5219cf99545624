using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The registration rule of the game's single-instance components: the first live component keeps the slot;
/// a later one while it lives removes itself, so references taken to the registered one stay valid.
/// </summary>
public static class SingleInstance
{
    /// <summary>Takes the slot for <paramref name="candidate"/> unless a live component holds it; otherwise destroys the candidate.</summary>
    public static bool Register<T>(ref T? slot, T candidate) where T : Component
    {
        if (slot is not null && slot != candidate && IsLive(slot))
        {
            Log.Warning($"A second {typeof(T).Name} on '{candidate.Name}' removes itself; '{slot.Name}' stays registered.");
            GameObject.Destroy(candidate);
            return false;
        }
        slot = candidate;
        return true;
    }

    /// <summary>Frees the slot when the registered component goes away.</summary>
    public static void Release<T>(ref T? slot, T leaving) where T : Component
    {
        if (slot == leaving) slot = null;
    }

    /// <summary>Whether the component belongs to a live scene of the running engine and is not destroyed.</summary>
    public static bool IsLive(Component component)
    {
        if (component.IsDestroyed || !GameEngine.HasCurrent) return false;
        SceneSystem scenes = GameEngine.Current.Scenes;
        Scene scene = component.GameObject.Scene;
        return scene == scenes.Active || scene == scenes.Persistent;
    }
}
