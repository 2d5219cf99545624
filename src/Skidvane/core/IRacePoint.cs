namespace Skidvane.Core;

/// <summary>What the car's controller and the HUD ask of the mission point that is being prepared or run.</summary>
public interface IRacePoint
{
    /// <summary>The car entered a checkpoint zone: advance to the next checkpoint.</summary>
    void NextCheckpoint();

    /// <summary>The ready button: start the mission's countdown.</summary>
    void RaceStart();

    /// <summary>The result panel's continue button.</summary>
    void RaceFinishContinue();
}
