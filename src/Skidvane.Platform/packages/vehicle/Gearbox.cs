namespace Skidvane.Platform;

/// <summary>
/// An automatic gearbox: forward gears, neutral and reverse, with up and down shifts at engine speeds and a short
/// gap in drive while a shift is under way. Gear 1 and up are forward, 0 is neutral, −1 is reverse.
/// </summary>
public sealed class Gearbox
{
    private float _shiftTimer;
    private float _sinceShift;

    public Gearbox(float[]? forwardRatios = null, float reverseRatio = 3.3f, float finalDrive = 3.7f)
    {
        float[] ratios = forwardRatios ?? [3.3f, 2.2f, 1.6f, 1.25f, 1.0f, 0.82f];
        if (ratios.Length == 0 || ratios.Any(r => !(r > 0f)))
            throw new ArgumentException("A gearbox needs at least one forward gear, every ratio above zero.", nameof(forwardRatios));
        if (!(reverseRatio > 0f) || !(finalDrive > 0f))
            throw new ArgumentException("The reverse ratio and the final drive must be above zero.");
        ForwardRatios = ratios;
        ReverseRatio = reverseRatio;
        FinalDrive = finalDrive;
    }

    public IReadOnlyList<float> ForwardRatios { get; }
    public float ReverseRatio { get; }
    public float FinalDrive { get; }

    public float ShiftUpRpm { get; set; } = 6000f;
    public float ShiftDownRpm { get; set; } = 3000f;

    /// <summary>Seconds without drive while the gearbox changes gear.</summary>
    public float ShiftSeconds { get; set; } = 0.15f;

    /// <summary>Seconds in a gear before the box may drop back down, so that it never hunts between two gears.</summary>
    public float MinSecondsInGear { get; set; } = 1f;

    public int Gear { get; private set; } = 1;
    public int TopGear => ForwardRatios.Count;
    public bool IsShifting => _shiftTimer > 0f;
    public bool InReverse => Gear < 0;

    /// <summary>Engine turns per wheel turn in the current gear, negative in reverse, 0 in neutral.</summary>
    public float TotalRatio => RatioOf(Gear);

    public float RatioOf(int gear) => gear switch
    {
        < 0 => -ReverseRatio * FinalDrive,
        0 => 0f,
        _ => ForwardRatios[Math.Min(gear, TopGear) - 1] * FinalDrive,
    };

    /// <summary>Puts the box into reverse, or back into first; the controller decides when (near standstill).</summary>
    public void SelectDirection(bool reverse)
    {
        int wanted = reverse ? -1 : 1;
        if (Gear == wanted || (!reverse && Gear > 0)) return;
        Shift(wanted);
    }

    public void Neutral() => Gear = 0;

    /// <summary>Advances a shift under way and picks the next forward gear from the wheels' turns per minute.</summary>
    public void Update(float drivenWheelRpm, float deltaTime)
    {
        _sinceShift += deltaTime;
        if (_shiftTimer > 0f)
        {
            _shiftTimer = MathF.Max(0f, _shiftTimer - deltaTime);
            return;
        }
        if (Gear <= 0) return;

        float rpm = MathF.Abs(drivenWheelRpm) * RatioOf(Gear);
        if (rpm > ShiftUpRpm && Gear < TopGear) Shift(Gear + 1);
        // Only drop a gear when the lower one would not immediately shift up again.
        else if (rpm < ShiftDownRpm && Gear > 1 && _sinceShift >= MinSecondsInGear
                 && MathF.Abs(drivenWheelRpm) * RatioOf(Gear - 1) < ShiftUpRpm * 0.9f) Shift(Gear - 1);
    }

    private void Shift(int gear)
    {
        Gear = gear;
        _shiftTimer = ShiftSeconds;
        _sinceShift = 0f;
    }
}
