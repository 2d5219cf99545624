namespace Skidvane.Platform;

/// <summary>Something that answers named input axes ("Mouse X", "Mouse Y", …) for the camera rig.</summary>
public interface IInputAxisProvider
{
    float GetAxisValue(string axisName);
}

/// <summary>
/// Where the current engine's camera rig reads its look axes. A provider (the touch-drag control, for one) takes
/// over by setting <see cref="Provider"/>; without one, or once that provider's object is destroyed, the platform's
/// named axes answer through <see cref="PlatformAxis"/>.
/// </summary>
public static class CameraRigInput
{
    public static IInputAxisProvider? Provider
    {
        get => GameEngine.Current.Services.Find<ProviderSlot>()?.Provider;
        set => GameEngine.Current.Services.GetOrAdd(static () => new ProviderSlot()).Provider = value;
    }

    /// <summary>The platform's named axes; 0 in an engine without an input system.</summary>
    public static float PlatformAxis(string axisName) =>
        GameEngine.Current.Services.Find<InputSystem>() is null ? 0f : Input.GetAxis(axisName);

    public static float GetAxis(string axisName)
    {
        IInputAxisProvider? provider = Provider;
        if (provider is Component { IsDestroyed: true }) Provider = provider = null;
        float value = provider?.GetAxisValue(axisName) ?? PlatformAxis(axisName);
        return float.IsFinite(value) ? value : 0f;
    }

    private sealed class ProviderSlot
    {
        public IInputAxisProvider? Provider;
    }
}
