using System.Collections.Concurrent;

namespace Skidvane.Platform;

/// <summary>
/// Sends trigger and collision callbacks to the components of an object. As in common engines they reach
/// every live component of an active object, enabled or not, so that a callback can enable a behaviour; a
/// trigger exit reaches an inactive one too.
/// Only components that override a callback are called, which keeps thousands of stays cheap.
/// </summary>
internal static class CallbackDispatch
{
    [Flags]
    private enum Callbacks { None = 0, TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4, CollisionEnter = 8 }

    // Read for every component of every object a callback reaches; lock-free reads keep thousands of stays cheap.
    private static readonly ConcurrentDictionary<Type, Callbacks> Overrides = new();

    // A dispatch runs inside one engine's physics step, on that engine's thread; engines side by side keep theirs apart.
    [ThreadStatic] private static List<Component>? _scratch;
    [ThreadStatic] private static Collider? _otherCollider;
    [ThreadStatic] private static Collision? _collision;

    private static List<Component> Scratch => _scratch ??= new();

    private static readonly Action<Component> EnterCall = static c => c.OnTriggerEnter(_otherCollider!);
    private static readonly Action<Component> StayCall = static c => c.OnTriggerStay(_otherCollider!);
    private static readonly Action<Component> ExitCall = static c => c.OnTriggerExit(_otherCollider!);
    private static readonly Action<Component> CollisionCall = static c => c.OnCollisionEnter(_collision!);

    public enum TriggerPhase { Enter, Stay, Exit }

    /// <summary>
    /// Tells one object about <paramref name="other"/>; returns whether the object could hear it. An exit also
    /// reaches an object deactivated since its enter, so that it learns it left; a destroyed one hears nothing.
    /// </summary>
    public static bool Trigger(GameObject target, Collider other, TriggerPhase phase)
    {
        (Callbacks flag, Action<Component> call) = phase switch
        {
            TriggerPhase.Enter => (Callbacks.TriggerEnter, EnterCall),
            TriggerPhase.Stay => (Callbacks.TriggerStay, StayCall),
            _ => (Callbacks.TriggerExit, ExitCall),
        };
        return Send(target, flag, call, other, null, reachInactive: phase == TriggerPhase.Exit);
    }

    public static void CollisionEnter(Collider self, Collision collision)
    {
        GameObject own = self.GameObject;
        GameObject? body = self.AttachedRigidbody?.GameObject;
        Send(own, Callbacks.CollisionEnter, CollisionCall, null, collision, reachInactive: false);
        if (body is not null && body != own) Send(body, Callbacks.CollisionEnter, CollisionCall, null, collision, reachInactive: false);
    }

    private static bool Send(GameObject target, Callbacks flag, Action<Component> call, Collider? other, Collision? collision, bool reachInactive)
    {
        if (target.IsDestroyed || !(reachInactive || target.ActiveInHierarchy)) return false;
        IReadOnlyList<Component> components = target.Components;
        int first = Scratch.Count;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if ((OverridesOf(c.GetType()) & flag) != 0) Scratch.Add(c);
        }
        // Callbacks may add or remove components, or send further callbacks, so they run from a copy.
        for (int i = first; i < Scratch.Count; i++)
        {
            Component c = Scratch[i];
            if (c.State is ComponentState.Created or ComponentState.Destroyed || c.GameObject.IsDestroyed || !(reachInactive || c.GameObject.ActiveInHierarchy)) continue;
            // Set for every call: a callback may itself send callbacks and overwrite them.
            _otherCollider = other;
            _collision = collision;
            Lifecycle.Call(c, call);
        }
        Scratch.RemoveRange(first, Scratch.Count - first);
        return true;
    }

    private static Callbacks OverridesOf(Type type) => Overrides.GetOrAdd(type, static t =>
    {
        Callbacks mask = Callbacks.None;
        if (Overridden(t, nameof(Component.OnTriggerEnter), typeof(Collider))) mask |= Callbacks.TriggerEnter;
        if (Overridden(t, nameof(Component.OnTriggerStay), typeof(Collider))) mask |= Callbacks.TriggerStay;
        if (Overridden(t, nameof(Component.OnTriggerExit), typeof(Collider))) mask |= Callbacks.TriggerExit;
        if (Overridden(t, nameof(Component.OnCollisionEnter), typeof(Collision))) mask |= Callbacks.CollisionEnter;
        return mask;
    });

    private static bool Overridden(Type type, string name, Type parameter)
    {
        var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, new[] { parameter });
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
