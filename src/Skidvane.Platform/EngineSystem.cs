namespace Skidvane.Platform;

/// <summary>
/// A subsystem the engine steps alongside the components (input, UI, physics, audio). Each hook runs at a
/// fixed point of the frame; see <see cref="GameEngine.Frame"/> for the order.
/// </summary>
public abstract class EngineSystem
{
    protected internal GameEngine Engine { get; internal set; } = null!;

    /// <summary>Start of the frame, after input was polled: pointer routing, button clicks.</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>After the components' fixed updates, once per 0.02 s step.</summary>
    protected internal virtual void PhysicsStep(float deltaTime) { }

    /// <summary>After late update, before destroyed objects are torn down.</summary>
    protected internal virtual void EndOfFrame() { }
}
