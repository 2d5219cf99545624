using System.Globalization;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The speedometer of the driving view: the car's speed as the game shows speeds (times the speed display factor),
/// in whole km/h, rewritten only when the shown number changes.
/// </summary>
public sealed class Speedometer : Component
{
    public Text? Value;
    private int _shown = -1;

    /// <summary>The number shown for a speed of the car, in the game's km/h.</summary>
    public static int Shown(float speed) => (int)MathF.Round(MathF.Max(0f, float.IsFinite(speed) ? speed : 0f) * Config.SpeedCOEF, MidpointRounding.ToEven);

    protected override void Update()
    {
        if (Value is null) return;
        int shown = Shown(CarAssistant.instance?.Speed ?? 0f);
        if (shown == _shown) return;
        _shown = shown;
        Value.Content = shown.ToString(CultureInfo.InvariantCulture);
    }
}
