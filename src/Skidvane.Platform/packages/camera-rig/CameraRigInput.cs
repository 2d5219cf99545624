namespace Skidvane.Platform;

/// <summary>Something that answers named input axes ("Mouse X", "Mouse Y", …) for the camera rig.</summary>
public interface IInputAxisProvider
{
    float GetAxisValue(string axisName);
}

/// <summary>
/// Where the camera rig reads its look axes. A provider (the touch-drag control, for one) takes over by setting
/// <see cref="Provider"/>; without one, or once that provider's object is destroyed, the platform's named axes
/// answer through <see cref="PlatformAxis"/>.
/// </summary>
public static class CameraRigInput
{
    public static IInputAxisProvider? Provider { get; set; }

    /// <summary>The platform's named axes; returns 0 until the input system is wired in.</summary>
    public static Func<string, float> PlatformAxis { get; set; } = _ => 0f;

    public static float GetAxis(string axisName)
    {
        IInputAxisProvider? provider = Provider;
        if (provider is Component { IsDestroyed: true }) Provider = provider = null;
        float value = provider?.GetAxisValue(axisName) ?? PlatformAxis(axisName);
        return float.IsFinite(value) ? value : 0f;
    }
}
