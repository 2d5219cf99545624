namespace Skidvane.Platform;

/// <summary>
/// Named float parameters that drive a procedural animation, with the damped setter animation code relies on,
/// and a playback speed that scales the animation and its root motion.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new();

    /// <summary>Playback speed; 1 is normal.</summary>
    public float speed = 1f;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>Moves the parameter toward <paramref name="value"/>, most of the way within <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            SetFloat(name, value);
            return;
        }
        float current = GetFloat(name);
        float blend = 1f - MathF.Exp(-deltaTime / dampTime);
        SetFloat(name, current + (value - current) * blend);
    }
}
