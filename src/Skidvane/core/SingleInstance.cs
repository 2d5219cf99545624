using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The registration rule of the game's single-instance components (<c>GameControl.instance</c> …), kept in the
/// registry of the engine that runs them: the first live component keeps the place; a later one while it lives
/// removes itself, so references taken to the registered one stay valid. A destroyed component gives its place up.
/// </summary>
public static class SingleInstance
{
    /// <summary>The registered component of the current engine, or null.</summary>
    public static T? Of<T>() where T : Component => GameEngine.HasCurrent ? GameEngine.Current.Services.Find<T>() : null;

    /// <summary>Takes the place for <paramref name="candidate"/> unless a live component holds it; otherwise destroys the candidate.</summary>
    public static bool Register<T>(T candidate) where T : Component
    {
        EngineServices services = GameEngine.Current.Services;
        if (services.Find<T>() is { } holder && holder != candidate)
        {
            Log.Warning($"A second {typeof(T).Name} on '{candidate.Name}' removes itself; '{holder.Name}' stays registered.");
            GameObject.Destroy(candidate);
            return false;
        }
        services.Set(candidate);
        return true;
    }

    /// <summary>Frees the place when the registered component goes away.</summary>
    public static void Release<T>(T leaving) where T : Component => GameEngine.Current.Services.Remove(leaving);
}
