namespace Skidvane.Core;

/// <summary>What one physics step of the drift meter did, for the HUD and the payout.</summary>
public enum DriftStep
{
    /// <summary>Nothing open and nothing to settle.</summary>
    Idle,
    /// <summary>The car drifts: the score rose.</summary>
    Drifting,
    /// <summary>The car stopped drifting less than a second ago; a new drift continues the same score.</summary>
    Grace,
    /// <summary>The grace second ran out and the drift was banked.</summary>
    Settled,
}

/// <summary>
/// Scores drifts: 88 points per second of drifting, a multiplier that rises each time the score passes
/// 166 × multiplier², a one-second grace before the drift is banked, and a crash that drops the open drift's pay.
/// The multiplied score goes to <see cref="TotalScore"/> (what drift missions count); the coins and experience of a
/// settled drift are a sixth of the unmultiplied score.
/// </summary>
public sealed class DriftMeter
{
    public const float PointsPerSecond = 88f;
    public const float MultiplierStep = 166f;
    public const float GraceSeconds = 1f;
    public const int PointsPerCoin = 6;

    public float Score;
    public float Timer;
    public float TotalScore;
    public int Multiplier;

    /// <summary>Multiplied score of the last settled drift; 0 while a drift is open or after a crash.</summary>
    public int TempScore = 1;

    /// <summary>Whether the last drifting step raised the multiplier.</summary>
    public bool MultiplierRaised { get; private set; }

    /// <summary>Coins (and experience) the last settled drift pays; 0 when it pays nothing.</summary>
    public int Payout { get; private set; }

    public DriftStep Step(bool drifting, float dt)
    {
        MultiplierRaised = false;
        Payout = 0;
        if (drifting)
        {
            Score += PointsPerSecond * dt;
            if (Score > MultiplierStep * Multiplier * Multiplier)
            {
                Multiplier++;
                MultiplierRaised = true;
            }
            Timer = GraceSeconds;
            TempScore = 0;
            return DriftStep.Drifting;
        }
        if (Timer > 0f)
        {
            Timer -= dt;
            return DriftStep.Grace;
        }
        if (TempScore != 0) return DriftStep.Idle;

        int multiplied = (int)(Score * Multiplier);
        TempScore = multiplied;
        TotalScore += multiplied;
        Payout = (int)Score / PointsPerCoin;
        Score = 0f;
        Multiplier = 0;
        return DriftStep.Settled;
    }

    /// <summary>A collision ends the open drift: its multiplied score still counts for missions, but it pays nothing.</summary>
    public void Crash()
    {
        TotalScore += Score * Multiplier;
        Score = 0f;
        Multiplier = 0;
    }
}
