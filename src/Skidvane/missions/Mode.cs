namespace Skidvane.Missions;

/// <summary>The eight kinds of mission a point can carry; the integer values are stable.</summary>
public enum Mode
{
    Sprint = 0,
    Circuit = 1,
    Drift = 2,
    TimeLeft = 3,
    PassNear = 4,
    Radar = 5,
    Speed = 6,
    DriftFree = 7,
}
